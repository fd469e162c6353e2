#!/usr/bin/env bash
# Saves a picture of every main screen of the game into a folder (default docs/screens):
# menu, settings, statistics, categories, level map, level 1, pause, a four-layer level, the
# result card won and lost, and the second-chance card; and a button's hint and how to play read
# again from the pause card.
#
#   tools/screenshots.sh [--no-build] [--only NAMES] [--languages] [OUT_DIR]
#
# It starts the game in a virtual X display and plays it as a player would, with mouse clicks
# at canvas positions (1080 x 1920, from the top-left corner; the table below), and waits on the
# game's own log lines where a wait depends on play. Progress comes from a fixed starting file
# (a few levels won), so the pictures are the same from run to run.
#
# --only takes a comma-separated subset of the runs: menu (menu, settings, statistics, categories, map,
# level 1, pause, second chance, lost; about 80 s, it waits for the clock), layers (the
# four-layer level) and won (level 1 played to the end by the demo player).
#
# --languages takes the pictures in every language of the game, English in OUT_DIR itself and
# the others in OUT_DIR/<code> (de, fr, es, pt-BR); SHOTS_LANGUAGE=CODE takes them in that one
# language (into OUT_DIR, unless --languages). The game's log lines are English in every language.
#
# Environment: SHOTS_DISPLAY=:N uses that X display (started here if nothing serves it;
# default: a free one), SHOTS_WIDTH=W the window width in pixels (default 540; the height is
# 16/9 of it), SHOTS_SEED=N the game's seed (default 7).
#
# Needs: Xvfb, xdotool, ImageMagick (import, compare) and the .NET SDK.
set -euo pipefail

prog=screenshots
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
build=1
only="menu,layers,won"
out=""
all_languages=0
# The game's languages, English first; the codes its LANGUAGE variable reads.
languages=(en de fr es pt-BR)
while (($#)); do
  case "$1" in
    --no-build) build=0 ;;
    --only) only="$2"; shift ;;
    --only=*) only="${1#*=}" ;;
    --languages) all_languages=1 ;;
    -h|--help) sed -n 2,25p "$0"; exit 0 ;;
    -*) echo "$prog: unknown option $1" >&2; exit 2 ;;
    *) out="$1" ;;
  esac
  shift
done
out="${out:-$repo/docs/screens}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
language="${SHOTS_LANGUAGE:-en}"
[[ " ${languages[*]} " == *" $language "* ]] || { echo "$prog: SHOTS_LANGUAGE: unknown language '$language' (${languages[*]})" >&2; exit 2; }
width="${SHOTS_WIDTH:-540}"
height=$((width * 16 / 9))
seed="${SHOTS_SEED:-7}"

for tool in Xvfb xdotool import compare dotnet python3; do
  command -v "$tool" >/dev/null 2>&1 || { echo "$prog: '$tool' is missing" >&2; exit 1; }
done

# Canvas positions of the controls the runs press, one place to change them when a screen moves.
PLAY="540 995"            # main menu: PLAY
SETTINGS="330 1575"       # main menu: settings
STATISTICS="540 1390"     # main menu: statistics
STATISTICS_CLOSE="980 120" # statistics: close
CATEGORY="876 585"        # category choice: Animals (no time bonus, so the clock runs 55 s)
LEVEL1="195 485"          # level map, first page: level 1
PAUSE="100 91"            # gameplay: pause
RESUME="540 780"          # pause card: resume
HOW_TO_PLAY="540 1325"    # pause card: how to play
NO_THANKS="540 1110"      # second-chance card: no thanks
AD_CLOSE="968 150"        # full-screen advert: close (over the result card's dimmer, which ignores it)

