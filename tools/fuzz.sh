#!/usr/bin/env bash
# Long fuzz run: N seeded mutations of valid inputs for every parser of outside text (big numbers, the
# network time answer, each saved record, the CSV tables, settings.json, save texts, the command line),
# each parsed and fed on into what uses it. Every parser runs in its own process, side by side; the
# inputs and crashes per parser are printed with the first crash of each.
#
#   tools/fuzz.sh N [SEED]        (N inputs per parser; default 100000, seed 1)
#
# Environment: FUZZ (the built Timberhaul.Fuzz.dll; default the Release build), FUZZ_JOBS (parsers run at
# once, default the number of cores). Exit status 0 only when nothing crashed.
set -uo pipefail
cd "$(dirname "$0")/.."

inputs=${1:-100000}
seed=${2:-1}
fuzz=${FUZZ:-tests/Timberhaul.Fuzz/bin/Release/net10.0/Timberhaul.Fuzz.dll}
jobs=${FUZZ_JOBS:-$(nproc)}

if [ ! -f "$fuzz" ]; then
  echo "fuzz: $fuzz is not built (dotnet build -c Release first, or set FUZZ)" >&2
  exit 2
fi

parsers=$(dotnet "$fuzz" --list)
if [ -z "$parsers" ]; then
  echo "fuzz: could not list the parsers" >&2
  exit 2
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
echo "fuzz: $inputs inputs per parser, seed $seed, $jobs at once"
running=0
for parser in $parsers; do
  dotnet "$fuzz" "$inputs" "$seed" "$parser" > "$work/$parser.txt" 2>&1 &
  running=$((running + 1))
  if [ "$running" -ge "$jobs" ]; then wait -n; running=$((running - 1)); fi
done
wait

crashes=0
for parser in $parsers; do
  grep -E "^$parser: |^  first crash" "$work/$parser.txt" | sed 's/^  first crash: \(.\{0,400\}\).*/  first crash: \1/'
  n=$(sed -n "s/^$parser: [0-9]* inputs, \([0-9]*\) crashes.*/\1/p" "$work/$parser.txt")
  if [ -z "$n" ]; then echo "$parser: did not finish"; tail -5 "$work/$parser.txt"; n=1; fi
  crashes=$((crashes + n))
done

echo "fuzz: $crashes crashes in all"
[ "$crashes" -eq 0 ]
