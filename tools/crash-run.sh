#!/usr/bin/env bash
# Crash run: starts the headless game with the autoplay bot on one save folder, kills it with SIGKILL at a
# random moment, and checks the save after every kill: the game started and opened the store, every record
# parses (--check-save), and the reopened state is exactly the one of the last "[Store] Flush #{seq} keys={n}
# digest={hex}" line the killed game logged. Repeats CYCLES times and prints the counts.
#
#   tools/crash-run.sh [CYCLES]        (default 200)
#
# Environment: GAME (the built Timberhaul.dll; default the Release build), CRASH_SEED (seed of the kill
# moments, default 1), CRASH_MAX_DELAY_MS (latest kill after the store opened, default 2500), KEEP=1 keeps
# the work folder. Exit status 0 only when nothing was lost or torn and every start succeeded.
set -uo pipefail
cd "$(dirname "$0")/.."

cycles=${1:-200}
game=${GAME:-src/Timberhaul.Desktop/bin/Release/net10.0/Timberhaul.dll}
max_delay_ms=${CRASH_MAX_DELAY_MS:-2500}
RANDOM=${CRASH_SEED:-1}
# The checks count a launch's lines from where the last one ended, so the log must not rotate during the run.
export TIMBERHAUL_LOG_MAX_MB=100000

if [ ! -f "$game" ]; then
  echo "crash-run: $game is not built (dotnet build -c Release first, or set GAME)" >&2
  exit 2
fi

work=$(mktemp -d)
save="$work/save"
log="$save/logs/timberhaul.log"
if [ "${KEEP:-0}" != 1 ]; then trap 'rm -rf "$work"' EXIT; else echo "crash-run: work folder $work"; fi

runs=0 clean=0 lost=0 torn=0 failed_starts=0 mismatches=0 unlogged=0 reopen_mismatches=0
expected_open=""   # the flush sequence the next start must report opening

lines_in() { if [ -f "$1" ]; then wc -l < "$1"; else echo 0; fi; }

for ((cycle = 1; cycle <= cycles; cycle++)); do
  runs=$((runs + 1))
  before=$(lines_in "$log")
  dotnet "$game" --headless --autoplay --seconds 1000000 --seed "$cycle" --save-dir "$save" \
    > "$work/run.out" 2> "$work/run.err" &
  pid=$!

  # The game has started when this launch's log shows the store opened (the log reaches the file with the
  # first flush line, which is flushed at once).
  opened=""
  for ((wait = 0; wait < 600; wait++)); do
    opened=$(tail -n +"$((before + 1))" "$log" 2>/dev/null | grep -a -m1 -o '\[Store\] Opened .*last flush #[0-9]*' || true)
    [ -n "$opened" ] && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.05
  done

  if [ -z "$opened" ]; then
    failed_starts=$((failed_starts + 1))
    kill -9 "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    echo "cycle $cycle: the game did not start (exit $?); stderr:" >&2
    tail -5 "$work/run.err" >&2
    continue
  fi

  opened_seq=${opened##*#}
  if [ -n "$expected_open" ] && [ "$opened_seq" != "$expected_open" ]; then
    reopen_mismatches=$((reopen_mismatches + 1))
    echo "cycle $cycle: the game opened flush #$opened_seq, the check before saw #$expected_open" >&2
  fi

  # Kill at a random moment of play.
  delay_ms=$(( (RANDOM * 32768 + RANDOM) % (max_delay_ms + 1) ))
  sleep "$(printf '%d.%03d' $((delay_ms / 1000)) $((delay_ms % 1000)))"
  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null

  # Only whole lines count: a line cut off by the kill has no full 64-digit digest.
  last=$(grep -aoE '\[Store\] Flush #[0-9]+ keys=[0-9]+ digest=[0-9a-f]{64}' "$log" | tail -1)
  logged_seq=0 logged_digest=""
  if [ -n "$last" ]; then
    logged_seq=$(sed -E 's/.*Flush #([0-9]+) .*/\1/' <<< "$last")
    logged_digest=$(sed -E 's/.*digest=([0-9a-f]+).*/\1/' <<< "$last")
  fi

  check_status=0
  dotnet "$game" --check-save --save-dir "$save" > "$work/check.out" 2> "$work/check.err" || check_status=$?
  seq=$(sed -n 's/^last flush: //p' "$work/check.out")
  digest=$(sed -n 's/^digest: //p' "$work/check.out")
  failed=$(sed -n 's/^records failed: //p' "$work/check.out")
  moved=$(sed -n 's/^moved aside: //p' "$work/check.out")
  if [ -z "$seq" ]; then
    torn=$((torn + 1))
    echo "cycle $cycle: the store did not open (exit $check_status): $(head -3 "$work/check.err")" >&2
    expected_open=""
    continue
  fi

  expected_open=$seq
  ok=1
  if [ "${failed:-0}" != 0 ] || [ "$moved" = yes ] || [ "$check_status" != 0 ]; then
    torn=$((torn + 1)); ok=0
    echo "cycle $cycle: unreadable records: $(cat "$work/check.err")" >&2
  fi

  if [ "$seq" = "$logged_seq" ]; then
    if [ "$digest" != "$logged_digest" ]; then
      mismatches=$((mismatches + 1)); ok=0
      echo "cycle $cycle: flush #$seq reopened with digest $digest, logged $logged_digest" >&2
    fi
  elif [ "$seq" -lt "$logged_seq" ]; then
    lost=$((lost + logged_seq - seq)); ok=0
    echo "cycle $cycle: logged flush #$logged_seq but the save holds #$seq" >&2
  elif [ "$seq" -eq $((logged_seq + 1)) ]; then
    # The kill fell between the commit and its log line: nothing is lost, the state is one flush newer.
    unlogged=$((unlogged + 1))
  else
    mismatches=$((mismatches + 1)); ok=0
    echo "cycle $cycle: the save holds flush #$seq, far past the logged #$logged_seq" >&2
  fi

  [ "$ok" = 1 ] && clean=$((clean + 1))
done

errors=$(grep -c ' ERROR ' "$log" 2>/dev/null || true)
echo "runs: $runs"
echo "clean restarts: $clean"
echo "failed starts: $failed_starts"
echo "flushes lost: $lost"
echo "torn or unparsable records: $torn"
echo "digest mismatches: $mismatches"
echo "reopen mismatches: $reopen_mismatches"
echo "kills between commit and log line: $unlogged"
echo "last flush: ${expected_open:-none}"
echo "error lines in the log: ${errors:-0}"
if [ "$failed_starts" = 0 ] && [ "$lost" = 0 ] && [ "$torn" = 0 ] && [ "$mismatches" = 0 ] && [ "$reopen_mismatches" = 0 ]; then
  echo "crash run passed"
  exit 0
fi

echo "crash run FAILED"
exit 1
