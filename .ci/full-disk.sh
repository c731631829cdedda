#!/usr/bin/env bash
# The game over a full disk: its folders on a small tmpfs, full before the start and filled and
# freed again while it plays (headless, random input). Each run must end 0 with no exception,
# the log's stop noted once on stderr, and after the disk is freed the log says how many lines
# it lost. Needs root (mount); prints why and succeeds otherwise.
set -uo pipefail
cd "$(dirname "$0")/.."
game=src/Nestward/bin/Release/net10.0/Nestward.dll
if [ "$(id -u)" != 0 ]; then echo "full disk: skipped (mounting a tmpfs needs root)"; exit 0; fi
mnt=$(mktemp -d)
errs=$(mktemp -d)
if ! mount -t tmpfs -o size=16m tmpfs "$mnt"; then echo "full disk: skipped (no tmpfs)"; rmdir "$mnt" "$errs"; exit 0; fi
trap 'umount "$mnt"; rmdir "$mnt"; rm -rf "$errs"' EXIT
failed=0
check() { # name, exit code, stderr file, log file, whether the log must say it lost lines
  local stops; stops=$(grep -c "^log file .* stopped: No space left on device" "$3")
  if [ "$2" -ne 0 ] || [ "$stops" -ne 1 ] || grep -qi "exception" "$3" || { [ "$5" = lost ] && ! grep -q "log lines were lost" "$4"; }; then
    echo "full disk, $1: FAILED (exit $2, $stops stop notes)"; cat "$3" | head -20; failed=1
  else echo "full disk, $1: exit 0, the log's stop noted once"; fi
}

export NESTWARD_DATA_DIR=$mnt/start
mkdir -p "$NESTWARD_DATA_DIR"
dd if=/dev/zero of="$mnt/filler" bs=64k 2>/dev/null
dotnet "$game" --monkey 300 --seed 1 > /dev/null 2> "$errs/start"
check "at start" $? "$errs/start" "$NESTWARD_DATA_DIR/nestward.log" kept
rm -f "$mnt/filler"

export NESTWARD_DATA_DIR=$mnt/playing
mkdir -p "$NESTWARD_DATA_DIR"
# --verbose: the log keeps the running commentary (jumps, hovers), so the game writes to it all the time.
dotnet "$game" --monkey 3000 --seed 2 --verbose > /dev/null 2> "$errs/playing" &
game_pid=$!
sleep 3; dd if=/dev/zero of="$mnt/filler" bs=64k 2>/dev/null
sleep 3; rm -f "$mnt/filler"
wait $game_pid
check "while playing" $? "$errs/playing" "$NESTWARD_DATA_DIR/nestward.log" lost
exit $failed
