#!/usr/bin/env bash
# Installs the Debian packages the game needs, and only those that are missing.
#
#   tools/ensure-deps.sh play    the libraries the window, the sound device and the fonts use
#   tools/ensure-deps.sh test    the same, plus a virtual X server for the window smoke test
#
# A package written "a|b" is satisfied by either name (Debian renamed some libraries between
# releases); the first one apt knows is installed. `apt-get update` runs at most once, and only
# when something has to be installed. Safe to run again and again.
set -euo pipefail

# raylib's bundled libraylib.so links only libc and libm; GLFW and miniaudio open the rest at run
# time: OpenGL through GLX, the X11 extension libraries, and ALSA for sound.
PLAY_PACKAGES=(
  libgl1 libx11-6 libxext6 libxrender1 libxrandr2 libxi6 libxcursor1 libxinerama1
  "libasound2|libasound2t64"
  fonts-dejavu-core
)
TEST_PACKAGES=("${PLAY_PACKAGES[@]}" xvfb xauth libgl1-mesa-dri)

case "${1:-}" in
  play) wanted=("${PLAY_PACKAGES[@]}") ;;
  test) wanted=("${TEST_PACKAGES[@]}") ;;
  *) echo "usage: $0 play|test" >&2; exit 2 ;;
esac

is_installed() {
  [[ "$(dpkg-query -W -f='${db:Status-Status}' "$1" 2>/dev/null || true)" == "installed" ]]
}

as_root() {
  if [[ $EUID -eq 0 ]]; then
    "$@"
  elif command -v sudo >/dev/null; then
    sudo "$@"
  else
    echo "ensure-deps: need root (or sudo) to run: $*" >&2
    return 1
  fi
}

if ! command -v dotnet >/dev/null; then
  echo "ensure-deps: the .NET SDK (dotnet) is not on PATH; install the .NET 10 SDK first." >&2
  exit 1
fi

if ! command -v dpkg-query >/dev/null; then
  echo "ensure-deps: not a Debian system (no dpkg-query); make sure these are present: ${wanted[*]}" >&2
  exit 0
fi

missing=()
for entry in "${wanted[@]}"; do
  IFS='|' read -r -a names <<<"$entry"
  satisfied=false
  for name in "${names[@]}"; do
    if is_installed "$name"; then satisfied=true; break; fi
  done
  $satisfied || missing+=("$entry")
done

[[ ${#missing[@]} -eq 0 ]] && exit 0

echo "Installing missing system packages: ${missing[*]//|/ or }"
export DEBIAN_FRONTEND=noninteractive
as_root apt-get update -qq

to_install=()
for entry in "${missing[@]}"; do
  IFS='|' read -r -a names <<<"$entry"
  chosen=""
  for name in "${names[@]}"; do
    if apt-cache show "$name" >/dev/null 2>&1; then chosen="$name"; break; fi
  done
  if [[ -z "$chosen" ]]; then
    echo "ensure-deps: no package named ${entry//|/ or } is known to apt" >&2
    exit 1
  fi
  to_install+=("$chosen")
done

as_root apt-get install -y -qq -o Dpkg::Use-Pty=0 --no-install-recommends "${to_install[@]}" </dev/null
