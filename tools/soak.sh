#!/usr/bin/env bash
# Soak test: N headless autoplay runs of a full night (1200 s) on different maps and seeds, in
# parallel, each with its own fresh save folder. One line per run, then a summary. Fails (exit 1)
# when any run logs an error, crashes, times out or writes no summary.
#
#   tools/soak.sh [-n RUNS] [-j PARALLEL] [-s FIRST_SEED] [-m MAPS] [-f FRAMES] [-t TIMEOUT_S] [-k]
#
#   -n  runs (default 8)             -j  runs at a time (default: CPUs, at most RUNS)
#   -s  seed of the first run (1)    -m  number of maps to cycle through (10): run i plays map i % MAPS
#   -f  frame limit (90000: the night, its boss fights, the screens that pause it, the win's 3 s and the bot's quit, with room to spare)
#   -t  seconds before a run counts as hung (600)      -k  keep the run folders (else kept only on failure)
set -u

runs=8; jobs=""; seed0=1; maps=10; frames=90000; limit=600; keep=0
while getopts "n:j:s:m:f:t:kh" opt; do
  case $opt in
    n) runs=$OPTARG ;; j) jobs=$OPTARG ;; s) seed0=$OPTARG ;; m) maps=$OPTARG ;;
    f) frames=$OPTARG ;; t) limit=$OPTARG ;; k) keep=1 ;;
    *) sed -n '2,14p' "$0"; exit 2 ;;
  esac
done
for v in "$runs" "$seed0" "$maps" "$frames" "$limit"; do
  [[ $v =~ ^-?[0-9]+$ ]] || { echo "soak: '$v' is not a whole number" >&2; exit 2; }
done
(( runs >= 1 && maps >= 1 )) || { echo "soak: need at least one run and one map" >&2; exit 2; }
[[ -z $jobs ]] && jobs=$(nproc 2>/dev/null || echo 4)
(( jobs > runs )) && jobs=$runs

root=$(cd "$(dirname "$0")/.." && pwd)
echo "soak: building the game (Release)..."
if ! dotnet build -c Release "$root/src/Desktop" -v q -nologo > /tmp/soak-build.$$ 2>&1; then
  cat /tmp/soak-build.$$ >&2; rm -f /tmp/soak-build.$$; echo "soak: build failed" >&2; exit 1
fi
rm -f /tmp/soak-build.$$
dll="$root/src/Desktop/bin/Release/net10.0/GlimmerVigil.Desktop.dll"
work=$(mktemp -d "${TMPDIR:-/tmp}/glimmer-soak.XXXXXX")
echo "soak: $runs runs, $jobs at a time, maps 0-$((maps - 1)), seeds $seed0-$((seed0 + runs - 1)), folders in $work"

# One value of the indented summary ("key": value,) — the first one of that name.
field() { sed -n "s/^ *\"$1\": \"\{0,1\}\([^\",]*\)\"\{0,1\},\{0,1\}$/\1/p" "$2" | head -n 1; }

run_one() {
  local i=$1 map=$(( $1 % maps )) seed=$(( seed0 + $1 )) dir="$work/run$1"
  mkdir -p "$dir/data"
  timeout "$limit" dotnet "$dll" --headless --autoplay --map "$map" --seed "$seed" --frames "$frames" \
    --data-dir "$dir/data" --stats "$dir/stats.json" > "$dir/out.log" 2>&1
  echo $? > "$dir/exit"
}

start=$(date +%s)
running=0
for (( i = 0; i < runs; i++ )); do
  run_one "$i" &
  running=$(( running + 1 ))
  if (( running >= jobs )); then wait -n; running=$(( running - 1 )); fi
done
wait
elapsed=$(( $(date +%s) - start ))

failed=0; wins=0; deaths=0; quits=0; maxwall=0
printf '%-4s %-4s %-6s %-6s %-7s %-6s %-6s %-6s %-6s %-7s %-5s %-8s %s\n' \
  run map seed exit result second kills level peak wall gen0 errors verdict
for (( i = 0; i < runs; i++ )); do
  dir="$work/run$i"; s="$dir/stats.json"; code=$(cat "$dir/exit" 2>/dev/null || echo "?")
  verdict=ok
  if [[ ! -s $s ]]; then
    verdict="no summary"
    result="-"; second="-"; kills="-"; level="-"; peak="-"; wall="-"; gen0="-"; errors="-"
  else
    result=$(field result "$s"); second=$(field runSecond "$s"); kills=$(field kills "$s")
    level=$(field level "$s"); peak=$(field peakLiveEnemies "$s"); wall=$(field wallSeconds "$s")
    gen0=$(field gen0 "$s"); errors=$(field errorsLogged "$s")
    [[ $errors != 0 ]] && verdict="errors logged"
    awk -v w="$wall" -v m="$maxwall" 'BEGIN { exit !(w > m) }' && maxwall=$wall
  fi
  [[ $code == 124 ]] && verdict="hung (killed after ${limit}s)"
  [[ $code != 0 && $code != 124 ]] && verdict="crashed (exit $code)"
  grep -q "Unhandled exception" "$dir/out.log" 2>/dev/null && verdict="crashed (unhandled exception)"
  case $result in win) wins=$((wins + 1)) ;; death) deaths=$((deaths + 1)) ;; *) quits=$((quits + 1)) ;; esac
  if [[ $verdict != ok ]]; then
    failed=$((failed + 1))
    grep -m 3 -i "error" "$dir/out.log" | sed "s/^/      run $i: /"
  fi
  printf '%-4s %-4s %-6s %-6s %-7s %-6s %-6s %-6s %-6s %-7s %-5s %-8s %s\n' \
    "$i" "$(( i % maps ))" "$(( seed0 + i ))" "$code" "$result" "$second" "$kills" "$level" "$peak" "$wall" "$gen0" "$errors" "$verdict"
done

echo "soak: $((runs - failed))/$runs passed; $wins won, $deaths died, $quits stopped by the frame limit; slowest run ${maxwall}s, all in ${elapsed}s"
if (( failed > 0 )); then
  echo "soak: FAILED; run folders kept in $work" >&2
  exit 1
fi
(( keep )) && echo "soak: run folders kept in $work" || rm -rf "$work"
exit 0
