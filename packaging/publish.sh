#!/usr/bin/env bash
# Builds the player's archive: bash packaging/publish.sh [OUT_DIR]
# A self-contained, ReadyToRun build of the game for linux-x64 with its content beside it, a
# launcher, a desktop entry and an icon, packed as OUT_DIR/nestward-linux-x64.tar.gz.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-artifacts}
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
root="$stage/nestward"
mkdir -p "$root"
dotnet publish src/Nestward -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$root/bin" --nologo -v quiet >/dev/null
cp -r content "$root/content"
install -m 755 packaging/nestward "$root/nestward"
install -m 755 packaging/install-desktop-entry.sh "$root/install-desktop-entry.sh"
cp packaging/nestward.desktop packaging/nestward.svg "$root/"
# The icon as the PNG desktops expect, drawn by the game's own SVG painter.
dotnet "src/Nestward/bin/Release/net10.0/Nestward.dll" --render-icon packaging/nestward.svg "$root/nestward.png" 256 >/dev/null 2>&1 \
  || { dotnet build src/Nestward -c Release --nologo -v quiet >/dev/null && dotnet "src/Nestward/bin/Release/net10.0/Nestward.dll" --render-icon packaging/nestward.svg "$root/nestward.png" 256; }
tar -C "$stage" -czf "$out/nestward-linux-x64.tar.gz" nestward
rm -rf "$stage"
echo "$out/nestward-linux-x64.tar.gz"
