#!/usr/bin/env bash
# Start-up time: runs the Release build 7 times, each with a fresh data folder and 30 frames, and prints the
# median of its "First image drawn at N ms" line (time from process start to the first presented frame that drew
# anything; the frames before it are only cleared).
# Usage: bench/Startup/run.sh [extra game options, e.g. --backend-demo]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi
dll="$root/src/Tolva.Desktop/bin/Release/net10.0/Tolva.dll"
if [ ! -f "$dll" ]; then
  dotnet build -c Release "$root/src/Tolva.Desktop" -v q -nologo >/dev/null || { echo "Release build failed" >&2; exit 1; }
fi
export ALSOFT_DRIVERS=null
runs=7
times=()
for i in $(seq 1 "$runs"); do
  dir=$(mktemp -d)
  dotnet "$dll" --data-dir "$dir" --frames 30 "$@" >/dev/null 2>&1 || { echo "run $i failed; log: $dir/Logs/Player.log" >&2; exit 1; }
  ms=$(sed -n 's/.*First image drawn at \([0-9]*\) ms.*/\1/p' "$dir/Logs/Player.log" | head -1)
  rm -rf "$dir"
  [ -n "$ms" ] || { echo "run $i printed no first-frame time" >&2; exit 1; }
  times+=("$ms")
  echo "run $i: $ms ms"
done
median=$(printf '%s\n' "${times[@]}" | sort -n | sed -n "$(( (runs + 1) / 2 ))p")
echo "median first frame: $median ms over $runs runs"
