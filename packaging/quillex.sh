#!/bin/sh
# Starts Quillex from wherever this folder was unpacked (a link to this file in ~/bin works too).
here=$(dirname "$(readlink -f "$0")")
exec "$here/game/Quillex" "$@"
