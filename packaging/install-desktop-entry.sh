#!/usr/bin/env bash
# Adds Marlivo to the desktop's menu for this user: the .desktop file points at the executable in this folder.
# The folder may have any name: its path is written as one quoted argument with the Desktop Entry escapes
# (", `, $ and \ escaped, % doubled, then every backslash doubled for the string value), never through sed.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
program=$here/Marlivo
if [[ $program == *$'\n'* || $program == *$'\r'* ]]; then
    echo "install-desktop-entry.sh: the folder's path holds a line break, which a menu entry cannot name: $here" >&2
    exit 1
fi
quoted=${program//\\/\\\\}
quoted=${quoted//\"/\\\"}
quoted=${quoted//\`/\\\`}
quoted=${quoted//\$/\\\$}
quoted=${quoted//%/%%}
quoted=${quoted//\\/\\\\}

mkdir -p "$data/applications" "$data/icons/hicolor/512x512/apps"
cp "$here/marlivo.png" "$data/icons/hicolor/512x512/apps/marlivo.png"
entry=$data/applications/marlivo.desktop
while IFS= read -r line || [[ -n $line ]]; do
    if [[ $line == Exec=* ]]; then
        printf 'Exec="%s"\n' "$quoted"
    else
        printf '%s\n' "$line"
    fi
done < "$here/marlivo.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
echo "Marlivo is in the menu now ($entry)."
