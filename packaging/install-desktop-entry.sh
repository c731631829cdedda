#!/bin/sh
# Adds Nestward to the desktop's application menu for this user, pointing at this folder.
set -eu
here=$(dirname "$(readlink -f "$0")")
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s#@LAUNCHER@#$here/nestward#" -e "s#@ICON@#$here/nestward.png#" "$here/nestward.desktop" > "$apps/nestward.desktop"
echo "added $apps/nestward.desktop"
