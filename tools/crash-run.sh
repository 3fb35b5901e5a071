#!/usr/bin/env bash
# Crash run: starts the headless game with the autoplay bot on one save folder, kills it with SIGKILL, and
# checks the save after every kill: every record parses (--check-save), the reopened state is exactly the one
# of the last "[Store] Flush #{seq} keys={n} digest={hex}" line the killed game logged, the progress (island,
# coins, trees felled) never goes back, and the run logged no error line. The kills fall at random moments of
# play, where backups run every few game seconds (so some land in a backup), and, in every tenth cycle each,
# during start-up (before the store may have opened) and during the repair of a save truncated to half just
# before the start. Repeats CYCLES times and prints the counts.
#
#   tools/crash-run.sh [CYCLES]        (default 200)
#
# Environment: GAME (the built Timberhaul.dll; default the Release build), CRASH_SEED (seed of the kill
# moments, default 1), CRASH_MAX_DELAY_MS (latest kill after the store opened, default 2500), KEEP=1 keeps
# the work folder. Exit status 0 only when nothing was lost, torn or reset, no error line was logged and every
# start succeeded.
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
startup_kills=0 repair_kills=0 repairs=0 backup_kills=0 resets=0 error_lines=0 field_resets=0
expected_open=""                      # the flush sequence the next start must report opening
flush_base_line=0 flush_base_seq="" flush_base_digest=""   # where the log's flush lines start to count
prev_level="" prev_coins="" prev_felled=""   # progress seen by the last check

lines_in() { if [ -f "$1" ]; then wc -l < "$1"; else echo 0; fi; }
sleep_ms() { sleep "$(printf '%d.%03d' $(($1 / 1000)) $(($1 % 1000)))"; }
random_ms() { echo $(( (RANDOM * 32768 + RANDOM) % ($1 + 1) )); }

