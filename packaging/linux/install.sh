#!/bin/sh
# Installs a published linux-x64 build for the current user: the game under ~/.local/opt/icewake, a launcher in
# the desktop's application menu and its icon. Run it from the repository after
#   dotnet publish src/Icewake -c Release -r linux-x64 -o out/linux-x64
# Usage: packaging/linux/install.sh [PUBLISH_FOLDER]   (default out/linux-x64)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
from=${1:-out/linux-x64}
if [ ! -x "$from/Icewake" ] || [ ! -f "$from/content/build-list.yaml" ]; then
    echo "install.sh: '$from' holds no published build (Icewake and content/); publish first" >&2
    exit 2
fi
data=${XDG_DATA_HOME:-$HOME/.local/share}
to=$HOME/.local/opt/icewake
mkdir -p "$to" "$data/applications" "$data/icons/hicolor/256x256/apps"
rm -rf "$to/content"
cp -R "$from/Icewake" "$from/content" "$to/"
cp "$to/content/icon.png" "$data/icons/hicolor/256x256/apps/icewake.png"
# The launcher names the game by its full path, so it works whether or not ~/.local/bin is on the PATH.
sed "s|^Exec=.*|Exec=\"$to/Icewake\"|" "$here/icewake.desktop" > "$data/applications/icewake.desktop"
echo "Icewake installed in $to; it is in the application menu as Icewake."
