#!/bin/sh
# Adds Burger Counter to the desktop's application menu for this user: the entry points at the program in this
# folder, and the icons go into the user's icon theme. Run it again after moving the folder;
# "./install-desktop-entry.sh --remove" takes the entry and the icons away. The game itself needs no install.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry=$data/applications/burgercounter.desktop
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for icon in "$data"/icons/hicolor/*/apps/burgercounter.png; do rm -f "$icon"; done
  echo "removed $entry and the icons"
  exit 0
fi
mkdir -p "$data/applications"
for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/burgercounter.png" "$data/icons/hicolor/$size/apps/burgercounter.png"
done
# The entry's program, quoted for the desktop entry format (a path may hold spaces).
exe=$(printf '%s' "$here/BurgerCounter" | sed 's/[\\"`$]/\\&/g')
sed "s|^Exec=.*|Exec=\"$exe\"|" "$here/burgercounter.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "installed $entry"
