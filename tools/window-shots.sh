#!/usr/bin/env bash
# Screenshots of a run, the level-up screen and the pause screen at four window shapes, each in an
# Xvfb screen of the window's size: tools/window-shots.sh [OUTDIR] (default /tmp/gv-shots).
# Each shot is a fresh save on map 0 with seed 1; Esc at frame 240 closes the launch advertisement, the run shot walks right and takes the first card (1) at frame 420,
# then frame 400 opens the screen (Esc: pause, F9 with --dev: level-up); the shot is frame 480.
set -euo pipefail
out=${1:-/tmp/gv-shots}
root="$(cd "$(dirname "$0")/.." && pwd)"
dll="$root/src/Desktop/bin/Release/net10.0/GlimmerVigil.Desktop.dll"
[ -f "$dll" ] || dotnet build -c Release "$root/src/Desktop" >/dev/null
work=$(mktemp -d)
mkdir -p "$out"
printf '240 key Escape down\n242 key Escape up\n300 key D down\n420 key D1 down\n422 key D1 up\n' > "$work/run.txt"
printf '240 key Escape down\n242 key Escape up\n400 key Escape down\n402 key Escape up\n' > "$work/pause.txt"
printf '240 key Escape down\n242 key Escape up\n400 key F9 down\n402 key F9 up\n' > "$work/levelup.txt"
for size in 540x960 1280x720 1920x1080 400x900; do
  for what in run pause levelup; do
    data="$work/$what-$size"; mkdir -p "$data"
    # No advertisement on regaining focus: the shot is of the game, not of an advertisement.
    echo '{ "AdSetting_ResumeGame": 0 }' > "$data/remote_config.json"
    dev=""; [ "$what" = levelup ] && dev="--dev"
    xvfb-run -a -s "-screen 0 ${size}x24" dotnet "$dll" --map 0 --seed 1 --frames 480 \
      --window-size "$size" --data-dir "$data" --input-script "$work/$what.txt" $dev \
      --screenshot "$out/$what-$size.png" >/dev/null 2>&1 &
  done
  wait
done
rm -rf "$work"
ls "$out"
