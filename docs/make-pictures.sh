#!/usr/bin/env bash
# Paints the pictures of the levels kept under docs/: a contact sheet of all thirty (each one at a
# moment a little past the middle of its recorded solution) and an overview of level 30, the whole
# room at once. Needs a build (dotnet build -c Release), Xvfb and ImageMagick.
#   bash docs/make-pictures.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dll=src/Nestward/bin/Release/net10.0/Nestward.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot() { NESTWARD_DATA_DIR=$(mktemp -d -p "$work") xvfb-run -a -s "-screen 0 ${3}x24" dotnet "$dll" "${@:4}" --screenshot "$1" --frames "$2" --window "$3" > /dev/null 2>&1; }
# Each level's length as its solution plays it (the recorded file runs on past the home).
NESTWARD_DATA_DIR=$(mktemp -d -p "$work") dotnet "$dll" --verify > "$work/verify.txt"
tiles=()
for n in $(seq 1 30); do
  solution=content/solutions/chamber_1_level_$n.yaml
  frames=$(awk -v s="chamber_1_level_$n" '$1 == s { print $6 }' "$work/verify.txt")
  shot "$work/l$n.png" $(( frames * 55 / 100 )) 1280x720 --replay "$solution"
  convert "$work/l$n.window.png" -resize 480x270 "$work/t$n.png"
  tiles+=(-label "Level $n" "$work/t$n.png")
done
montage "${tiles[@]}" -tile 5x6 -geometry +6+6 -pointsize 18 -background '#2a1a10' -fill '#fff6dc' docs/levels.png
shot "$work/overview.png" 60 3840x2160 --scene chamber_1_level_30 --overview
convert "$work/overview.window.png" -fuzz 3% -trim +repage -resize 3000x docs/level_30.png
echo "docs/levels.png and docs/level_30.png written"
