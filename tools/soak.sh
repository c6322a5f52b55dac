#!/usr/bin/env bash
# Soak test: N headless autoplay runs on different maps and seeds, in parallel, each with its own
# fresh save folder. Each run is one process playing NIGHTS full nights (1200 s) of its map: the
# bot goes home after each result and starts the next (--nights). One line per run, then a
# summary. Fails (exit 1) when any run logs an error, crashes, times out, writes no summary, plays
# fewer nights than asked, or ends with more event handlers, pooled objects, live objects or
# scheduled calls at home than after its first night (something of an earlier night left behind).
#
#   tools/soak.sh [-n RUNS] [-N NIGHTS] [-j PARALLEL] [-s FIRST_SEED] [-m MAPS] [-f FRAMES] [-t TIMEOUT_S] [-b DLL] [-k]
#
#   -n  runs (default 8)             -N  nights per run (1)      -j  runs at a time (default: CPUs, at most RUNS)
#   -s  seed of the first run (1)    -m  number of maps to cycle through (10): run i plays map i % MAPS
#   -f  frame limit per night (90000: the night, its boss fights, the screens that pause it, the win's 3 s and the way home, with room to spare)
#   -t  seconds a night may take before a run counts as hung (600)      -k  keep the run folders (else kept only on failure)
#   -b  play this build of GlimmerVigil.Desktop.dll instead of building the checkout
set -u

runs=8; nights=1; jobs=""; seed0=1; maps=10; frames=90000; limit=600; keep=0; dll=""
while getopts "n:N:j:s:m:f:t:b:kh" opt; do
  case $opt in
    n) runs=$OPTARG ;; N) nights=$OPTARG ;; j) jobs=$OPTARG ;; s) seed0=$OPTARG ;; m) maps=$OPTARG ;;
    f) frames=$OPTARG ;; t) limit=$OPTARG ;; b) dll=$OPTARG ;; k) keep=1 ;;
    *) sed -n '2,16p' "$0"; exit 2 ;;
  esac
done
for v in "$runs" "$nights" "$seed0" "$maps" "$frames" "$limit"; do
  [[ $v =~ ^-?[0-9]+$ ]] || { echo "soak: '$v' is not a whole number" >&2; exit 2; }
done
(( runs >= 1 && maps >= 1 && nights >= 1 )) || { echo "soak: need at least one run, one night and one map" >&2; exit 2; }
command -v jq > /dev/null || { echo "soak: needs jq to read the summaries" >&2; exit 2; }
[[ -z $jobs ]] && jobs=$(nproc 2>/dev/null || echo 4)
(( jobs > runs )) && jobs=$runs

root=$(cd "$(dirname "$0")/.." && pwd)
if [[ -z $dll ]]; then
  echo "soak: building the game (Release)..."
  if ! dotnet build -c Release "$root/src/Desktop" -v q -nologo > /tmp/soak-build.$$ 2>&1; then
    cat /tmp/soak-build.$$ >&2; rm -f /tmp/soak-build.$$; echo "soak: build failed" >&2; exit 1
  fi
  rm -f /tmp/soak-build.$$
  dll="$root/src/Desktop/bin/Release/net10.0/GlimmerVigil.Desktop.dll"
fi
[[ -f $dll ]] || { echo "soak: no game at $dll" >&2; exit 2; }
work=$(mktemp -d "${TMPDIR:-/tmp}/glimmer-soak.XXXXXX")
echo "soak: $runs runs of $nights night(s), $jobs at a time, maps 0-$((maps - 1)), seeds $seed0-$((seed0 + runs - 1)), folders in $work"

