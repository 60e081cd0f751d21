#!/bin/sh
# Adds Dustline to the desktop's application menu, started from this folder.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/dustline.png" "$icons/dustline.png"
# The folder may hold spaces: the launcher line quotes it.
sed "s|^Exec=.*|Exec=\"$here/Dustline\"|" "$here/dustline.desktop" > "$apps/dustline.desktop"
echo "Dustline is in the application menu now (started from $here)."
