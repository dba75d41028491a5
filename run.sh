#!/usr/bin/env bash
# Builds and starts the game; arguments go to the game (see --help). Uses a virtual screen when there is no display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
dotnet build -c Release src/Tolva.Desktop -v q -nologo
game=(dotnet src/Tolva.Desktop/bin/Release/net10.0/Tolva.dll "$@")
if [ -n "${DISPLAY:-}" ]; then
  exec "${game[@]}"
else
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}"
fi
