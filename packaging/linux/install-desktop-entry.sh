#!/bin/sh
# Adds Avtopark to the desktop's menu for this user: the entry points at the avtopark beside this script.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/avtopark.png" "$icons/avtopark.png"
sed "s|^Exec=avtopark|Exec=\"$here/avtopark\"|" "$here/avtopark.desktop" > "$apps/avtopark.desktop"
echo "Avtopark is in the menu: $apps/avtopark.desktop"
