#!/bin/sh
# Puts Gloop in your desktop's application menu (for you alone: nothing outside your home folder
# is touched). Run it from the unpacked folder, where it stays: the menu entry starts the game
# from here. "./add-to-menu.sh --remove" takes the entry and its icons away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
# Desktops read a '%' in the program's path as the start of a field code, and no entry can hold
# a line break.
case "$here" in
  *%*|*"
"*) echo "add-to-menu.sh: the folder '$here' has a '%' or a line break in its name, which a menu entry cannot hold; move the game to a folder without one and run this again." >&2; exit 1 ;;
esac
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
# The entry shipped beside this script, with the paths of this folder filled in. A desktop
# entry's values double their backslashes; inside Exec's quotes '"', '`', '$' and '\' also take a
# backslash first.
value() { printf '%s' "$1" | sed -e 's/\\/\\\\/g'; }
exec_value=$(printf '%s' "$here/Gloop" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
GLOOP_EXEC="Exec=\"$exec_value\"" GLOOP_PATH="Path=$(value "$here")" \
  GLOOP_ICON="Icon=$(value "$icons/256x256/apps/gloop.png")" \
  awk '/^Exec=/ { print ENVIRON["GLOOP_EXEC"]; print ENVIRON["GLOOP_PATH"]; next }
       /^Icon=/ { print ENVIRON["GLOOP_ICON"]; next }
       { print }' "$here/gloop.desktop" > "$apps/gloop.desktop.tmp"
mv "$apps/gloop.desktop.tmp" "$apps/gloop.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Gloop is in the application menu (entry: $apps/gloop.desktop)."
