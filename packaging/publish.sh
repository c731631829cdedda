#!/usr/bin/env bash
# Builds the player's archives: bash packaging/publish.sh [SYSTEM ...] [OUT_DIR]
# SYSTEM is linux-x64 (the default), win-x64, osx-arm64, osx-x64 or all. Each is a
# self-contained, ReadyToRun build with the game's content, the shipped font and its licence, and
# the notices of the libraries and the runtime it carries (THIRD-PARTY-NOTICES.txt):
#   linux-x64  OUT_DIR/nestward-linux-x64.tar.gz   launcher, desktop entry and icon
#   win-x64    OUT_DIR/nestward-windows-x64.zip    Nestward.exe with its icon, no console window
#   osx-*      OUT_DIR/nestward-macos-arm64.zip / nestward-macos-x64.zip   an unsigned Nestward.app
# Prints each archive's path, one a line.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

systems=()
out=artifacts
for arg in "$@"; do
  case "$arg" in
    linux-x64|win-x64|osx-arm64|osx-x64) systems+=("$arg") ;;
    all) systems+=(linux-x64 win-x64 osx-arm64 osx-x64) ;;
    *) out=$arg ;;
  esac
done
[ ${#systems[@]} -gt 0 ] || systems=(linux-x64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

# The shipped font, copied from Debian's package with the package's licence text.
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
font_licence=/usr/share/doc/fonts-dejavu-core/copyright
if [ ! -f "$font" ] || [ ! -f "$font_licence" ]; then
  echo "installing fonts-dejavu-core for the font every archive carries" >&2
  apt-get update -qq >&2 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq fonts-dejavu-core >&2
fi

dotnet build packaging/Nestward.Packaging -c Release --nologo -v quiet >/dev/null
pack() { dotnet "$repo/packaging/Nestward.Packaging/bin/Release/net10.0/Nestward.Packaging.dll" "$@"; }

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
fonts="$stage/fonts"
mkdir -p "$fonts"
cp "$font" "$fonts/DejaVuSans.ttf"
cp "$font_licence" "$fonts/LICENSE.txt"

# publish RID DIR [msbuild properties...]: the game alone, without the debug symbols of the
# libraries it uses (the game's own stay, so a log's stack trace names its lines).
publish() {
  local rid=$1 dir=$2; shift 2
  dotnet publish src/Nestward -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true "$@" -o "$dir" --nologo -v quiet >/dev/null
  find "$dir" -name '*.pdb' ! -name 'Nestward*.pdb' -delete
}

for system in "${systems[@]}"; do
  case "$system" in
    linux-x64)
      root="$stage/linux/nestward"
      mkdir -p "$root"
      publish linux-x64 "$root/bin"
      cp -r content "$root/content"
      cp -r "$fonts" "$root/fonts"
      install -m 755 packaging/nestward "$root/nestward"
      install -m 755 packaging/install-desktop-entry.sh "$root/install-desktop-entry.sh"
      cp packaging/nestward.desktop packaging/nestward.svg "$root/"
      pack notices "$root/bin/Nestward.deps.json" "$root/THIRD-PARTY-NOTICES.txt"
      # The icon as the PNG desktops expect, drawn by the game's own SVG painter.
      "$root/bin/Nestward" --render-icon packaging/nestward.svg "$root/nestward.png" 256 >/dev/null
      tar -C "$stage/linux" -czf "$out/nestward-linux-x64.tar.gz" nestward
      echo "$out/nestward-linux-x64.tar.gz"
      ;;
    win-x64)
      root="$stage/windows/Nestward"
      mkdir -p "$root"
      pack icon packaging/nestward.svg "$stage/Nestward.ico"
      publish win-x64 "$root" -p:NestwardIcon="$stage/Nestward.ico"
      cp -r content "$root/content"
      cp -r "$fonts" "$root/fonts"
      sed 's/$/\r/' packaging/README-windows.txt > "$root/README.txt"
      pack notices "$root/Nestward.deps.json" "$root/THIRD-PARTY-NOTICES.txt"
      pack zip "$root" "$out/nestward-windows-x64.zip"
      echo "$out/nestward-windows-x64.zip"
      ;;
    osx-arm64|osx-x64)
      arch=${system#osx-}
      root="$stage/macos-$arch/Nestward"
      mkdir -p "$root"
      [ -f "$stage/Nestward.icns" ] || pack icon packaging/nestward.svg "$stage/Nestward.icns"
      publish "$system" "$stage/macos-$arch/publish"
      version=$(dotnet msbuild src/Nestward -getProperty:Version -nologo)
      pack mac-app "$stage/macos-$arch/publish" content "$fonts" "$stage/Nestward.icns" "$version" "$root" >/dev/null
      pack notices "$stage/macos-$arch/publish/Nestward.deps.json" "$root/Nestward.app/Contents/Resources/THIRD-PARTY-NOTICES.txt"
      pack check-mac-app "$root/Nestward.app"
      cp packaging/README-macos.txt "$root/README.txt"
      pack zip "$root" "$out/nestward-macos-$arch.zip"
      echo "$out/nestward-macos-$arch.zip"
      ;;
  esac
done
