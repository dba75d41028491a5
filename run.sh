#!/usr/bin/env bash
# Builds and starts the game; arguments go to the game (see --help). Uses a virtual screen when there is no display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
# The shipped build is compiled ahead of time (ReadyToRun), so start-up does not wait for the JIT.
bash scripts/publish.sh >/dev/null
game=(dotnet out/Tolva/Tolva.dll "$@")
if [ -n "${DISPLAY:-}" ]; then
  exec "${game[@]}"
else
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}"
fi
