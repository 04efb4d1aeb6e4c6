#!/bin/sh
# Puts WordParty in this user's application menu: the desktop entry, pointing at the game where it was unpacked, and
# the icon in the user's icon theme. Nothing is written beside the game; run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$share/applications"
for size in 16 24 32 48 64 128 256; do
  mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
  cp "$here/assets/icon/wordparty-$size.png" "$share/icons/hicolor/${size}x${size}/apps/wordparty.png"
done
# Exec quotes the path: a backslash, double quote, backquote or dollar sign in it is escaped for the quoting, every
# backslash once more for the string, and a percent sign doubled (as freedesktop.org's desktop entries want it).
exec_path=$(printf '%s' "$here/WordParty" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
{ sed '/^Exec=/d' "$here/wordparty.desktop"; printf 'Exec="%s"\n' "$exec_path"; } > "$share/applications/wordparty.desktop"
echo "WordParty is in the application menu ($share/applications/wordparty.desktop)."
