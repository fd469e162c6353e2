#!/bin/sh
# Adds Threefold to the desktop's application menu, pointing at this folder. Run it from
# wherever the folder now lives; run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/Threefold\"|" -e "s|^Icon=.*|Icon=$here/threefold.png|" \
    "$here/threefold.desktop" > "$apps/threefold.desktop"
echo "Added $apps/threefold.desktop"
