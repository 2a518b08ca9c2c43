#!/usr/bin/env bash
# Lays every screenshot the window tests kept (tests/Quillex.Desktop.Tests/Window/Shots.cs) out on
# one picture, each with its name under it, so a reviewer sees all the game's states at once.
# Writes screens/contact-sheet.png beside them and prints its path; prints nothing when no
# screenshot was kept (or ImageMagick's montage is missing). scripts/test.sh runs it after the tests.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
screens=${1:-$root/tests/Quillex.Desktop.Tests/bin/Debug/net10.0/screens}
[ -d "$screens" ] && command -v montage >/dev/null || exit 0
mapfile -t shots < <(find "$screens" -maxdepth 1 -name '*.png' ! -name 'contact-sheet.png' | sort)
[ ${#shots[@]} -gt 0 ] || exit 0
columns=$(( ${#shots[@]} < 6 ? ${#shots[@]} : 6 ))
montage -label '%t' -font DejaVu-Sans -pointsize 16 -fill white -background '#1c1436' "${shots[@]}" \
  -geometry 240x400+10+10 -tile "${columns}x" "$screens/contact-sheet.png"
echo "$screens/contact-sheet.png"
