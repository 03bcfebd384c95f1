#!/usr/bin/env bash
# Installs the system packages the game needs (scripts/deps/game.txt), and with --tests those the tests need,
# with --package those that build and check the player's packages, when they are missing.
# Only installs when allowed to (root, or passwordless sudo); otherwise says what is missing.
# Exits non-zero only when an install was tried and failed (apt's status); the launcher starts the game anyway.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"

lists=("$here/deps/game.txt")
for arg in "$@"; do
  case "$arg" in
    --tests) lists+=("$here/deps/tests.txt") ;;
    --package) lists+=("$here/deps/package.txt") ;;
    *) echo "usage: ensure-deps.sh [--tests] [--package]" >&2; exit 2 ;;
  esac
done

want=()
for list in "${lists[@]}"; do
  while read -r p _; do
    [ -n "$p" ] && [ "${p:0:1}" != "#" ] && want+=("$p")
  done < "$list"
done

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
# Another install may hold the package lock for a while (several installs at once): wait for it, up to a limit.
lock=(-o "DPkg::Lock::Timeout=${LUMORRA_APT_LOCK_WAIT:-120}")
"${sudo[@]}" apt-get "${lock[@]}" update -qq >&2
"${sudo[@]}" apt-get "${lock[@]}" install -y -qq --no-install-recommends "${missing[@]}" >&2
