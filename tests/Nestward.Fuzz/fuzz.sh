#!/usr/bin/env bash
# Fuzzes one reader that takes outside bytes: bash tests/Nestward.Fuzz/fuzz.sh TARGET SECONDS, where
# TARGET is save, preferences, remote, artcache or content (the names in FuzzTargets.All).
# Builds the driver, instruments our assemblies for coverage, runs afl-fuzz on the seed corpus for
# that long and fails when it found a crash or a hang (kept under tests/Nestward.Fuzz/findings/).
set -euo pipefail
cd "$(dirname "$0")/../.."
target=${1:?save, preferences, remote, artcache or content}
seconds=${2:-600}
here=tests/Nestward.Fuzz

if ! command -v afl-fuzz >/dev/null 2>&1; then
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq afl++ >/dev/null
fi
tool=.tools/sharpfuzz/sharpfuzz
if [ ! -x "$tool" ]; then
  dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path .tools/sharpfuzz >/dev/null
fi

build=$here/findings/build-$target
rm -rf "$build"
dotnet build "$here" -c Release -o "$build" --nologo -v quiet >/dev/null
for dll in Nestward.Platform.dll Nestward.dll; do "$tool" "$build/$dll" >/dev/null; done

findings=$here/findings/$target
rm -rf "$findings"
# dotnet itself carries no afl instrumentation: the instrumented assemblies report coverage.
AFL_SKIP_BIN_CHECK=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1 AFL_NO_UI=1 AFL_NO_AFFINITY=1 \
  afl-fuzz -V "$seconds" -t 10000 -m none -i "$here/corpus/$target" -o "$findings" -- dotnet "$build/Nestward.Fuzz.dll" "$target" \
  > "$findings.log" 2>&1 || true

stats=$findings/default/fuzzer_stats
if [ ! -f "$stats" ]; then echo "afl-fuzz did not run; see $findings.log"; tail -20 "$findings.log"; exit 1; fi
execs=$(sed -n 's/^execs_done *: *//p' "$stats")
crashes=$(find "$findings/default/crashes" -type f -name 'id:*' | wc -l)
hangs=$(find "$findings/default/hangs" -type f -name 'id:*' | wc -l)
paths=$(sed -n 's/^corpus_count *: *//p' "$stats")
stability=$(sed -n 's/^stability *: *//p' "$stats")
echo "fuzz $target: ${seconds} s, $execs inputs, $paths paths, stability $stability, $crashes crashes, $hangs hangs"
# The instrumented build (a whole game, some hundreds of MB) is kept only to replay what was found.
if [ "$crashes" -eq 0 ] && [ "$hangs" -eq 0 ]; then rm -rf "$build"; exit 0; fi
exit 1
