#!/usr/bin/env bash
# Installs the Debian packages the game needs to run and be tested under a virtual screen.
# Checks each with dpkg first: on a machine that has them all it does nothing and needs no network.
set -euo pipefail

packages=(
  xvfb xauth xdotool imagemagick # imagemagick: screenshots of the virtual screen in the window tests
  libgl1 libgl1-mesa-dri libglx-mesa0 libegl1
  libx11-6 libxext6 libxcursor1 libxi6 libxrandr2 libxss1 libxfixes3 libxxf86vm1
  libasound2 libicu72
  fonts-dejavu-core fonts-droid-fallback fonts-nanum
  postgresql # the backend's store tests run on a throw-away cluster too (scripts/test-postgres.sh)
)

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK (dotnet) is not installed; install it first." >&2
  exit 1
fi

if [ ${#missing[@]} -eq 0 ]; then
  exit 0
fi

echo "setup: installing ${missing[*]}"
if ! command -v apt-get >/dev/null 2>&1; then
  echo "setup: apt-get not found; install these packages by hand: ${missing[*]}" >&2
  exit 1
fi

as_root=()
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then
    as_root=(sudo)
  else
    echo "setup: not root and no sudo; install these packages as root: ${missing[*]}" >&2
    exit 1
  fi
fi

export DEBIAN_FRONTEND=noninteractive
"${as_root[@]}" apt-get update -q
"${as_root[@]}" apt-get install -y -q --no-install-recommends "${missing[@]}" </dev/null
