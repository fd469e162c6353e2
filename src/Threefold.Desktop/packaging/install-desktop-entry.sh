#!/bin/sh
# Adds Threefold to the desktop's application menu, pointing at the folder this script lies in,
# or takes it out again. Run it from wherever the folder now lives; run it again after moving it.
set -eu

id=org.threefold.Threefold
nl='
'

usage() {
    cat <<EOF
Usage: $0 [--uninstall | --help]

Without options: adds Threefold to your application menu (a desktop entry and the icons under
\$XDG_DATA_HOME, else ~/.local/share), pointing at this folder.
  --uninstall   takes the desktop entry and the icons out again
  --help        shows this text
Nothing outside your own data folder is touched; the game's progress is left as it is.
EOF
}

mode=install
case $# in
    0) ;;
    1)
        case $1 in
            --help | -h) usage; exit 0 ;;
            --uninstall) mode=uninstall ;;
            *) printf '%s: unknown option: %s (see --help)\n' "$0" "$1" >&2; exit 2 ;;
        esac ;;
    *) printf '%s: takes at most one option (see --help)\n' "$0" >&2; exit 2 ;;
esac

data=${XDG_DATA_HOME:-}
case $data in
    /*) ;;
    *) data=$HOME/.local/share ;;
esac
apps=$data/applications
entry=$apps/$id.desktop
sizes="16 32 48 64 128 256 512"

if [ "$mode" = uninstall ]; then
    rm -f -- "$entry"
    for size in $sizes; do
        rm -f -- "$data/icons/hicolor/${size}x$size/apps/threefold.png"
    done
    printf 'Removed %s and the icons\n' "$entry"
    exit 0
fi

# This folder, exactly: no dirname or command substitution may eat a trailing newline.
case $0 in
    */*) dir=${0%/*} ;;
    *) dir=. ;;
esac
here=$(cd -- "$dir" && pwd -P && printf x)
here=${here%"${nl}x"}

# A desktop file is UTF-8 text: a folder name that is not, or that holds control characters
# the format cannot escape, cannot be written into one.
if ! printf '%s' "$here" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
    printf '%s: the folder name is not UTF-8 text, which a desktop entry cannot hold: %s\n' "$0" "$here" >&2
    exit 1
fi
all=$(printf '%s' "$here" | wc -c)
kept=$(printf '%s' "$here" | LC_ALL=C tr -d '\001-\010\013\014\016-\037\177' | wc -c)
if [ "$all" != "$kept" ]; then
    printf '%s: the folder name holds control characters, which a desktop entry cannot hold\n' "$0" >&2
    exit 1
fi
if [ ! -x "$here/Threefold" ] || [ ! -f "$here/$id.desktop" ]; then
    printf '%s: %s does not hold the game (Threefold and %s.desktop)\n' "$0" "$here" "$id" >&2
    exit 1
fi

# The Exec value: the program's path in double quotes, with ", `, $ and \ escaped inside them
# and % doubled (the launcher's own quoting); then the desktop file's escapes for \ and the
# characters that cannot stand in a line.
exec_value=$(ARG="$here/Threefold" LC_ALL=C awk 'BEGIN {
    s = ENVIRON["ARG"]; q = ""
    for (i = 1; i <= length(s); i++) {
        c = substr(s, i, 1)
        if (c == "\"" || c == "`" || c == "$" || c == "\\") c = "\\" c
        else if (c == "%") c = "%%"
        q = q c
    }
    s = "\"" q "\""; v = ""
    for (i = 1; i <= length(s); i++) {
        c = substr(s, i, 1)
        if (c == "\\") c = "\\\\"
        else if (c == "\n") c = "\\n"
        else if (c == "\t") c = "\\t"
        else if (c == "\r") c = "\\r"
        v = v c
    }
    printf "%s", v
}')

mkdir -p -- "$apps"
# Written beside its place and moved there whole: a desktop never reads half a file.
temp=$(mktemp "$apps/.$id.XXXXXX")
trap 'rm -f -- "$temp"' EXIT
while IFS= read -r line || [ -n "$line" ]; do
    case $line in
        Exec=*) printf 'Exec=%s\n' "$exec_value" ;;
        *) printf '%s\n' "$line" ;;
    esac
done <"$here/$id.desktop" >"$temp"
chmod 644 "$temp"

for size in $sizes; do
    icon=$here/icons/${size}x$size/threefold.png
    [ "$size" = 256 ] && [ ! -f "$icon" ] && icon=$here/threefold.png
    [ -f "$icon" ] || continue
    target=$data/icons/hicolor/${size}x$size/apps
    mkdir -p -- "$target"
    cp -- "$icon" "$target/.threefold.png.new"
    mv -f -- "$target/.threefold.png.new" "$target/threefold.png"
done

mv -f -- "$temp" "$entry"
trap - EXIT
printf 'Added %s\n' "$entry"
