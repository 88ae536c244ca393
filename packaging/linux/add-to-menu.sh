#!/bin/sh
# Puts Gloop in your desktop's application menu (for you alone: nothing outside your home folder
# is touched). Run it from the unpacked folder, where it stays: the menu entry starts the game
# from here. "./add-to-menu.sh --remove" takes the entry and its icons away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/gloop.desktop"
  for size in 16 32 48 64 128 256 512; do
    rm -f "$icons/${size}x${size}/apps/gloop.png"
  done
  echo "Gloop is no longer in the application menu."
  exit 0
fi

mkdir -p "$apps"
for size in 16 32 48 64 128 256 512; do
  if [ -f "$here/icons/gloop-$size.png" ]; then
    mkdir -p "$icons/${size}x${size}/apps"
    cp "$here/icons/gloop-$size.png" "$icons/${size}x${size}/apps/gloop.png"
  fi
done
# The entry shipped beside this script, with the paths of this folder filled in.
sed -e "s|^Exec=.*|Exec=\"$here/Gloop\"|" -e "s|^Icon=.*|Icon=$icons/256x256/apps/gloop.png|" \
  -e "/^Exec=/a Path=$here" "$here/gloop.desktop" > "$apps/gloop.desktop.tmp"
mv "$apps/gloop.desktop.tmp" "$apps/gloop.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Gloop is in the application menu (entry: $apps/gloop.desktop)."
