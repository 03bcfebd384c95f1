#!/usr/bin/env bash
# Installs, plays and removes the packages that scripts/package.sh built, as a player's machine would: the .deb
# with dpkg (over an older release, as an upgrade), the tarball unpacked into a folder with spaces in its name
# and added to the menu with install.sh.
# Each is played headless (boot, PLAY, a few seconds, quit) with no dotnet on PATH and DOTNET_ROOT unset, and its
# window's class and icon are read back with xprop. Needs root (dpkg) and the tools of
# scripts/ensure-deps.sh --package --tests. Exits 1 at the first fault, naming it.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
id=com.drimsel.lumorra
version="$(dotnet msbuild "$here/src/Lumorra.Desktop/Lumorra.Desktop.csproj" -getProperty:Version -nologo | tr -d '[:space:]')"
deb="$here/dist/lumorra_${version}_amd64.deb"
tarball="$here/dist/lumorra-$version-linux-x64.tar.gz"

say() { echo "check-packages: $*" >&2; }
fail() { say "FAILED: $*"; exit 1; }
[ "$(id -u)" -eq 0 ] || fail "run as root (dpkg -i)"
for f in "$deb" "$tarball"; do [ -f "$f" ] || fail "no $f (run ./lumorra package)"; done
for t in dpkg xvfb-run xdotool xprop desktop-file-validate appstreamcli lintian; do command -v "$t" >/dev/null || fail "missing tool $t"; done

scratch="$(mktemp -d /tmp/lumorra-check.XXXXXX)"
trap 'rm -rf "$scratch"' EXIT

# A PATH that has everything of /usr/bin but dotnet, and the games folder.
nodotnet="$scratch/bin"
mkdir -p "$nodotnet"
for f in /usr/bin/* /usr/sbin/*; do
  name="$(basename "$f")"
  [ "$name" = dotnet ] || [ -e "$nodotnet/$name" ] || ln -s "$f" "$nodotnet/$name"
done
player() { # HOME COMMAND...: run as a player's session would, without .NET
  local home="$1"; shift
  env -i HOME="$home" PATH="/usr/games:$nodotnet" LANG=C.UTF-8 "$@"
}
player "$scratch" sh -c 'command -v dotnet' >/dev/null && fail "dotnet is still on the player's PATH"

# The player's data folder holds what it held after play (reminder, events, settings, log folder beside it).
data_kept() { # HOME
  diff -q "$1.kept" <(find "$1/.local/share/lumorra" -type f -printf '%P\n' 2>/dev/null | sort) >/dev/null
}

# Boot, PLAY, three seconds of play, quit; every reply ok and the ring travelled. The data goes to HOME's folders.
play() { # HOME PROGRAM
  local home="$1" program="$2" out="$scratch/drive.out"
  mkdir -p "$home"
  local code=0
  printf '%s\n' '{"op":"step","frames":90}' '{"op":"click","name":"PlayBtn"}' '{"op":"step","frames":180}' \
    '{"op":"get","path":"PlayerController.distanceTravelled"}' '{"op":"quit"}' |
    player "$home" timeout 180 "$program" drive > "$out" 2> "$scratch/drive.err" || code=$?
  [ "$code" -eq 0 ] || { cat "$scratch/drive.err" >&2; fail "$program drive exited $code"; }
  [ "$(grep -c '^{"ok":true' "$out")" -eq 5 ] || { cat "$out" "$scratch/drive.err" >&2; fail "$program drive: not every reply was ok"; }
  local travelled
  travelled="$(sed -n '4s/.*"value":\([0-9.]*\).*/\1/p' "$out")"
  awk -v d="${travelled:-0}" 'BEGIN { exit !(d > 10) }' || fail "$program: the ring did not travel after PLAY (distance '${travelled}')"
  find "$home/.local/share/lumorra" -type f -printf '%P\n' 2>/dev/null | sort > "$home.kept"
  [ -s "$home.kept" ] || fail "$program kept nothing in the player's data folder"
  say "$program: boot, PLAY, 3 s (ring at $travelled), quit: ok"
}

# The window under a virtual display: its X class is the entry's, and it carries the 256 px icon.
window() { # HOME PROGRAM
  local home="$1" program="$2"
  cat > "$scratch/window.sh" <<EOF
#!/bin/sh
( echo '{"op":"step","frames":30}'; while [ ! -f "$scratch/window.done" ]; do sleep 0.2; done; echo '{"op":"quit"}' ) |
  "\$1" drive --window --data-dir "$home/window-data" >/dev/null 2>"$scratch/window.err" &
w=\$(xdotool search --sync --onlyvisible --classname '^$id\$' | head -n 1)
xprop -id "\$w" WM_CLASS
xprop -id "\$w" 32c _NET_WM_ICON | cut -c1-40
touch "$scratch/window.done"
wait
EOF
  local props
  rm -f "$scratch/window.done"
  props="$(player "$home" timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" sh "$scratch/window.sh" "$program")" || fail "$program: no window to read (log: $(cat "$scratch/window.err"))"
  grep -qx "WM_CLASS(STRING) = \"$id\", \"$id\"" <<<"$props" || fail "$program: the window's class is not $id: $props"
  grep -q '^_NET_WM_ICON(CARDINAL) = 256, 256, ' <<<"$props" || fail "$program: the window has no 256 px icon: $props"
  say "$program: window class $id, icon 256x256: ok"
}

