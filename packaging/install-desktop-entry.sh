#!/bin/sh
# Adds Glimmer Vigil to the desktop's application menu for this user, pointing at the published
# game beside this script. Run it from the publish folder; run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
[ -x "$here/GlimmerVigil.Desktop" ] || { echo "GlimmerVigil.Desktop is not beside this script ($here)" >&2; exit 1; }
mkdir -p "$data/applications" "$data/icons/hicolor/128x128/apps"
cp "$here/glimmer-vigil.png" "$data/icons/hicolor/128x128/apps/glimmer-vigil.png"
sed "s|^Exec=.*|Exec=\"$here/GlimmerVigil.Desktop\"|" "$here/glimmer-vigil.desktop" > "$data/applications/glimmer-vigil.desktop"
echo "Installed $data/applications/glimmer-vigil.desktop"
