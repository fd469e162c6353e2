# Shared setup for the extract-*.sh scripts beside it; sourced, not run.
#
# The caller sets `prog` (the prefix of its messages) and `here` (this folder) first, and may
# set `ICON_PACKAGE` and `ICON_VERSION` to another icon set (default: the Noto emoji). After sourcing:
# $repo is the repository root, $work a temporary folder removed on exit, $pkg the installed
# package, and render_png turns one SVG into a PNG.
#
# Needs: npm, python3, rsvg-convert (Debian package librsvg2-bin) and ImageMagick's convert.
# ImageMagick's own SVG renderer gets several Noto pictures wrong, so rsvg-convert is required.

PACKAGE="${ICON_PACKAGE:-@iconify-json/noto}"
VERSION="${ICON_VERSION:-1.2.9}"
SIZE=128
# Without these, ImageMagick writes timestamps and re-runs would not give the same bytes.
PNG_STRIP=(-strip -define png:exclude-chunks=date,time)

repo="$(cd "$here/../.." && pwd)"

for tool in npm python3 rsvg-convert convert; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    echo "$prog: '$tool' is missing (rsvg-convert: apt-get install librsvg2-bin)" >&2
    exit 1
  fi
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

echo "Installing $PACKAGE@$VERSION into a temporary folder"
npm install --prefix "$work" --no-save --no-package-lock --ignore-scripts --no-audit --no-fund \
  "$PACKAGE@$VERSION" >/dev/null
pkg="$work/node_modules/$PACKAGE"

# The embedded python of each script imports noto.py from this folder; no __pycache__ is
# written there, so the run leaves the repository clean.
export PYTHONPATH="$here${PYTHONPATH:+:$PYTHONPATH}"
export PYTHONDONTWRITEBYTECODE=1

# render_png SVG PNG: a SIZE x SIZE picture with a transparent background, aspect kept, centred.
render_png() {
  rsvg-convert --width "$SIZE" --height "$SIZE" --keep-aspect-ratio --background-color none \
    -o "$work/raw.png" "$1"
  convert "$work/raw.png" -background none -gravity center -extent "${SIZE}x${SIZE}" \
    "${PNG_STRIP[@]}" "PNG32:$2"
}
