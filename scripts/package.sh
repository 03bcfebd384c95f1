#!/usr/bin/env bash
# Builds what a player installs, into dist/:
#   lumorra_<version>_amd64.deb            the game for Debian's games layout, no .NET needed on the player's machine
#   lumorra-<version>-linux-x64.tar.gz     the same game as a folder that runs where it is unpacked (install.sh --user)
#   screenshots/                           the store listing's pictures, taken by the packaged game itself
# The desktop entry, the icon's artwork, the store listing and the man page are sources in packaging/; the icon's
# PNG sizes are rendered here. Every tool it needs is checked first: a missing one is named and nothing is built
# (scripts/ensure-deps.sh --package installs them).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
src="$here/packaging"
dist="$here/dist"
work="$here/build/package"
id=com.drimsel.lumorra
sizes=(16 32 48 64 128 256 512)

say() { echo "package: $*" >&2; }
die() { say "$*"; exit 1; }

# Each tool, and where it comes from.
tools=("dotnet:the .NET 10 SDK")
for t in rsvg-convert:librsvg2-bin dpkg-deb:dpkg dpkg-shlibdeps:dpkg-dev desktop-file-validate:desktop-file-utils \
  appstreamcli:appstream lintian:lintian xvfb-run:xvfb xauth:xauth strip:binutils gzip:gzip tar:tar od:coreutils; do
  tools+=("${t%%:*}:Debian package ${t#*:}")
