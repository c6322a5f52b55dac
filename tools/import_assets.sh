#!/usr/bin/env bash
# Copies the art, fonts and sounds the game uses from the shared asset folder into content/.
# Sprite names in the game are their paths under content/sprites without ".png".
set -euo pipefail
src=${1:-"$(cd "$(dirname "$0")/../.." && pwd)/shared/assets"}
dst="$(cd "$(dirname "$0")/.." && pwd)/content"
rl="$src/art/rltiles"
mkdir -p "$dst/sprites" "$dst/fonts" "$dst/audio/sfx" "$dst/audio/music"

# Every tile the asset guide suggests, plus the frame series it mentions and the extra map floors.
picks=$(grep -oE 'art/rltiles/[A-Za-z0-9_/.-]+\.png' "$src/ASSETS.md" | sort -u)
series="effect/zap[0-3] effect/magic_dart[0-5] effect/boomerang[0-3] mon/nonliving/spatial_vortex[1-4]
effect/irradiate[0-3] effect/searing_ray[0-5] mon/nonliving/maelstrom[1-4] mon/nonliving/fire_vortex[1-4]
mon/nonliving/twister[1-4] effect/cloud_fire[0-2] misc/blood/blood_red0[0-9] effect/bolt0[0-8]
dngn/floor/limestone[0-9] dngn/floor/swamp[0-3] dngn/floor/crystal_floor[0-5] dngn/floor/white_marble[0-9]
dngn/floor/pebble_brown[0-8] dngn/floor/grass/grass_flowers_* dngn/floor/grass/grass0-dirt-mix[1-3] dngn/statues/crumbled_column_[1-6]"
# Tiles the game uses beyond the guide's suggestions.
extras="art/rltiles/mon/undead/flying_skull.png art/rltiles/mon/animals/scorpion.png art/rltiles/mon/humanoids/humans/imperial_myrmidon.png"
for f in $picks $extras; do
  rel=${f#art/rltiles/}
  mkdir -p "$dst/sprites/$(dirname "$rel")"
  cp "$src/$f" "$dst/sprites/$rel"
done
for pat in $series; do
  for f in $rl/$pat.png; do
    [ -f "$f" ] || continue
    rel=${f#$rl/}
    mkdir -p "$dst/sprites/$(dirname "$rel")"
    cp "$f" "$dst/sprites/$rel"
  done
done

for font in be-vietnam-pro/BeVietnamPro-Regular.ttf be-vietnam-pro/BeVietnamPro-SemiBold.ttf be-vietnam-pro/BeVietnamPro-Bold.ttf \
            be-vietnam-pro/BeVietnamPro-ExtraBold.ttf bungee/Bungee-Regular.ttf vt323/VT323-Regular.ttf; do
  mkdir -p "$dst/fonts/$(dirname "$font")"
  cp "$src/fonts/$font" "$dst/fonts/$font"
  cp "$src/fonts/$(dirname "$font")/OFL.txt" "$dst/fonts/$(dirname "$font")/OFL.txt"
done

cp "$src"/audio/sfx/*.wav "$dst/audio/sfx/"
mkdir -p "$dst/audio/sfx-recorded"
cp "$src"/audio/sfx-recorded/*.wav "$dst/audio/sfx-recorded/"
cp "$src"/audio/music/*.ogg "$src/audio/music/LICENSE-CC-BY-SA-3.0.txt" "$dst/audio/music/"
cp "$src/audio/CREDITS.md" "$dst/audio/CREDITS-audio.md"
# The atlas pages the game packs from those sprites, decoded and premultiplied once here so a
# launch reads one image a page (the game checks they still match and decodes the sprites if not).
dotnet run -c Release --project "$(dirname "$0")/AtlasBake" -- "$dst"
echo "imported into $dst"
