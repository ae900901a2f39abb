#!/usr/bin/env bash
# Adds Marlivo to the desktop's menu for this user: the .desktop file points at the executable in this folder.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/512x512/apps"
cp "$here/marlivo.png" "$data/icons/hicolor/512x512/apps/marlivo.png"
sed "s|^Exec=.*|Exec=\"$here/Marlivo\"|" "$here/marlivo.desktop" > "$data/applications/marlivo.desktop"
echo "Marlivo is in the menu now ($data/applications/marlivo.desktop)."
