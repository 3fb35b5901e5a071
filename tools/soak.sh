#!/usr/bin/env bash
# Soak run: the headless game with the autoplay bot for a long stretch of game time (default two hours),
# then three checks: no error lines (log file and console), memory steady (the working set at the end within
# SOAK_TOLERANCE_PCT, default 10, of the one after the first game minute, as the run reports it), and the
# save intact (--check-save parses every record, and a restart opens the same state and plays on).
#
#   tools/soak.sh [GAME_SECONDS]       (default 7200)
#
# Environment: GAME (the built Timberhaul.dll; default the Release build), SOAK_SEED (default 1),
# KEEP=1 keeps the work folder. Exit status 0 only when every check passed.
set -uo pipefail
cd "$(dirname "$0")/.."

seconds=${1:-7200}
game=${GAME:-src/Timberhaul.Desktop/bin/Release/net10.0/Timberhaul.dll}
tolerance=${SOAK_TOLERANCE_PCT:-10}
seed=${SOAK_SEED:-1}

if [ ! -f "$game" ]; then
  echo "soak: $game is not built (dotnet build -c Release first, or set GAME)" >&2
  exit 2
fi

work=$(mktemp -d)
save="$work/save"
if [ "${KEEP:-0}" != 1 ]; then trap 'rm -rf "$work"' EXIT; else echo "soak: work folder $work"; fi

failures=0
fail() { echo "soak: FAILED: $*" >&2; failures=$((failures + 1)); }

echo "soak: $seconds game seconds of autoplay, seed $seed"
start=$(date +%s)
status=0
# The run is hundreds of times faster than real time, so its first game minute passes before the runtime
# has recompiled the hot code at its higher tier, and that later code growth would read as a leak. Without
# tiering every method is compiled once, fully, as a real-time run has done by its first minute.
DOTNET_TieredCompilation=0 dotnet "$game" --headless --autoplay --seconds "$seconds" --seed "$seed" --save-dir "$save" \
  > "$work/run.out" 2> "$work/run.err" || status=$?
cat "$work/run.out"
echo "soak: the run took $(( $(date +%s) - start )) wall seconds"
[ "$status" = 0 ] || fail "the run exited with $status"

# 1. No error lines.
errors=$(grep -c ' ERROR ' "$save/logs/timberhaul.log" 2>/dev/null || true)
console_errors=$(grep -c '^ERROR ' "$work/run.err" 2>/dev/null || true)
echo "error lines: ${errors:-0} in the log, ${console_errors:-0} on the console"
if [ "${errors:-0}" != 0 ] || [ "${console_errors:-0}" != 0 ]; then
  fail "error lines were logged:"
  grep ' ERROR ' "$save/logs/timberhaul.log" | head -10 >&2
fi

# 2. Memory steady: "working set: A MB after the first minute, B MB at the end (+x %)".
ws=$(sed -n 's/^working set: //p' "$work/run.out")
first=$(sed -E -n 's/^([0-9.]+) MB after the first minute.*/\1/p' <<< "$ws")
last=$(sed -E -n 's/.*, ([0-9.]+) MB at the end.*/\1/p' <<< "$ws")
if [ -z "$first" ] || [ -z "$last" ]; then
  fail "the run reported no working set after its first minute ($ws)"
else
  change=$(awk -v a="$first" -v b="$last" 'BEGIN { printf "%.1f", (b - a) * 100 / a }')
  echo "working set: $first MB after the first minute, $last MB at the end ($change %)"
  if ! awk -v c="$change" -v t="$tolerance" 'BEGIN { exit !(c <= t && c >= -t) }'; then
    fail "the working set moved $change %, more than $tolerance %"
  fi
fi

# 3. The save is intact: every record parses, and a restart opens the same state and plays on.
check_status=0
dotnet "$game" --check-save --save-dir "$save" > "$work/check.out" 2> "$work/check.err" || check_status=$?
cat "$work/check.out"
[ "$check_status" = 0 ] || fail "--check-save found problems: $(cat "$work/check.err")"
seq=$(sed -n 's/^last flush: //p' "$work/check.out")
level=$(sed -n 's/^level: //p' "$work/run.out")
restart_status=0
dotnet "$game" --headless --seconds 10 --seed "$seed" --save-dir "$save" > "$work/restart.out" 2> "$work/restart.err" || restart_status=$?
[ "$restart_status" = 0 ] || fail "the restart exited with $restart_status"
grep -q "\[Store\] Opened .*last flush #$seq\$" "$save/logs/timberhaul.log" || fail "the restart did not open flush #$seq"
restart_level=$(sed -n 's/^level: //p' "$work/restart.out")
[ "$restart_level" = "$level" ] || fail "the restart is on level $restart_level, the soak ended on $level"

if [ "$failures" = 0 ]; then
  echo "soak passed"
  exit 0
fi

echo "soak FAILED ($failures checks)"
exit 1
