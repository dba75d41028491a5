#!/usr/bin/env bash
# Start-up time: runs the Release build 7 times, each with a fresh data folder (a new player) and 120 frames, and
# prints the medians of its "First image drawn at N ms" line (process start to the first presented frame that drew
# anything) and of its "First level drawn at N ms" line (to level 1 on screen). bench/Desktop --startup measures the
# same against the bare MonoGame window, interleaved.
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
images=()
levels=()
for i in $(seq 1 "$runs"); do
  dir=$(mktemp -d)
  dotnet "$dll" --data-dir "$dir" --frames 120 "$@" >/dev/null 2>&1 || { echo "run $i failed; log: $dir/Logs/Player.log" >&2; exit 1; }
  ms=$(sed -n 's/.*First image drawn at \([0-9]*\) ms.*/\1/p' "$dir/Logs/Player.log" | head -1)
  level=$(sed -n 's/.*First level drawn at \([0-9]*\) ms.*/\1/p' "$dir/Logs/Player.log" | head -1)
  rm -rf "$dir"
  [ -n "$ms" ] || { echo "run $i printed no first-image time" >&2; exit 1; }
  images+=("$ms")
  [ -n "$level" ] && levels+=("$level")
  echo "run $i: first image $ms ms, level 1 drawn ${level:-(not within the run)} ms"
done
median() { printf '%s\n' "$@" | sort -n | sed -n "$(( ($# + 1) / 2 ))p"; }
echo "median first image: $(median "${images[@]}") ms over $runs runs"
[ ${#levels[@]} -gt 0 ] && echo "median level 1 drawn: $(median "${levels[@]}") ms over ${#levels[@]} runs"
exit 0
