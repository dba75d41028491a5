#!/usr/bin/env bash
# Builds everything and runs every test project; window tests need a display, so a virtual one is started when
# there is none. Ends with one line "N passed, N failed" summed over all test assemblies, and exits with the
# test run's status.
set -uo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh || exit 1
dotnet build -c Release Tolva.slnx -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }

export ALSOFT_DRIVERS=null
log=$(mktemp)
trap 'rm -f "$log"' EXIT
# A hung test fails its assembly after 10 minutes instead of using up the whole CI run.
cmd=(dotnet test Tolva.slnx -c Release --no-build --blame-hang-timeout 10m)
if [ -n "${DISPLAY:-}" ]; then
  "${cmd[@]}" 2>&1 | tee "$log"
else
  xvfb-run -a -s "-screen 0 1280x1024x24" "${cmd[@]}" 2>&1 | tee "$log"
fi
status=${PIPESTATUS[0]}

# One summary line per test assembly: "Passed!  - Failed:     0, Passed:    12, Skipped:     0, Total: ..."
read -r passed failed skipped < <(awk '
  /Failed:[[:space:]]*[0-9]+,[[:space:]]*Passed:[[:space:]]*[0-9]+/ {
    line = $0
    sub(/.*Failed:[[:space:]]*/, "", line); f += line + 0
    line = $0; sub(/.*Passed:[[:space:]]*/, "", line); p += line + 0
    line = $0; if (sub(/.*Skipped:[[:space:]]*/, "", line)) s += line + 0
  }
  END { printf "%d %d %d\n", p, f, s }' "$log")

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  failed=1 # the run failed without a test failing (a crash or a load error): do not report it as green
fi
if [ "$status" -eq 0 ] && [ "$passed" -eq 0 ]; then
  echo "test.sh: no test ran" >&2
  status=1
fi
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
exit "$status"
