#!/usr/bin/env bash
# The real window driven from outside, as a player would, with a screenshot after each step
# (needs xvfb-run, xdotool and ImageMagick's import):
#   tools/xdotool-walks.sh keys    [OUTDIR]  keyboard only: launch -> home -> map 2 -> start -> Esc ->
#                                            settings -> Vietnamese -> back -> resume -> leave the run ->
#                                            quit with confirmation
#   tools/xdotool-walks.sh controls [OUTDIR] keyboard only: settings -> Controls -> Move up -> P (refused)
#                                            -> I (bound) -> Reset -> back; copies settings.json
#   tools/xdotool-walks.sh drag    [OUTDIR]  mouse: press and drag up-left, right, then down
# OUTDIR defaults to /tmp/gv-walk-<walk>. Each walk starts from a fresh save that is past the
# tutorial (a headless run started with --map counts it as done); the keys walk opens map 2 with
# the developer key F7 (ten minutes of play).
set -euo pipefail
walk=${1:?keys, controls or drag}
out=${2:-/tmp/gv-walk-$walk}
root="$(cd "$(dirname "$0")/.." && pwd)"
dll="$root/src/Desktop/bin/Release/net10.0/GlimmerVigil.Desktop.dll"
[ -n "${GV_IN_XVFB:-}" ] || dotnet build -c Release "$root/src/Desktop" >/dev/null
if [ -z "${GV_IN_XVFB:-}" ]; then
  GV_IN_XVFB=1 exec xvfb-run -a -s '-screen 0 1280x1024x24' "$0" "$walk" "$out"
fi
rm -rf "$out"; mkdir -p "$out"
data="$out/data"
dotnet "$dll" --headless --map 0 --frames 30 --data-dir "$data" > "$out/prep.log" 2>&1
case $walk in
  keys) args=(--dev) ;;
  controls) args=() ;;
  drag) args=(--map 0 --seed 7) ;;
  *) echo "unknown walk $walk" >&2; exit 2 ;;
esac
dotnet "$dll" "${args[@]}" --data-dir "$data" --window-size 540x960 > "$out/game.log" 2>&1 &
pid=$!
sleep 4
wid=$(xdotool search --sync --name "Glimmer" | head -1)
xdotool windowfocus --sync "$wid" 2>/dev/null || true
log="$data/logs/game.log"
n=0
shot() { n=$((n+1)); import -window "$wid" "$out/$(printf %02d $n)-$1.png"; echo "$(printf %02d $n)-$1"; }
k() { for key in "$@"; do xdotool key "$key"; sleep 0.45; done; sleep 0.5; }
# Level-up choices still open (offered in the log but not yet taken) are taken with the 1 key.
choices() {
  for _ in 1 2 3 4; do
    offered=$(grep -c "Level-up choice: S" "$log" || true); took=$(grep -c "Level-up choice: took" "$log" || true)
    [ "$offered" -gt "$took" ] || break
    sleep 0.6; xdotool key 1; sleep 1.2
  done
}
shot launch
sleep 1; k Escape                       # the launch advertisement may close after 2 s
case $walk in
  keys)
    shot home
    k F7; shot map2-unlocked
    k Right; shot focus-next-map
    k Return; sleep 1; shot map2-chosen
    k Down; shot focus-start
    k Return; sleep 5; shot run-first-choice
    choices; sleep 0.3; shot run
    k Escape; shot pause
    k Down; shot focus-settings
    k Return; shot settings
    k Down Down Down Down; shot focus-language
    k Return; shot language-list
    k Down; shot focus-vietnamese
    k Return; shot vietnamese
    k Escape; shot back-to-pause
    k Escape; sleep 1; shot resumed
    choices; k Escape; shot pause-again
    k Down Down Down; shot focus-home
    k Return; shot leave-run-question
    k Left; shot focus-leave
    k Return; sleep 4; shot home-again
    k Escape; shot quit-question
    k Left; shot focus-quit
    k Return; sleep 2
    ;;
  controls)
    k Up Right; shot focus-settings-button
    k Return; shot settings
    k Down Down Down Down Down Down Down; shot focus-controls
    k Return; shot controls
    k Return; shot waiting-for-move-up
    k p; shot refused-p-is-pause
    k Return; k i; shot bound-i
    cp "$data/settings.json" "$out/settings-after-binding.json"
    k Tab Tab Tab Tab Tab Tab; shot focus-reset
    k Return; shot reset
    k Escape; shot back-to-settings
    k Escape; shot back-home
    cp "$data/settings.json" "$out/settings-after-reset.json"
    ;;
  drag)
    drag() { # name dx dy: press in the middle of the world and drag by (dx, dy) window pixels
      choices
      xdotool mousemove --window "$wid" 270 560 mousedown 1; sleep 0.2
      xdotool mousemove --window "$wid" $((270 + $2)) $((560 + $3)); sleep 0.6; shot "$1-0.6s"
      sleep 0.9; shot "$1-1.5s"
      xdotool mouseup 1; sleep 0.3
    }
    choices; shot before-drag
    drag up-left -80 -80
    drag right 90 0
    drag down 0 90
    shot released
    ;;
esac
if kill -0 $pid 2>/dev/null; then kill $pid; wait $pid 2>/dev/null || true; echo "stopped the game"
else wait $pid && echo "the game quit by itself (exit 0)"; fi
tail -n 2 "$log"
