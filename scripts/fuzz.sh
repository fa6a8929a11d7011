#!/usr/bin/env bash
# The long fuzz run: every decoder (or the ones named) for a few minutes each, coverage-guided with
# AFL++ on assemblies instrumented by SharpFuzz; without afl-fuzz, the seeded in-process mutator.
#   scripts/fuzz.sh [--minutes N] [--inprocess] [target ...]    targets: reply cipher savedrecord preferences tables
# Findings (crashing or hanging inputs) land in out/fuzz/<target>/; replay one with
#   dotnet out/fuzz/bin/Fuzz.dll repro <target> <file>
set -euo pipefail
cd "$(dirname "$0")/.."

minutes=3
mode=afl
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --minutes) minutes="$2"; shift 2 ;;
    --inprocess) mode=inprocess; shift ;;
    *) targets+=("$1"); shift ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=(reply cipher savedrecord preferences tables)
if [ "$mode" = afl ] && ! command -v afl-fuzz >/dev/null; then
  echo "afl-fuzz not found (Debian package afl++): running the in-process mutator instead"
  mode=inprocess
fi

out=out/fuzz
bin=$out/bin
mkdir -p "$out"
rm -rf "$bin"
dotnet publish tests/Fuzz -c Release -o "$bin" --nologo -v quiet
seconds=$((minutes * 60))
status=0

if [ "$mode" = afl ]; then
  tools=$out/tools
  [ -x "$tools/sharpfuzz" ] || dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null
  # Instrumented code only runs under afl-fuzz, so it gets a copy of its own; seeds and replays use the plain build.
  afl_bin=$out/afl-bin
  rm -rf "$afl_bin"; cp -r "$bin" "$afl_bin"
  # The assemblies that hold the decoders; the framework's own JSON and XML readers stay as they are.
  for dll in GameData Protocol Engine Game; do
    "$tools/sharpfuzz" "$afl_bin/$dll.dll" >/dev/null
  done
fi

for t in "${targets[@]}"; do
  dir=$out/$t
  rm -rf "$dir"; mkdir -p "$dir"
  if [ "$mode" = afl ]; then
    dotnet "$bin/Fuzz.dll" seeds "$t" "$dir/in" >/dev/null
    dotnet "$bin/Fuzz.dll" dict "$t" "$dir/tokens.dict"
    echo "== $t: afl-fuzz for $minutes min"
    AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 \
      afl-fuzz -i "$dir/in" -o "$dir/afl" -t 10000 -m none -V "$seconds" -x "$dir/tokens.dict" -- dotnet "$afl_bin/Fuzz.dll" afl "$t" \
      > "$dir/afl.log" 2>&1 || { echo "afl-fuzz failed, see $dir/afl.log"; tail -20 "$dir/afl.log"; status=1; continue; }
    stats=$dir/afl/default/fuzzer_stats
    crashes=$(find "$dir/afl/default/crashes" -type f -name 'id:*' 2>/dev/null | wc -l)
    hangs=$(find "$dir/afl/default/hangs" -type f -name 'id:*' 2>/dev/null | wc -l)
    echo "$t: $(grep -E '^execs_done' "$stats" | awk '{print $3}') inputs, $(grep -E '^corpus_count' "$stats" | awk '{print $3}') in the corpus, edges found $(grep -E '^edges_found' "$stats" | awk '{print $3}'), $crashes crashes, $hangs hangs"
    if [ "$crashes" -gt 0 ] || [ "$hangs" -gt 0 ]; then
      status=1
      for f in "$dir"/afl/default/crashes/id:* "$dir"/afl/default/hangs/id:*; do
        [ -f "$f" ] && { echo "-- $f"; dotnet "$bin/Fuzz.dll" repro "$t" "$f" | head -5 || true; }
      done
    fi
  else
    echo "== $t: in-process mutator for $minutes min"
    dotnet "$bin/Fuzz.dll" run "$t" --seconds "$seconds" --seed "${FUZZ_SEED:-$RANDOM}" --findings "$dir" || status=1
  fi
done
exit $status
