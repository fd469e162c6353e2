#!/usr/bin/env bash
# Makes the tile pictures in src/Threefold.Game/Resources/Icons from the Noto emoji set.
#
# Installs the npm package @iconify-json/noto (Noto emoji as SVG, Apache-2.0) into a temporary
# folder, takes the emoji listed in icons.tsv beside this script, renders each to a 128x128 PNG
# with a transparent background (aspect kept, centred) and writes it as
# Icons/<Category>/NN.png, NN = 01, 02, ... in the order of icons.tsv.
#
# Needs: npm, python3, rsvg-convert (Debian package librsvg2-bin) and ImageMagick's convert.
# The setup and rendering shared with extract-ui-icons.sh are in common.sh and noto.py.
set -euo pipefail

prog=extract-icons
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/common.sh"
list="$here/icons.tsv"
out="$repo/src/Threefold.Game/Resources/Icons"

# Write one SVG per listed icon, named <Category>__NN.svg, after checking that each code point
# resolves to the expected Noto icon name.
python3 - "$pkg" "$list" "$work/svg" <<'PY'
import os, sys
from noto import Noto, rows

pkg, listing, dest = sys.argv[1:4]
os.makedirs(dest, exist_ok=True)
noto = Noto(pkg, "extract-icons")
categories = ["Alphabets", "Numbers", "Animals", "Flowers", "Birds",
              "Fruits", "Vegetables", "Vehicles", "Foods"]
counts = {"Alphabets": 26, "Numbers": 9, "Animals": 9, "Flowers": 10, "Birds": 11,
          "Fruits": 12, "Vegetables": 9, "Vehicles": 10, "Foods": 10}

seen, per = set(), {c: 0 for c in categories}
for category, codepoints, expected, _what in rows(listing):
    if category not in per:
        sys.exit(f"extract-icons: unknown category {category}")
    if codepoints in seen:
        sys.exit(f"extract-icons: {codepoints} is listed twice")
    seen.add(codepoints)
    name = noto.named(codepoints, expected)
    per[category] += 1
    with open(os.path.join(dest, f"{category}__{per[category]:02d}.svg"), "w") as f:
        f.write(noto.svg(name))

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
  render_png "$f" "$out/$category/$number.png"
done

echo "Wrote $(find "$out" -name '*.png' | wc -l) icons under ${out#"$repo"/}"
