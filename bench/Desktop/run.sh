#!/usr/bin/env bash
# The desktop figures of the shipped game (scripts/publish.sh) against a bare MonoGame window, interleaved in one
# run under a virtual screen. Usage: bench/Desktop/run.sh [--rounds N]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi
game="$(bash "$root/scripts/publish.sh")/Tolva.dll"
for p in bench/BareWindow bench/Session bench/Desktop; do dotnet build -c Release "$root/$p" -v q -nologo >/dev/null; done
exec dotnet "$root/bench/Desktop/bin/Release/net10.0/Tolva.Bench.Desktop.dll" --game "$game" "$@"
