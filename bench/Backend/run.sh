#!/usr/bin/env bash
# The backend's timed runs: the leaderboard at a million rows on SQLite and on PostgreSQL (a throw-away cluster),
# the store's write rate, and the HTTP service under 2,000 statistic posts a second from 50 loopback clients.
set -uo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release bench/Backend -nologo -v q || exit 1
bench=(dotnet bench/Backend/bin/Release/net10.0/Tolva.Bench.Backend.dll)
pg_dir=$(mktemp -d)
trap 'bash scripts/test-postgres.sh stop "$pg_dir"' EXIT
TOLVA_TEST_POSTGRES=$(bash scripts/test-postgres.sh start "$pg_dir") || exit 1
export TOLVA_TEST_POSTGRES
status=0
"${bench[@]}" leaderboard --store sqlite --rows "${ROWS:-1000000}" || status=1
"${bench[@]}" leaderboard --store postgres --rows "${ROWS:-1000000}" || status=1
"${bench[@]}" writes --store sqlite || status=1
"${bench[@]}" writes --store postgres || status=1
"${bench[@]}" load --clients 50 --rate 2000 --seconds 10 --store sqlite || status=1
"${bench[@]}" load --clients 50 --rate 2000 --seconds 10 --store postgres || status=1
exit $status
