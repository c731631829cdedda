#!/usr/bin/env bash
# The Windows build under wine: bash .ci/wine.sh ZIP [OUT_DIR]
# Unpacks the zip into an empty folder of a fresh wine prefix whose Z: drive (the Linux root)
# is removed, so the game finds only what the zip carries, as on a real Windows machine. Takes
# the main-menu screenshot on a 1920x1200 virtual screen, checked as the Linux smoke run checks
# its own (the game exits non-zero on a blank picture; the file must be there), then replays
# the first level's solution with --verify.
set -euo pipefail
zip=$(readlink -f "$1")
out=$(mkdir -p "${2:-artifacts/wine}" && cd "${2:-artifacts/wine}" && pwd)

need=()
command -v wine >/dev/null 2>&1 || need+=(wine wine64)
command -v unzip >/dev/null 2>&1 || need+=(unzip)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing ${need[*]}"
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

work=$(mktemp -d)
export WINEPREFIX="$work/prefix"
export WINEDEBUG=-all
cleanup() { wineserver -k >/dev/null 2>&1 || true; rm -rf "$work"; }
trap cleanup EXIT

# A new prefix without the Mono and Gecko installers, which would ask to download.
WINEDLLOVERRIDES="mscoree,mshtml=" timeout 120 wineboot -i >/dev/null 2>&1
wineserver -w
rm -f "$WINEPREFIX/dosdevices/z:"
mkdir "$WINEPREFIX/drive_c/play" "$WINEPREFIX/drive_c/data"
unzip -q "$zip" -d "$WINEPREFIX/drive_c/play"

# The .NET runtime's W^X double mapping breaks under wine (an internal CLR error at start); that
# is wine's, not the build's, so it is turned off for this run only. A crash fails at once
# instead of waiting in winedbg.
game() {
  DOTNET_EnableWriteXorExecute=0 WINEDLLOVERRIDES=winedbg.exe=d NESTWARD_DATA_DIR='C:\data' \
    timeout 120 xvfb-run -a -s "-screen 0 1920x1200x24" wine 'C:\play\Nestward\Nestward.exe' "$@"
}

shot="$WINEPREFIX/drive_c/data/main_menu.png"
game --screenshot 'C:\data\main_menu.png' --window 1280x720 --frames 10 > "$out/screenshot.log" 2>&1 \
  || { cat "$out/screenshot.log"; echo "the Windows build did not show its main menu" >&2; exit 1; }
if [ ! -s "$shot" ]; then echo "screenshot $shot was not written" >&2; exit 1; fi
cp "$shot" "$out/main_menu.png"
if grep -q "default font: C:\\\\play\\\\Nestward\\\\fonts" "$WINEPREFIX/drive_c/data/nestward.log"; then
  echo "font: the one the zip carries"
else
  grep "default font" "$WINEPREFIX/drive_c/data/nestward.log" || true
fi

game --verify chamber_1_level_1 > "$out/verify.log" 2>&1 \
  || { cat "$out/verify.log"; echo "the Windows build did not pass chamber_1_level_1" >&2; exit 1; }
grep -E "chamber_1_level_1|pass" "$out/verify.log"
echo "wine: main menu in $out/main_menu.png, chamber_1_level_1 passed"