run_one() {
  local i=$1 map=$(( $1 % maps )) seed=$(( seed0 + $1 )) dir="$work/run$1"
  mkdir -p "$dir/data"
  timeout $(( limit * nights )) dotnet "$dll" --headless --autoplay --map "$map" --seed "$seed" \
    --nights "$nights" --frames $(( frames * nights )) \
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

# The run's line: nights won and died, the last night's second, kills and level over all nights,
# peak creeps, wall seconds, gen-0 collections, errors, then first→last night at home.
per_run='
  (.nights // []) as $n
  | [ ($n | length),
      ([$n[] | select(.result == "win")] | length),
      ([$n[] | select(.result == "death")] | length),
      (if ($n | length) > 0 then $n[-1].runSecond else .game.runSecond end),
      ([$n[].kills // 0] | add // 0),
      ([$n[].level // 0] | max // 0),
      ([$n[].peakLiveEnemies // 0] | max // 0),
      .wallSeconds, .gc.gen0, .errorsLogged,
      (if ($n | length) > 0 then "\($n[0].eventListeners)>\($n[-1].eventListeners)" else "-" end),
      (if ($n | length) > 0 then "\($n[0].pooledObjects)>\($n[-1].pooledObjects)" else "-" end),
      (if ($n | length) > 0 then "\($n[0].liveObjects)>\($n[-1].liveObjects)" else "-" end),
      (if ($n | length) > 0 then "\($n[0].managedHeapMB)>\($n[-1].managedHeapMB)" else "-" end),
      (if ($n | length) > 0 then "\($n[0].workingSetMB)>\($n[-1].workingSetMB)" else "-" end),
      (if ($n | length) > 1 then
         ([ "eventListeners", "pooledObjects", "liveObjects", "scheduledCalls", "coroutines", "tweens" ]
          | map(select($n[-1][.] > $n[0][.])) | join(",")) else "" end)
    ] | map(tostring) | join(" ")'

failed=0; wins=0; deaths=0; played=0; maxwall=0
fmt='%-4s %-4s %-6s %-5s %-7s %-6s %-7s %-5s %-5s %-7s %-5s %-6s %-9s %-9s %-9s %-11s %-11s %s\n'
printf "$fmt" run map seed exit nights second kills level peak wall gen0 errors listeners pooled live heapMB wsMB verdict
for (( i = 0; i < runs; i++ )); do
  dir="$work/run$i"; s="$dir/stats.json"; code=$(cat "$dir/exit" 2>/dev/null || echo "?")
  verdict=ok
  if [[ ! -s $s ]] || ! line=$(jq -r "$per_run" "$s" 2>/dev/null); then
    verdict="no summary"; line="0 0 0 - - - - - - - - - - - - -"
  fi
  read -r n w d second kills level peak wall gen0 errors listeners pooled live heap ws grew <<< "$line"
  if [[ $verdict == ok ]]; then
    [[ $errors != 0 ]] && verdict="errors logged"
    (( n < nights )) && verdict="played $n of $nights nights"
    [[ -n ${grew:-} ]] && verdict="grew over the nights: $grew"
    awk -v w="$wall" -v m="$maxwall" 'BEGIN { exit !(w > m) }' && maxwall=$wall
  fi
  [[ $code == 124 ]] && verdict="hung (killed after $(( limit * nights ))s)"
  [[ $code != 0 && $code != 124 ]] && verdict="crashed (exit $code)"
  grep -q "Unhandled exception" "$dir/out.log" 2>/dev/null && verdict="crashed (unhandled exception)"
  wins=$((wins + w)); deaths=$((deaths + d)); played=$((played + n))
  if [[ $verdict != ok ]]; then
    failed=$((failed + 1))
    grep -m 3 -i "error" "$dir/out.log" | sed "s/^/      run $i: /"
  fi
  printf "$fmt" "$i" "$(( i % maps ))" "$(( seed0 + i ))" "$code" "${n}:${w}w${d}d" "$second" "$kills" "$level" "$peak" "$wall" "$gen0" "$errors" \
    "$listeners" "$pooled" "$live" "$heap" "$ws" "$verdict"
done

echo "soak: $((runs - failed))/$runs runs passed; $played of $((runs * nights)) nights played, $wins won, $deaths died; slowest run ${maxwall}s, all in ${elapsed}s"
if (( failed > 0 )); then
  echo "soak: FAILED; run folders kept in $work" >&2
  exit 1
fi
(( keep )) && echo "soak: run folders kept in $work" || rm -rf "$work"
exit 0
