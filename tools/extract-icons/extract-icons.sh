#!/usr/bin/env bash
# Makes the tile pictures in src/Threefold.Game/Resources/Icons from the Noto emoji set.
#
# Installs the npm package @iconify-json/noto (Noto emoji as SVG, Apache-2.0) into a temporary
# folder, takes the emoji listed in icons.tsv beside this script, renders each to a 128x128 PNG
# with a transparent background (aspect kept, centred) and writes it as
# Icons/<Category>/NN.png, NN = 01, 02, ... in the order of icons.tsv.
#
# Needs: npm, python3, rsvg-convert (Debian package librsvg2-bin) and ImageMagick's convert.
# ImageMagick's own SVG renderer gets several Noto pictures wrong, so rsvg-convert is required.
set -euo pipefail

PACKAGE="@iconify-json/noto"
VERSION="1.2.9"
SIZE=128

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
list="$here/icons.tsv"
out="$repo/src/Threefold.Game/Resources/Icons"

for tool in npm python3 rsvg-convert convert; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    echo "extract-icons: '$tool' is missing (rsvg-convert: apt-get install librsvg2-bin)" >&2
    exit 1
  fi
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

echo "Installing $PACKAGE@$VERSION into a temporary folder"
npm install --prefix "$work" --no-save --no-package-lock --ignore-scripts --no-audit --no-fund \
  "$PACKAGE@$VERSION" >/dev/null
pkg="$work/node_modules/$PACKAGE"

# Write one SVG per listed icon, named <Category>__NN.svg, after checking that each code point
# resolves to the expected Noto icon name.
python3 - "$pkg" "$list" "$work/svg" <<'PY'
import json, os, sys

pkg, listing, dest = sys.argv[1:4]
os.makedirs(dest, exist_ok=True)
data = json.load(open(os.path.join(pkg, "icons.json")))
chars = json.load(open(os.path.join(pkg, "chars.json")))
categories = ["Alphabets", "Numbers", "Animals", "Flowers", "Birds",
              "Fruits", "Vegetables", "Vehicles", "Foods"]
counts = {"Alphabets": 26, "Numbers": 9, "Animals": 9, "Flowers": 10, "Birds": 11,
          "Fruits": 12, "Vegetables": 9, "Vehicles": 10, "Foods": 10}

def lookup(codepoints):
    for key in (codepoints, codepoints.replace("-fe0f", "")):
        if key in chars:
            return chars[key]
    sys.exit(f"extract-icons: code point {codepoints} is not in the package")

def svg(name):
    if name in data["icons"]:
        icon = data["icons"][name]
    else:
        alias = data.get("aliases", {}).get(name)
        if alias is None or set(alias) - {"parent"}:
            sys.exit(f"extract-icons: icon {name} is missing or a transformed alias")
        icon = data["icons"][alias["parent"]]
    w = icon.get("width", data.get("width", 16))
    h = icon.get("height", data.get("height", 16))
    left, top = icon.get("left", 0), icon.get("top", 0)
    return ('<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
            f'width="{w}" height="{h}" viewBox="{left} {top} {w} {h}">{icon["body"]}</svg>')

seen, per = set(), {c: 0 for c in categories}
for line in open(listing, encoding="utf-8"):
    line = line.rstrip("\n")
    if not line or line.startswith("#"):
        continue
    category, codepoints, expected, _what = line.split("\t")
    if category not in per:
        sys.exit(f"extract-icons: unknown category {category}")
    if codepoints in seen:
        sys.exit(f"extract-icons: {codepoints} is listed twice")
    seen.add(codepoints)
    name = lookup(codepoints)
    if name != expected:
        sys.exit(f"extract-icons: {codepoints} is '{name}' in the package, not '{expected}'")
    per[category] += 1
    with open(os.path.join(dest, f"{category}__{per[category]:02d}.svg"), "w") as f:
        f.write(svg(name))

if per != counts:
    sys.exit(f"extract-icons: wrong counts {per}, want {counts}")
PY

for c in Alphabets Numbers Animals Flowers Birds Fruits Vegetables Vehicles Foods; do
  rm -rf "${out:?}/$c"
  mkdir -p "$out/$c"
done

for f in "$work"/svg/*.svg; do
  base="$(basename "$f" .svg)"
  category="${base%%__*}"
  number="${base##*__}"
  rsvg-convert --width "$SIZE" --height "$SIZE" --keep-aspect-ratio --background-color none \
    -o "$work/raw.png" "$f"
  # Centre on a transparent square canvas; strip metadata so re-runs give the same bytes.
  convert "$work/raw.png" -background none -gravity center -extent "${SIZE}x${SIZE}" \
    -strip -define png:exclude-chunks=date,time "PNG32:$out/$category/$number.png"
done

echo "Wrote $(find "$out" -name '*.png' | wc -l) icons under ${out#"$repo"/}"
