#!/bin/sh
# Adds Quillex to the desktop's menu for this user: the entry goes to
# $XDG_DATA_HOME/applications and the icons to $XDG_DATA_HOME/icons/hicolor, with the entry
# pointing at the launcher in this folder. Run it again after moving the folder.
# With --remove it takes the entry and the icons away again.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
apps=$data/applications
icons=$data/icons/hicolor
refresh() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
}
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/quillex.desktop"
  for dir in "$here"/icons/hicolor/*/; do
    rm -f "$icons/$(basename "$dir")/apps/quillex.png"
  done
  refresh
  echo "Quillex removed from the menu."
  exit 0
fi
mkdir -p "$apps"
for dir in "$here"/icons/hicolor/*/; do
  size=$(basename "$dir")
  mkdir -p "$icons/$size/apps"
  cp "$dir/apps/quillex.png" "$icons/$size/apps/quillex.png"
done
# The launcher's full path, quoted as desktop entries want it.
sed "s|^Exec=.*|Exec=\"$here/quillex\"|" "$here/quillex.desktop" > "$apps/quillex.desktop"
refresh
echo "Quillex added to the menu ($apps/quillex.desktop)."