done
missing=()
for t in "${tools[@]}"; do command -v "${t%%:*}" >/dev/null || missing+=("${t%%:*} (${t#*:})"); done
if [ ${#missing[@]} -gt 0 ]; then
  list="$(printf '%s, ' "${missing[@]}")"
  die "cannot build the packages: missing ${list%, }. Install them with: sudo bash scripts/ensure-deps.sh --package"
fi

version="$(dotnet msbuild "$here/src/Lumorra.Desktop/Lumorra.Desktop.csproj" -getProperty:Version -nologo | tr -d '[:space:]')"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || die "the build's version '$version' is not of the form N.N.N (Directory.Build.props)"
listed="$(grep -o '<release version="[^"]*"' "$src/$id.metainfo.xml" | head -n 1 | cut -d'"' -f2)"
[ "$listed" = "$version" ] || die "the store listing's newest release is '$listed', the build is '$version': add a <release> for $version to packaging/$id.metainfo.xml"
released="$(grep -o '<release version="[^"]*" date="[^"]*"' "$src/$id.metainfo.xml" | head -n 1 | cut -d'"' -f4)"
say "building Lumorra $version"

rm -rf "$work"
mkdir -p "$work" "$dist"
app="$work/app"

# The game, self-contained for linux-x64 and compiled ahead of time; the tools (benchmarks, sandbox) stay out.
dotnet publish "$here/src/Lumorra.Desktop/Lumorra.Desktop.csproj" -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -o "$app" --nologo -v q -clp:ErrorsOnly >&2
[ -x "$app/lumorra" ] || die "the publish left no program at $app/lumorra"
# Left out: debug symbols, and the runtime's LTTng trace provider, which links a tracing library most machines lack
# and is only loaded when that library is there.
rm -f "$app"/*.pdb "$app/libcoreclrtraceptprovider.so"
# raylib's library comes with its symbol tables; the runtime's are stripped already.
strip --strip-unneeded "$app/libraylib.so"

# The icon: every size rendered from the artwork, each checked to be that size with an alpha channel.
icons="$work/icons"
check_png() { # FILE SIZE: the PNG header's width, height, bit depth 8 and colour type 6 (RGBA)
  local header
  header="$(od -An -v -tx1 -j12 -N14 "$1" | tr -d ' \n')"
  [ "${header:0:8}" = 49484452 ] || die "$1 is not a PNG"
  [ "$((16#${header:8:8}))x$((16#${header:16:8}))" = "$2x$2" ] || die "$1 is $((16#${header:8:8}))x$((16#${header:16:8})), not $2x$2"
  [ "${header:24:4}" = 0806 ] || die "$1 has no 8-bit alpha channel (depth and colour type ${header:24:4})"
}
for s in "${sizes[@]}"; do
  mkdir -p "$icons/hicolor/${s}x${s}/apps"
  rsvg-convert -w "$s" -h "$s" -f png "$src/$id.svg" -o "$icons/hicolor/${s}x${s}/apps/$id.png"
  check_png "$icons/hicolor/${s}x${s}/apps/$id.png" "$s"
done
mkdir -p "$icons/hicolor/scalable/apps"
cp "$src/$id.svg" "$icons/hicolor/scalable/apps/$id.svg"

# The store listing's screenshots, taken by the packaged game itself (no .NET from the machine: it is self-contained).
shots="$dist/screenshots"
rm -rf "$shots"; mkdir -p "$shots"
data="$work/shot-data"
printf '%s\n' '{"op":"step","frames":120}' "{\"op\":\"screenshot\",\"path\":\"$shots/menu.png\"}" \
  '{"op":"click","name":"PlayBtn"}' '{"op":"step","frames":150}' "{\"op\":\"screenshot\",\"path\":\"$shots/play.png\"}" '{"op":"quit"}' |
  env -u DOTNET_ROOT xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$app/lumorra" drive --window --seed 1 --data-dir "$data" >"$work/shots.out" 2>"$work/shots.log" ||
  die "the game could not take its screenshots (log: $work/shots.log)"
for shot in menu play; do
  [ -s "$shots/$shot.png" ] || die "no $shot screenshot (log: $work/shots.log)"
  header="$(od -An -v -tx1 -j16 -N8 "$shots/$shot.png" | tr -d ' \n')"
  [ "$((16#${header:0:8}))x$((16#${header:8:8}))" = 540x960 ] || die "the $shot screenshot is not 540x960 as the listing says"
done
rm -rf "$data"

# The shared files, as both packages install them.
share="$work/share"
mkdir -p "$share/applications" "$share/metainfo" "$share/man/man6"
cp "$src/$id.desktop" "$share/applications/"
# The listing's languages: one per text catalogue of the game (content/texts/LANG.json), as AppStream spells them.
langs=""
for f in "$here"/src/Lumorra.Game/content/texts/*.json; do
  code="$(basename "$f" .json)"
  langs+="    <lang>${code//-/_}</lang>\n"
done
[ -n "$langs" ] || die "no text catalogues in src/Lumorra.Game/content/texts"
sed -e "s|^ *<!-- @LANGUAGES@:.*-->\$|  <languages>\n${langs}  </languages>|" "$src/$id.metainfo.xml" > "$share/metainfo/$id.metainfo.xml"
grep -q '<languages>' "$share/metainfo/$id.metainfo.xml" || die "the listing has no place for its languages (@LANGUAGES@)"
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$released/g" "$src/lumorra.6" | gzip -9n > "$share/man/man6/lumorra.6.gz"
desktop-file-validate "$share/applications/$id.desktop" || die "the desktop entry does not validate"
appstreamcli validate --no-net --pedantic "$share/metainfo/$id.metainfo.xml" >&2 || die "the store listing does not validate"

# ---- the .deb: Debian's games layout
deb="$work/deb"
mkdir -p "$deb/DEBIAN" "$deb/usr/lib" "$deb/usr/games" "$deb/usr/share/doc/lumorra" "$deb/usr/share/lintian/overrides"
cp -a "$app" "$deb/usr/lib/lumorra"
ln -s ../lib/lumorra/lumorra "$deb/usr/games/lumorra"
cp -a "$share/applications" "$share/metainfo" "$share/man" "$deb/usr/share/"
mkdir -p "$deb/usr/share/icons"
cp -a "$icons/hicolor" "$deb/usr/share/icons/"
cp "$src/copyright" "$deb/usr/share/doc/lumorra/copyright"
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u -d "$released" -R)/g" "$src/changelog" | gzip -9n > "$deb/usr/share/doc/lumorra/changelog.gz"
cp "$src/lintian-overrides" "$deb/usr/share/lintian/overrides/lumorra"
find "$deb" -type d -exec chmod 0755 {} +
find "$deb" -type f -exec chmod 0644 {} +
chmod 0755 "$deb/usr/lib/lumorra/lumorra"

# Depends: what the native code links (dpkg-shlibdeps) and what the game loads at run time (scripts/deps/game.txt).
shl="$work/shlibdeps"
mkdir -p "$shl/debian"
printf 'Source: lumorra\n\nPackage: lumorra\nArchitecture: amd64\n' > "$shl/debian/control"
mapfile -t elves < <(find "$deb/usr/lib/lumorra" -type f \( -name '*.so' -o -name lumorra \))
linked="$(cd "$shl" && dpkg-shlibdeps -O -l"$deb/usr/lib/lumorra" "${elves[@]}" 2>"$work/shlibdeps.log" | sed -n 's/^shlibs:Depends=//p')"
[ -n "$linked" ] || die "dpkg-shlibdeps found no libraries (log: $work/shlibdeps.log)"
loaded="$(grep -v '^[[:space:]]*#' "$here/scripts/deps/game.txt" | awk 'NF { print $1 }' | paste -sd, | sed 's/,/, /g')"
installed_size="$(du -sk --apparent-size "$deb/usr" | cut -f1)"
cat > "$deb/DEBIAN/control" <<EOF
Package: lumorra
Version: $version
Architecture: amd64
Maintainer: Drimsel <feedback@drimsel.com>
Installed-Size: $installed_size
Depends: $linked, $loaded
Section: games
Priority: optional
Homepage: https://www.drimsel.com/
Description: arcade game: grow and shrink a rolling ring to pass every gate
 A golden ring travels a curved track by itself; the one control is a drag
 that grows or shrinks it, to slip through a gate's opening or pass around
 a bar. Thirty tracks, coins, skins and a level map.
 .
 The game is self-contained: it needs no .NET runtime on the machine.
EOF
(cd "$deb" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$deb/DEBIAN/md5sums"
chmod 0644 "$deb/DEBIAN/control" "$deb/DEBIAN/md5sums"
debfile="$dist/lumorra_${version}_amd64.deb"
rm -f "$debfile"
dpkg-deb --root-owner-group -Zxz --build "$deb" "$debfile" >&2
lintian --fail-on error "$debfile" > "$work/lintian.txt" 2>&1 || { cat "$work/lintian.txt" >&2; die "lintian reports errors on $debfile"; }
grep -v 'running with root privileges' "$work/lintian.txt" > "$work/lintian-notes.txt" || true
[ -s "$work/lintian-notes.txt" ] && { say "lintian's notes:"; cat "$work/lintian-notes.txt" >&2; }

# ---- the tarball: a folder that runs from where it is unpacked
name="lumorra-$version-linux-x64"
tree="$work/tar/$name"
mkdir -p "$tree"
mkdir -p "$tree/lib"
cp -a "$app" "$tree/lib/lumorra"
cp -a "$share" "$tree/share"
mkdir -p "$tree/share/icons"
cp -a "$icons/hicolor" "$tree/share/icons/"
cp "$src/install.sh" "$tree/install.sh"
cat > "$tree/lumorra" <<'EOF'
#!/bin/sh
# Lumorra from the folder it was unpacked to (wherever that is, spaces and all).
exec "$(dirname "$(readlink -f "$0")")/lib/lumorra/lumorra" "$@"
EOF
chmod 0755 "$tree/lumorra" "$tree/install.sh" "$tree/lib/lumorra/lumorra"
tarfile="$dist/$name.tar.gz"
tar -C "$work/tar" --owner=0 --group=0 --numeric-owner -czf "$tarfile" "$name"

say "built $(du -h "$debfile" | cut -f1) $debfile"
say "built $(du -h "$tarfile" | cut -f1) $tarfile"
echo "$debfile"
echo "$tarfile"
