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
# The backend's store tests also run on PostgreSQL: a throw-away cluster on a socket in a temp folder.
pg_dir=$(mktemp -d)
trap 'bash scripts/test-postgres.sh stop "$pg_dir"; rm -f "$log"' EXIT
if TOLVA_TEST_POSTGRES=$(bash scripts/test-postgres.sh start "$pg_dir"); then
  export TOLVA_TEST_POSTGRES
else
  echo "test.sh: no PostgreSQL cluster; its store tests fail in CI and are skipped elsewhere" >&2
fi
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
