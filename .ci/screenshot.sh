#!/usr/bin/env bash
# Smoke test of the real window: renders the game under a virtual X server at 16:9 and 4:3,
# saves the screenshots and fails when the window cannot open or a picture is blank.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "installing xvfb"
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri >/dev/null
fi

out="${SCREENSHOT_DIR:-artifacts/screenshots}"
# A save folder of its own: the smoke run neither touches a player's progress nor meets a game
# that is running over it.
export NESTWARD_DATA_DIR="$(mktemp -d)"
mkdir -p "$out"
# NESTWARD_GAME names a published launcher to run instead of the build of this checkout.
if [ -n "${NESTWARD_GAME:-}" ]; then
  game=("$NESTWARD_GAME")
else
  dotnet build src/Nestward -c Release --nologo -v quiet >/dev/null
  game=(dotnet src/Nestward/bin/Release/net10.0/Nestward.dll)
fi

for window in 1280x720 1024x768; do
  shot="$out/window_$window.png"
  rm -f "$shot"
  # The host itself exits non-zero when the window fails or the picture has one colour only.
  xvfb-run -a -s "-screen 0 1920x1200x24" "${game[@]}" --screenshot "$shot" --window "$window" --frames 10
  if [ ! -s "$shot" ]; then
    echo "screenshot $shot was not written" >&2
    exit 1
  fi
done
echo "screenshots in $out"
