#!/usr/bin/env bash
# Kill-and-restart loop: a writer that saves the way the game does (records changed during a
# frame, saved when the frame closes) goes on counting from what its store holds, is killed with
# SIGKILL at a random moment, and is started again over the same folder. After every kill the
# stored counter must be at least the last value the writer printed (it prints a frame's value
# once that frame closed) and never below what the store held before: nothing saved is lost and
# nothing goes backwards.
#
#   tools/killloop.sh [-n ROUNDS] [-d FOLDER] [-m MAX_MS]
#
#   -n  kills (default 100)   -d  folder to reuse (default a fresh one under /tmp, removed when all pass)
#   -m  longest time before a kill, in milliseconds (default 1500; each kill waits 20..MAX ms)
set -u

rounds=100; folder=""; max_ms=1500
while getopts "n:d:m:h" opt; do
  case $opt in
    n) rounds=$OPTARG ;; d) folder=$OPTARG ;; m) max_ms=$OPTARG ;;
    *) sed -n '2,12p' "$0"; exit 2 ;;
  esac
done
for v in "$rounds" "$max_ms"; do
  [[ $v =~ ^[0-9]+$ ]] || { echo "killloop: '$v' is not a whole number" >&2; exit 2; }
done
(( max_ms >= 20 )) || { echo "killloop: -m must be at least 20" >&2; exit 2; }

root=$(cd "$(dirname "$0")/.." && pwd)
echo "killloop: building the writer (Release)..."
dotnet build -c Release "$root/tests/StoreCrashChild" -v q -nologo >/dev/null || { echo "killloop: build failed" >&2; exit 1; }
child="$root/tests/StoreCrashChild/bin/Release/net10.0/StoreCrashChild.dll"

made=0
if [[ -z $folder ]]; then folder=$(mktemp -d /tmp/gv-killloop.XXXXXX); made=1; fi
mkdir -p "$folder"
db="$folder/prefs.db"
out="$folder/printed.txt"

check() { dotnet "$child" "$db" --check; }

stored=$(check) || { echo "killloop: the store would not open" >&2; exit 1; }
start_value=$stored
failures=0; lost=0; total_frames=0; min_wait=999999; max_wait=0
for ((r = 1; r <= rounds; r++)); do
  wait_ms=$(( 20 + (RANDOM * 32768 + RANDOM) % (max_ms - 19) ))
  (( wait_ms < min_wait )) && min_wait=$wait_ms
  (( wait_ms > max_wait )) && max_wait=$wait_ms
  : >"$out"
  dotnet "$child" "$db" --resume >"$out" 2>"$folder/stderr.txt" &
  pid=$!
  sleep "$(printf '0.%03d' $((wait_ms % 1000)))"; (( wait_ms >= 1000 )) && sleep $((wait_ms / 1000))
  kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  # Only whole lines count: the last one may have been cut by the kill.
  printed=$(grep -E '^[0-9]+$' "$out" | tail -n 1)
  frames=$(grep -cE '^[0-9]+$' "$out")
  total_frames=$((total_frames + frames))
  now=$(check) || { echo "round $r: the store would not open after the kill" >&2; failures=$((failures + 1)); break; }
  if [[ -n $printed ]] && (( now < printed )); then
    echo "round $r: LOST saved writes: printed $printed, stored $now"; failures=$((failures + 1)); lost=$((lost + printed - now))
  elif (( now < stored )); then
    echo "round $r: WENT BACKWARDS: stored $stored before, $now after"; failures=$((failures + 1))
  fi
  if [[ -s $folder/stderr.txt ]]; then echo "round $r: the writer logged:"; sed 's/^/  /' "$folder/stderr.txt"; failures=$((failures + 1)); fi
  stored=$now
done
aside=$(find "$folder" -name '*.corrupt-*' | wc -l)
echo "killloop: $rounds kills after ${min_wait}-${max_wait} ms, $total_frames frames closed, counter $start_value -> $stored; $failures failures, $lost values lost, $aside stores set aside"
if (( failures > 0 || aside > 0 )); then echo "killloop: FAILED (folder kept: $folder)"; exit 1; fi
(( made )) && rm -rf "$folder"
echo "killloop: passed"