work="$(mktemp -d)"
xvfb_pid=""
game_pid=""
cleanup() {
  [[ -n "$game_pid" ]] && kill "$game_pid" 2>/dev/null || true
  [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

note() { echo "$prog: $*"; }
fail() { echo "$prog: $*" >&2; [[ -f "$work/game.log" ]] && tail -15 "$work/game.log" >&2; exit 1; }

# A display: the one asked for (started here when nothing answers on it), else a free one.
if [[ -n "${SHOTS_DISPLAY:-}" ]]; then
  export DISPLAY="$SHOTS_DISPLAY"
  if ! xdotool getmouselocation >/dev/null 2>&1; then
    Xvfb "$DISPLAY" -screen 0 1280x2400x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
    xvfb_pid=$!
  fi
else
  Xvfb -displayfd 3 -screen 0 1280x2400x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
  xvfb_pid=$!
  for _ in $(seq 50); do [[ -s "$work/display" ]] && break; sleep 0.1; done
  [[ -s "$work/display" ]] || fail "Xvfb did not start (see $work/xvfb.log)"
  export DISPLAY=":$(head -1 "$work/display")"
fi
for _ in $(seq 50); do xdotool getmouselocation >/dev/null 2>&1 && break; sleep 0.1; done
xdotool getmouselocation >/dev/null 2>&1 || fail "no X display answers on $DISPLAY"

if ((build)); then
  note "building"
  dotnet build "$repo/src/Threefold.Desktop" -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; fail "build failed"; }
fi

# Starting progress: levels 1 to 5 won with 3, 2, 3, 1 and 2 stars, level 6 open and current,
# the how-to-play card already seen.
seed_prefs() {
  python3 - "$1" <<'PY'
import json, sys
stars = {1: 3, 2: 2, 3: 3, 4: 1, 5: 2}
# Animals chosen before (the category screen marks it) and no reshapes left (its button
# offers a video).
prefs = {"KIsInfoApeared": True, "CurrentLevel": 6, "GameLevel": 6, "Category": 2, "ReshapePower": 0}
for level in range(1, 7):
    prefs[f"IsLevelUnlocked{level}"] = True
for level, n in stars.items():
    for s in range(n):
        prefs[f"StarCollected{level}{s}"] = True
    # The records of those games, in the Animals pictures (set 2): tries, wins, best time in ms.
    prefs[f"Attempts{level}2"] = level + 1
    prefs[f"Wins{level}2"] = 1
    prefs[f"BestTime{level}2"] = 14000 + 6250 * level
prefs.update({"GamesPlayed": 20, "GamesWon": 5, "PlayTime": 1_385_000, "WinStreak": 2, "BestWinStreak": 3, "PowerUpsUsed": 7})
json.dump(prefs, open(sys.argv[1], "w"), indent=2)
PY
}

game_dll="$(dotnet msbuild "$repo/src/Threefold.Desktop" -getProperty:TargetPath -nologo)"
[[ -f "$game_dll" ]] || fail "the game is not built ($game_dll); run without --no-build"

win=""
start_game() {
  seed_prefs "$work/prefs.json"
  : >"$work/game.log"
  # The game's own log file (its trace lines go there, not to the terminal) in a folder of this run's.
  rm -rf "$work/state"
  (cd "$repo" && LANGUAGE="$language" LC_ALL= LC_MESSAGES= LANG= XDG_STATE_HOME="$work/state" exec dotnet "$game_dll" \
    --prefs "$work/prefs.json" --seed "$seed" --width "$width" --height "$height" "$@") >"$work/game.log" 2>&1 &
  game_pid=$!
  win=""
  for _ in $(seq 120); do
    win="$(xdotool search --name '^Threefold' 2>/dev/null | head -1 || true)"
    [[ -n "$win" ]] && break
    kill -0 "$game_pid" 2>/dev/null || fail "the game exited before its window opened"
    sleep 0.25
  done
  [[ -n "$win" ]] || fail "no game window after 30 s"
  park
  sleep 2.5 # first frames: pictures, fonts, the menu's entrance
}

stop_game() {
  [[ -n "$game_pid" ]] && kill "$game_pid" 2>/dev/null || true
  wait "$game_pid" 2>/dev/null || true
  game_pid=""
}

px() { echo $(( ($1 * width + 540) / 1080 )) $(( ($2 * height + 960) / 1920 )); }

# click X Y [WAIT]: a press and release at a canvas position, then a wait for what it starts.
click() {
  local p
  p=$(px "$1" "$2")
  xdotool mousemove --window "$win" $p sleep 0.05 mousedown 1 sleep 0.08 mouseup 1
  # The pointer leaves for the window's corner, so no button shows its hover or its hint; not
  # before the game has read the release where it was.
  sleep 0.15
  park
  sleep "${3:-0.8}"
}

park() { xdotool mousemove --window "$win" 1 1; }

# logged TEXT: the game wrote TEXT to the terminal or to its log file.
logged() { grep -rqF -- "$1" "$work/game.log" "$work/state" 2>/dev/null; }

# wait_log TEXT SECONDS: until the game has written TEXT to its log.
wait_log() {
  local i
  for ((i = 0; i < $2 * 4; i++)); do
    logged "$1" && return 0
    kill -0 "$game_pid" 2>/dev/null || fail "the game exited while waiting for '$1'"
    sleep 0.25
  done
  fail "the game did not log '$1' within $2 s"
}

# shot NAME: the window as docs/.../NAME.png; warns when it equals the last picture, which
# means the click before it missed.
last=""
shot() {
  local file="$out/$1.png"
  import -window "$win" "$file"
  if [[ -n "$last" ]] && [[ "$(compare -metric AE "$last" "$file" null: 2>&1 || true)" == "0" ]]; then
    echo "$prog: warning: $1.png is the same picture as $(basename "$last"); a click may have missed" >&2
  fi
  last="$file"
  note "saved ${file#"$repo"/}"
}

# A full-screen advert may open when a result card shows; it can be closed after its countdown,
# by its close button (pressed and released at once, so both reach it in one frame; Escape
# would reach the game too when there is no advert).
close_advert() {
  sleep 6.5
  local p
  p=$(px $AD_CLOSE)
  xdotool mousemove --window "$win" $p sleep 0.05 mousedown 1 mouseup 1
  sleep 1.2
}

run_menu() {
  start_game
  shot 01-menu
  # The mouse resting on Settings: its hint.
  local p
  p=$(px $SETTINGS)
  xdotool mousemove --window "$win" $p
  sleep 0.6
  shot 12-hint
  click $SETTINGS 1.2
  shot 10-settings
  # Escape closes the settings card, wherever its rows have put its close button.
  xdotool key --window "$win" Escape
  sleep 0.8
  click $STATISTICS 1.2
  shot 11-statistics
  click $STATISTICS_CLOSE 1.0
  click $PLAY 1.0
  shot 02-categories
  click $CATEGORY 1.2
  shot 03-map
  click $LEVEL1 1.8
  shot 04-level1
  click $PAUSE 1.0
  shot 06-pause
  click $HOW_TO_PLAY 1.0
  shot 13-how-to-play
  xdotool key --window "$win" Escape
  sleep 0.8
  click $RESUME 0.8
  note "waiting for level 1's clock to run out (about a minute)"
  wait_log "Call one more chance" 120
  sleep 1.5
  if logged "no video ad"; then
    echo "$prog: warning: no video was ready, so there is no second-chance card this run" >&2
  else
    shot 09-second-chance
    click $NO_THANKS 0.2
  fi
  close_advert
  shot 08-result-lost
  stop_game
}

run_layers() {
  start_game --level 49 --category Fruits
  sleep 2 # the banner slides in
  shot 05-four-layers
  stop_game
}

run_won() {
  start_game --level 1 --category Animals --autoplay
  wait_log "Disable timeer and progress" 90
  close_advert
  shot 07-result-won
  stop_game
}

IFS=, read -ra runs <<<"$only"
for r in "${runs[@]}"; do
  case "$r" in
    menu|layers|won) ;;
    *) fail "unknown run '$r' (menu, layers, won)" ;;
  esac
done
((all_languages)) || languages=("$language")
root="$out"
for language in "${languages[@]}"; do
  out="$root"
  if ((all_languages)) && [[ "$language" != en ]]; then
    out="$root/$language"
    mkdir -p "$out"
  fi
  ((${#languages[@]} > 1)) && note "pictures in $language"
  for r in "${runs[@]}"; do
    last=""
    "run_$r"
  done
  note "done: pictures in ${out#"$repo"/}"
done