# ---- the .deb
lintian --fail-on error "$deb" >&2 || fail "lintian reports errors"
dpkg -r lumorra >/dev/null 2>&1 || true
# An older release first (this package relabelled 0.0.1) with a player who has played it; then the upgrade.
older="$scratch/older"
dpkg-deb -R "$deb" "$older"
sed -i 's/^Version: .*/Version: 0.0.1/' "$older/DEBIAN/control"
dpkg-deb --root-owner-group -b "$older" "$scratch/lumorra_0.0.1_amd64.deb" >/dev/null
dpkg -i "$scratch/lumorra_0.0.1_amd64.deb" >&2 || fail "dpkg -i of the older release"
home="$scratch/deb player"
play "$home" /usr/games/lumorra
dpkg -i "$deb" >&2 || fail "dpkg -i over the older release"
[ "$(dpkg-query -W -f='${Version}' lumorra)" = "$version" ] || fail "the upgrade left version $(dpkg-query -W -f='${Version}' lumorra) installed"
data_kept "$home" || fail "the upgrade lost the player's data"
say "the .deb: upgraded over 0.0.1, the player's data kept: ok"
desktop-file-validate "/usr/share/applications/$id.desktop" || fail "the installed desktop entry"
appstreamcli validate --no-net "/usr/share/metainfo/$id.metainfo.xml" >&2 || fail "the installed store listing"
for s in 16 32 48 64 128 256 512; do [ -f "/usr/share/icons/hicolor/${s}x${s}/apps/$id.png" ] || fail "no ${s}px icon"; done
[ -f "/usr/share/icons/hicolor/scalable/apps/$id.svg" ] || fail "no scalable icon"
[ -f /usr/share/man/man6/lumorra.6.gz ] || fail "no man page"
player "$scratch" /usr/games/lumorra --version | grep -qx "$version" || fail "/usr/games/lumorra --version is not $version"
play "$home" /usr/games/lumorra
window "$home" /usr/games/lumorra
dpkg -L lumorra > "$scratch/files"
dpkg -r lumorra >&2 || fail "dpkg -r"
dpkg-query -W -f='${Status}\n' lumorra 2>/dev/null | grep -q 'ok installed' && fail "dpkg -r left the package installed"
left=()
while read -r f; do
  [ -d "$f" ] && [ ! -L "$f" ] && continue
  { [ -e "$f" ] || [ -L "$f" ]; } && left+=("$f")
done < "$scratch/files"
[ -e /usr/lib/lumorra ] && left+=(/usr/lib/lumorra)
[ ${#left[@]} -eq 0 ] || fail "left on disk after removal: ${left[*]}"
data_kept "$home" || fail "removing the package took the player's data"
say "the .deb: installed, played, removed, nothing left, the player's data kept: ok"

# ---- the tarball, unpacked where a player might: a folder with spaces
place="$scratch/My Games/Lumorra's folder"
mkdir -p "$place"
tar -C "$place" -xzf "$tarball"
game="$place/lumorra-$version-linux-x64"
home="$scratch/tar player"
play "$home" "$game/lumorra"
window "$home" "$game/lumorra"
data="$home/.local/share"
player "$home" "$game/install.sh" --user >&2 || fail "install.sh --user"
player "$home" "$game/install.sh" --user >&2 || fail "install.sh --user, run twice"
entry="$data/applications/$id.desktop"
desktop-file-validate "$entry" || fail "the installed entry does not validate"
grep -qxF "Exec=\"$game/lumorra\"" "$entry" || fail "the entry does not start the unpacked game: $(grep '^Exec=' "$entry")"
[ -f "$data/icons/hicolor/64x64/apps/$id.png" ] && [ -f "$data/metainfo/$id.metainfo.xml" ] || fail "install.sh left out the icons or the listing"
player "$home" "$game/install.sh" --uninstall >&2 || fail "install.sh --uninstall"
[ -z "$(find "$data" -name "$id*" -print -quit)" ] || fail "install.sh --uninstall left: $(find "$data" -name "$id*")"
player "$home" "$game/install.sh" --uninstall | grep -q "was not installed" || fail "install.sh --uninstall of nothing"
data_kept "$home" || fail "install.sh --uninstall took the player's data"
say "the tarball: played from a folder with spaces, entry installed twice, removed, nothing left: ok"
