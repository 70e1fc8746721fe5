#!/bin/sh
# Puts Vimbledrop in the desktop's menu, started from this folder (run it again after moving the folder):
# the menu entry, and the app's icon in the user's icon theme (hicolor) at every size it ships in.
# With --reminders it also writes and enables a systemd user timer that shows due reminders while
# the game is closed (it runs this folder's binary, never a build).
set -eu
reminders=0
for arg in "$@"; do
  case "$arg" in
    --reminders) reminders=1 ;;
    *) echo "usage: install-menu-entry.sh [--reminders]" >&2; exit 2 ;;
  esac
done
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
mkdir -p "$apps"
# The folder's path goes into the entry as it is: a path with characters the entry would have to
# escape (quote, backquote, dollar, backslash), a '|' or a line break is refused.
case "$here" in *'"'*|*'`'*|*'$'*|*'\'*|*'|'*|*'
'*) echo "install-menu-entry: move the folder to a path without quotes, \$, \\, | or line breaks: $here" >&2; exit 1;; esac

sprites="$here/Assets/Sprites"
icons="$data/icons/hicolor"
for size in 16 24 32; do
  if [ -f "$sprites/app_icon_$size.png" ]; then
    mkdir -p "$icons/${size}x$size/apps"
    cp "$sprites/app_icon_$size.png" "$icons/${size}x$size/apps/vimbledrop.png"
  fi
done
if [ -f "$sprites/app_icon.png" ]; then
  mkdir -p "$icons/256x256/apps"
  cp "$sprites/app_icon.png" "$icons/256x256/apps/vimbledrop.png"
fi
# Lookups that read each folder's own index (dunst's) need one beside our icons: the system's, or
# a small one naming the folders used here.
if [ ! -f "$icons/index.theme" ]; then
  if [ -f /usr/share/icons/hicolor/index.theme ]; then
    cp /usr/share/icons/hicolor/index.theme "$icons/index.theme"
  else
    {
      printf '[Icon Theme]\nName=Hicolor\nComment=Fallback icon theme\nHidden=true\nDirectories=16x16/apps,24x24/apps,32x32/apps,256x256/apps\n'
      for size in 16 24 32 256; do printf '\n[%sx%s/apps]\nSize=%s\nContext=Applications\nType=Threshold\n' "$size" "$size" "$size"; done
    } > "$icons/index.theme"
  fi
fi
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" >/dev/null 2>&1 || true

sed "s|@DIR@|$here|g" "$here/vimbledrop.desktop" > "$apps/vimbledrop.desktop"
chmod 644 "$apps/vimbledrop.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Vimbledrop is in the menu: $apps/vimbledrop.desktop"

if [ "$reminders" = 1 ]; then
  units="${XDG_CONFIG_HOME:-$HOME/.config}/systemd/user"
  mkdir -p "$units"
  cat > "$units/vimbledrop-reminders.service" <<UNIT
[Unit]
Description=Vimbledrop reminders

[Service]
Type=oneshot
ExecStart="$here/Vimbledrop" --deliver-notifications
UNIT
  cat > "$units/vimbledrop-reminders.timer" <<UNIT
[Unit]
Description=Show due Vimbledrop reminders

[Timer]
OnCalendar=*:0/15
Persistent=true

[Install]
WantedBy=timers.target
UNIT
  if command -v systemctl >/dev/null 2>&1 && systemctl --user daemon-reload >/dev/null 2>&1 \
      && systemctl --user enable --now vimbledrop-reminders.timer >/dev/null 2>&1; then
    echo "Reminders come while the game is closed: vimbledrop-reminders.timer is on"
  else
    echo "The reminder timer is written to $units; turn it on with: systemctl --user daemon-reload && systemctl --user enable --now vimbledrop-reminders.timer"
  fi
fi
