#!/bin/sh
# Puts Lumorra in this user's application menu, from the folder this script is in (the game stays where it was
# unpacked), or takes it out again. The player's progress and settings are never touched.
#   ./install.sh --user        add the menu entry, the icons and the store listing under the XDG data folder
#   ./install.sh --uninstall   remove them
set -eu
id=com.drimsel.lumorra
sizes="16 32 48 64 128 256 512"

usage() { echo "usage: install.sh --user | --uninstall" >&2; exit 2; }
[ $# -eq 1 ] || usage

here="$(cd "$(dirname "$0")" && pwd -P)"
# A relative XDG_DATA_HOME is ignored, as the desktop's own tools ignore it: the default folder is used.
case "${XDG_DATA_HOME:-}" in
  /*) data="$XDG_DATA_HOME" ;;
  *) [ -n "${HOME:-}" ] || { echo "install.sh: neither XDG_DATA_HOME nor HOME is set" >&2; exit 1; }; data="$HOME/.local/share" ;;
esac
entry="$data/applications/$id.desktop"
listing="$data/metainfo/$id.metainfo.xml"

refresh() {
  # The menus and the icon cache notice the change sooner with these, where the desktop has them.
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/index.theme" ] && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

# A value for the entry's Exec key: the path in double quotes, with the characters the entry format reserves
# inside quotes escaped, then backslashes escaped again as the format's strings want; % is doubled.
exec_value() {
  printf '%s' "$1" | sed -e 's/\\/\\\\/g' -e 's/["`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g' -e 's/^/"/' -e 's/$/"/'
}

case "$1" in
  --user)
    [ -x "$here/lumorra" ] && [ -x "$here/lib/lumorra/lumorra" ] || { echo "install.sh: no game beside this script ($here/lumorra)" >&2; exit 1; }
    case "$here" in *"
"*) echo "install.sh: the folder's name holds a line break; move the game to another folder" >&2; exit 1 ;; esac
    again=""
    [ -f "$entry" ] && again=" (it was there already: replaced)"
    mkdir -p "$data/applications" "$data/metainfo"
    tryexec="$(printf '%s' "$here/lumorra" | sed -e 's/\\/\\\\/g')"
    sed -e "s|^Exec=.*|Exec=$(exec_value "$here/lumorra" | sed -e 's/[|&\\]/\\&/g')|" \
        -e "s|^TryExec=.*|TryExec=$(printf '%s' "$tryexec" | sed -e 's/[|&\\]/\\&/g')|" \
        "$here/share/applications/$id.desktop" > "$entry.new"
    mv "$entry.new" "$entry"
    cp "$here/share/metainfo/$id.metainfo.xml" "$listing"
    for s in $sizes; do
      mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
      cp "$here/share/icons/hicolor/${s}x${s}/apps/$id.png" "$data/icons/hicolor/${s}x${s}/apps/$id.png"
    done
    mkdir -p "$data/icons/hicolor/scalable/apps"
    cp "$here/share/icons/hicolor/scalable/apps/$id.svg" "$data/icons/hicolor/scalable/apps/$id.svg"
    refresh
    echo "Lumorra is in the application menu$again: $entry starts $here/lumorra"
    ;;
  --uninstall)
    removed=0
    for f in "$entry" "$listing" "$data/icons/hicolor/scalable/apps/$id.svg"; do
      if [ -e "$f" ]; then rm -f "$f"; removed=$((removed + 1)); fi
    done
    for s in $sizes; do
      f="$data/icons/hicolor/${s}x${s}/apps/$id.png"
      if [ -e "$f" ]; then rm -f "$f"; removed=$((removed + 1)); fi
    done
    if [ "$removed" -eq 0 ]; then
      echo "Lumorra was not installed for this user: nothing found under $data (the entry would be $entry)"
    else
      refresh
      echo "Lumorra is out of the application menu: $removed files removed under $data (progress and settings kept)"
    fi
    ;;
  *) usage ;;
esac
