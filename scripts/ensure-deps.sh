#!/usr/bin/env bash
# Installs the system packages the window, the fonts and the window tests need, when they are missing.
# Only installs when allowed to (root, or passwordless sudo); otherwise says what is missing.
set -euo pipefail

want=(libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libgl1 libgl1-mesa-dri libegl1 fontconfig fonts-dejavu-core xdg-utils)
if [ "${1:-}" = "--tests" ]; then
  want+=(xvfb xauth xdotool dbus-daemon libglib2.0-bin)
fi

missing=()
for p in "${want[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

command -v apt-get >/dev/null || { echo "missing system packages: ${missing[*]} (install them with your package manager)" >&2; exit 0; }
if [ "$(id -u)" -eq 0 ]; then sudo=(); elif sudo -n true 2>/dev/null; then sudo=(sudo -n); else
  echo "missing system packages: ${missing[*]} (run: sudo apt-get install ${missing[*]})" >&2
  exit 0
fi
echo "installing: ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
"${sudo[@]}" apt-get update -qq >&2
"${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2
