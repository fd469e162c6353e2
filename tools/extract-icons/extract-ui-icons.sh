#!/usr/bin/env bash
# Makes the interface pictures in src/Threefold.Game/Resources/Ui from the Noto emoji set.
#
# Same approach as extract-icons.sh beside it, with which it shares common.sh and noto.py:
# installs the npm package @iconify-json/noto (Noto emoji as SVG, Apache-2.0) into a temporary
# folder, takes the emoji listed in ui-icons.tsv, renders each to a 128x128 PNG with a
# transparent background (aspect kept, centred) and writes it as Ui/<name>.png. It also writes
# Ui/star_empty.png, a dimmed grey copy of the star for stars not yet earned.
#
# Needs: npm, python3, rsvg-convert (Debian package librsvg2-bin) and ImageMagick's convert.
set -euo pipefail

prog=extract-ui-icons
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/common.sh"
list="$here/ui-icons.tsv"
out="$repo/src/Threefold.Game/Resources/Ui"

# Write one SVG per listed icon, named <name>.svg, after checking that each code point
# resolves to the expected Noto icon name.
python3 - "$pkg" "$list" "$work/svg" <<'PY'
import os, re, sys
from noto import Noto, rows

pkg, listing, dest = sys.argv[1:4]
os.makedirs(dest, exist_ok=True)
noto = Noto(pkg, "extract-ui-icons")

seen = set()
for fname, codepoints, expected, _what in rows(listing):
    if not re.fullmatch(r"[a-z][a-z0-9_]*", fname) or fname == "star_empty":
        sys.exit(f"extract-ui-icons: bad file name {fname}")
    if fname in seen:
        sys.exit(f"extract-ui-icons: {fname} is listed twice")
    seen.add(fname)
    name = noto.named(codepoints, expected)
    with open(os.path.join(dest, f"{fname}.svg"), "w") as f:
        f.write(noto.svg(name))

if "star" not in seen:
    sys.exit("extract-ui-icons: the list needs a 'star' row (star_empty is made from it)")
PY

mkdir -p "$out"
# Only the files this script makes are replaced; anything else in the folder is left alone.
for f in "$work"/svg/*.svg; do
  render_png "$f" "$out/$(basename "$f" .svg).png"
done

# Unearned star: the same star with no colour and lowered brightness; transparency is kept.
convert "$out/star.png" -modulate 70,0 "${PNG_STRIP[@]}" "PNG32:$out/star_empty.png"

echo "Wrote $(($(ls "$work"/svg/*.svg | wc -l) + 1)) pictures into ${out#"$repo"/}"