for ((cycle = 1; cycle <= cycles; cycle++)); do
  runs=$((runs + 1))
  mode=play
  if ((cycle % 10 == 4)); then mode=startup; fi
  if ((cycle % 10 == 8)) && [ -f "$save/save.db" ] && compgen -G "$save/backups/save-*.db" > /dev/null; then mode=repair; fi

  if [ "$mode" = repair ]; then
    # A save torn in half by a faulty disk: the next start must move it aside and restore.
    size=$(stat -c %s "$save/save.db")
    truncate -s $((size / 2)) "$save/save.db"
    rm -f "$save/save.db-wal" "$save/save.db-shm"
  fi

  before=$(lines_in "$log")
  dotnet "$game" --headless --autoplay --seconds 1000000 --seed "$cycle" --save-dir "$save" --backup-interval 5 \
    > "$work/run.out" 2> "$work/run.err" &
  pid=$!

  opened=""
  if [ "$mode" = play ]; then
    # The game has started when this launch's log shows the store opened.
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

    sleep_ms "$(random_ms "$max_delay_ms")"
  else
    # Start-up and repair: the kill comes within the first moments after the process started.
    sleep_ms "$(random_ms 700)"
  fi

  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  # A copy left half-written means the kill fell inside a backup (the game drops such copies itself later).
  if compgen -G "$save/backups/*.tmp" > /dev/null; then
    backup_kills=$((backup_kills + 1))
    rm -f "$save"/backups/*.tmp
  fi
  case $mode in
    startup) startup_kills=$((startup_kills + 1)) ;;
    repair) repair_kills=$((repair_kills + 1)) ;;
  esac

  run_errors=$(tail -n +"$((before + 1))" "$log" 2>/dev/null | grep -a -c ' ERROR ' || true)
  if [ "${run_errors:-0}" != 0 ]; then
    error_lines=$((error_lines + run_errors))
    echo "cycle $cycle: the run logged $run_errors error lines:" >&2
    tail -n +"$((before + 1))" "$log" | grep -a ' ERROR ' | head -3 >&2
  fi

  # Only whole lines count: a line cut off by the kill has no full 64-digit digest.
  # A repair restores an older flush, so only lines logged since the last repair count.
  last=$(tail -n +"$((flush_base_line + 1))" "$log" 2>/dev/null | grep -aoE '\[Store\] Flush #[0-9]+ keys=[0-9]+ digest=[0-9a-f]{64}' | tail -1)
  logged_seq=${flush_base_seq:-0} logged_digest=${flush_base_digest:-}
  if [ -n "$last" ]; then
    logged_seq=$(sed -E 's/.*Flush #([0-9]+) .*/\1/' <<< "$last")
    logged_digest=$(sed -E 's/.*digest=([0-9a-f]+).*/\1/' <<< "$last")
  fi

  check_status=0
  dotnet "$game" --check-save --save-dir "$save" > "$work/check.out" 2> "$work/check.err" || check_status=$?
  value() { sed -n "s/^$1: //p" "$work/check.out"; }
  seq=$(value 'last flush')
  digest=$(value digest)
  failed=$(value 'records failed')
  moved=$(value 'moved aside')
  level=$(value level) coins=$(value coins) felled=$(value 'trees felled')
  if [ -z "$seq" ]; then
    torn=$((torn + 1))
    echo "cycle $cycle: the store did not open (exit $check_status): $(head -3 "$work/check.err")" >&2
    expected_open=""
    continue
  fi

  expected_open=$seq
  ok=1
  [ "${run_errors:-0}" = 0 ] || ok=0
  if [ "$mode" = repair ]; then
    # The damaged save went aside (in the killed start or in this check) and a backup came back.
    repairs=$((repairs + 1))
    if ! compgen -G "$save/save.db.corrupt-*" > /dev/null || [ "${failed:-0}" != 0 ]; then
      torn=$((torn + 1)); ok=0
      echo "cycle $cycle: the truncated save was not repaired: $(cat "$work/check.err")" >&2
    fi
    flush_base_line=$(lines_in "$log") flush_base_seq=$seq flush_base_digest=$digest
    # The store says so itself when nothing could be recovered; coins of 0 on the first island alone are no
    # proof, as a backup may have been taken just after the bot spent its last coin.
    if { tail -n +"$((before + 1))" "$log" 2>/dev/null; cat "$work/check.out" "$work/check.err"; } | grep -a -q 'a new game starts'; then
      resets=$((resets + 1)); ok=0
      echo "cycle $cycle: the repair started a new game though backups existed" >&2
    fi
    prev_level=$level prev_coins=$coins prev_felled=$felled
    [ "$ok" = 1 ] && clean=$((clean + 1))
    continue
  fi

  if [ "${failed:-0}" != 0 ] || [ "$moved" = yes ] || [ "$check_status" != 0 ]; then
    torn=$((torn + 1)); ok=0
    echo "cycle $cycle: unreadable records: $(cat "$work/check.err")" >&2
  fi

  if [ "$seq" = "$logged_seq" ]; then
    # Before the first flush of the run there is no logged digest to hold the reopened state to.
    if [ -n "$logged_digest" ] && [ "$digest" != "$logged_digest" ]; then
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

  # Progress only grows: the island never goes back and the trees felled on one island never fall, except
  # where the game meant it: a start after a start that was cut short gives the island a fresh tree field
  # ("IsOldVersion || isLastEarlyQuit" in the log). Coins may fall, since the bot spends them on upgrades;
  # the digest check above already proves the reopened coins are the last flushed ones.
  restarted_field=$(tail -n +"$((before + 1))" "$log" 2>/dev/null | grep -a -c 'IsOldVersion || isLastEarlyQuit' || true)
  if [ "${restarted_field:-0}" != 0 ]; then
    field_resets=$((field_resets + 1))
    prev_felled=0
  fi

  if [ -n "$prev_level" ]; then
    if ! python3 - "$prev_level" "$level" "$prev_coins" "$coins" "$prev_felled" "$felled" <<'EOF'
import sys
pl, l, pc, c, pf, f = sys.argv[1:]
pl, l, pf, f = int(pl), int(l), int(pf), int(f)
ok = l > pl or (l == pl and f >= pf)
sys.exit(0 if ok else 1)
EOF
    then
      resets=$((resets + 1)); ok=0
      echo "cycle $cycle: progress went back: island $prev_level -> $level, coins $prev_coins -> $coins, trees felled $prev_felled -> $felled" >&2
    fi
  fi

  prev_level=$level prev_coins=$coins prev_felled=$felled
  [ "$ok" = 1 ] && clean=$((clean + 1))
done

echo "runs: $runs"
echo "clean restarts: $clean"
echo "failed starts: $failed_starts"
echo "kills during start-up: $startup_kills"
echo "kills during a repair: $repair_kills (repairs checked: $repairs)"
echo "kills during a backup: $backup_kills"
echo "flushes lost: $lost"
echo "torn or unparsable records: $torn"
echo "digest mismatches: $mismatches"
echo "reopen mismatches: $reopen_mismatches"
echo "progress resets: $resets"
echo "fresh tree fields after a cut-short start (meant): $field_resets"
echo "error lines in the log: $error_lines"
echo "kills between commit and log line: $unlogged"
echo "last flush: ${expected_open:-none}"
echo "progress: island ${prev_level:-?}, coins ${prev_coins:-?}, trees felled ${prev_felled:-?}"
if [ "$failed_starts" = 0 ] && [ "$lost" = 0 ] && [ "$torn" = 0 ] && [ "$mismatches" = 0 ] && [ "$reopen_mismatches" = 0 ] \
  && [ "$resets" = 0 ] && [ "$error_lines" = 0 ]; then
  echo "crash run passed"
  exit 0
fi

echo "crash run FAILED"
exit 1
