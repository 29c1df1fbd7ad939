#!/bin/sh
# Adds Cellarium to the desktop's application menu for this user, pointing at the folder this script is in.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/Cellarium\"|" -e "s|^Icon=.*|Icon=$here/cellarium.png|" \
    -e "/^Icon=/a Path=$here" "$here/cellarium.desktop" > "$apps/cellarium.desktop"
chmod +x "$apps/cellarium.desktop"
echo "Cellarium is in the application menu ($apps/cellarium.desktop)."
