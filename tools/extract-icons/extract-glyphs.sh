#!/usr/bin/env bash
# Makes the flat button glyphs in src/Threefold.Game/Resources/Glyphs from the Lucide icon set.
#
# Same approach as extract-ui-icons.sh beside it, with which it shares common.sh: installs the
# npm package @iconify-json/lucide (Lucide icons as SVG, ISC) into a temporary folder, takes
# the icons listed in glyphs.tsv, draws each in white with a slightly heavier stroke (they sit
# on small, bright buttons), filled where the list says solid, renders it to a 128x128 PNG
# with a transparent background and writes it as Glyphs/<name>.png. The game tints them with
# the colour of their button's text.
#
# Needs: npm, python3, rsvg-convert (Debian package librsvg2-bin) and ImageMagick's convert.
set -euo pipefail

prog=extract-glyphs
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
ICON_PACKAGE="@iconify-json/lucide"
ICON_VERSION="1.2.137"
source "$here/common.sh"
list="$here/glyphs.tsv"
out="$repo/src/Threefold.Game/Resources/Glyphs"
STROKE=2.5

python3 - "$pkg" "$list" "$work/svg" "$STROKE" <<'PY'
import json, os, re, sys
from noto import rows

pkg, listing, dest, stroke = sys.argv[1:5]
os.makedirs(dest, exist_ok=True)
data = json.load(open(os.path.join(pkg, "icons.json")))
info = json.load(open(os.path.join(pkg, "info.json")))
if info.get("license", {}).get("spdx") != "ISC":
    sys.exit(f"extract-glyphs: the package's licence is {info.get('license')}, not ISC; check NOTICE.md")

seen = set()
for fname, name, style, _what in rows(listing):
    if not re.fullmatch(r"[a-z][a-z0-9_]*", fname):
        sys.exit(f"extract-glyphs: bad file name {fname}")
    if fname in seen:
        sys.exit(f"extract-glyphs: {fname} is listed twice")
    seen.add(fname)
    icon = data["icons"].get(name)
    if icon is None:
        sys.exit(f"extract-glyphs: the package has no icon named {name}")
    w = icon.get("width", data.get("width", 24))
    h = icon.get("height", data.get("height", 24))
    if style not in ("line", "solid"):
        sys.exit(f"extract-glyphs: style of {fname} is {style}, not line or solid")
    body = re.sub(r'stroke-width="[0-9.]+"', f'stroke-width="{stroke}"', icon["body"])
    if style == "solid":
        body = body.replace('fill="none"', 'fill="currentColor"')
    with open(os.path.join(dest, f"{fname}.svg"), "w") as f:
        f.write('<svg xmlns="http://www.w3.org/2000/svg" color="#FFFFFF" '
                f'width="{w}" height="{h}" viewBox="0 0 {w} {h}">{body}</svg>')
PY

mkdir -p "$out"
for f in "$work"/svg/*.svg; do
  render_png "$f" "$out/$(basename "$f" .svg).png"
done
echo "Wrote $(ls "$work"/svg/*.svg | wc -l) glyphs into ${out#"$repo"/}"
