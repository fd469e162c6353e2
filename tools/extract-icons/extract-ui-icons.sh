#!/usr/bin/env bash
# Makes the interface pictures in src/Threefold.Game/Resources/Ui from the Noto emoji set.
#
# Same approach as extract-icons.sh beside it: installs the npm package @iconify-json/noto
# (Noto emoji as SVG, Apache-2.0) into a temporary folder, takes the emoji listed in
# ui-icons.tsv, renders each to a 128x128 PNG with a transparent background (aspect kept,
# centred) and writes it as Ui/<name>.png. It also writes Ui/star_empty.png, a dimmed grey
# copy of the star for stars not yet earned.
#
# Needs: npm, python3, rsvg-convert (Debian package librsvg2-bin) and ImageMagick's convert.
set -euo pipefail

PACKAGE="@iconify-json/noto"
VERSION="1.2.9"
SIZE=128

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
list="$here/ui-icons.tsv"
out="$repo/src/Threefold.Game/Resources/Ui"

for tool in npm python3 rsvg-convert convert; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    echo "extract-ui-icons: '$tool' is missing (rsvg-convert: apt-get install librsvg2-bin)" >&2
    exit 1
  fi
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

echo "Installing $PACKAGE@$VERSION into a temporary folder"
npm install --prefix "$work" --no-save --no-package-lock --ignore-scripts --no-audit --no-fund \
  "$PACKAGE@$VERSION" >/dev/null
pkg="$work/node_modules/$PACKAGE"

# Write one SVG per listed icon, named <name>.svg, after checking that each code point
# resolves to the expected Noto icon name.
python3 - "$pkg" "$list" "$work/svg" <<'PY'
import json, os, re, sys

pkg, listing, dest = sys.argv[1:4]
os.makedirs(dest, exist_ok=True)
data = json.load(open(os.path.join(pkg, "icons.json")))
chars = json.load(open(os.path.join(pkg, "chars.json")))

def lookup(codepoints):
    for key in (codepoints, codepoints.replace("-fe0f", "")):
        if key in chars:
            return chars[key]
    sys.exit(f"extract-ui-icons: code point {codepoints} is not in the package")

def svg(name):
    if name in data["icons"]:
        icon = data["icons"][name]
    else:
        alias = data.get("aliases", {}).get(name)
        if alias is None or set(alias) - {"parent"}:
            sys.exit(f"extract-ui-icons: icon {name} is missing or a transformed alias")
        icon = data["icons"][alias["parent"]]
    w = icon.get("width", data.get("width", 16))
    h = icon.get("height", data.get("height", 16))
    left, top = icon.get("left", 0), icon.get("top", 0)
    return ('<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
            f'width="{w}" height="{h}" viewBox="{left} {top} {w} {h}">{icon["body"]}</svg>')

seen = set()
for line in open(listing, encoding="utf-8"):
    line = line.rstrip("\n")
    if not line or line.startswith("#"):
        continue
    fname, codepoints, expected, _what = line.split("\t")
    if not re.fullmatch(r"[a-z][a-z0-9_]*", fname) or fname == "star_empty":
        sys.exit(f"extract-ui-icons: bad file name {fname}")
    if fname in seen:
        sys.exit(f"extract-ui-icons: {fname} is listed twice")
    seen.add(fname)
    name = lookup(codepoints)
    if name != expected:
        sys.exit(f"extract-ui-icons: {codepoints} is '{name}' in the package, not '{expected}'")
    with open(os.path.join(dest, f"{fname}.svg"), "w") as f:
        f.write(svg(name))

if "star" not in seen:
    sys.exit("extract-ui-icons: the list needs a 'star' row (star_empty is made from it)")
PY

mkdir -p "$out"
# Only the files this script makes are replaced; anything else in the folder is left alone.
for f in "$work"/svg/*.svg; do
  name="$(basename "$f" .svg)"
  rsvg-convert --width "$SIZE" --height "$SIZE" --keep-aspect-ratio --background-color none \
    -o "$work/raw.png" "$f"
  # Centre on a transparent square canvas; strip metadata so re-runs give the same bytes.
  convert "$work/raw.png" -background none -gravity center -extent "${SIZE}x${SIZE}" \
    -strip -define png:exclude-chunks=date,time "PNG32:$out/$name.png"
done

# Unearned star: the same star with no colour and lowered brightness; transparency is kept.
convert "$out/star.png" -modulate 70,0 \
  -strip -define png:exclude-chunks=date,time "PNG32:$out/star_empty.png"

echo "Wrote $(($(ls "$work"/svg/*.svg | wc -l) + 1)) pictures into ${out#"$repo"/}"
