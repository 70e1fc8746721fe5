#!/bin/sh
# Puts Vimbledrop in the desktop's menu, started from this folder (run it again after moving the folder).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
mkdir -p "$apps"
# The folder's path goes into the entry as it is: a path with characters the entry would have to
# escape (quote, backquote, dollar, backslash), a '|' or a line break is refused.
case "$here" in *'"'*|*'`'*|*'$'*|*'\'*|*'|'*|*'
'*) echo "install-menu-entry: move the folder to a path without quotes, \$, \\, | or line breaks: $here" >&2; exit 1;; esac
sed "s|@DIR@|$here|g" "$here/vimbledrop.desktop" > "$apps/vimbledrop.desktop"
chmod 644 "$apps/vimbledrop.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Vimbledrop is in the menu: $apps/vimbledrop.desktop"
