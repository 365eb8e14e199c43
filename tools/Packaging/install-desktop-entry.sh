#!/bin/sh
# Puts Brindlecove in the desktop's application menu for this account: the entry points at the game in
# this folder, the icons go where the desktop looks for them. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications"
for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/brindlecove.png" "$data/icons/hicolor/$size/apps/brindlecove.png"
done
sed "s|^Exec=.*|Exec=\"$here/brindlecove\"|" "$here/brindlecove.desktop" > "$data/applications/brindlecove.desktop"
echo "Brindlecove is in the application menu ($data/applications/brindlecove.desktop)"
