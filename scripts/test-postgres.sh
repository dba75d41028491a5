#!/usr/bin/env bash
# A throw-away PostgreSQL cluster for the backend's store tests.
#   scripts/test-postgres.sh start DIR   makes a cluster in DIR, starts it and prints its connection string
#   scripts/test-postgres.sh stop DIR    stops it and removes DIR
# It listens only on a Unix socket inside DIR (no TCP port), so nothing outside the machine reaches it and only
# its owner (and root) can connect. PostgreSQL refuses to run as root: under root the cluster belongs to the
# postgres user.
set -euo pipefail

action=${1:-}
dir=${2:-}
if [ -z "$action" ] || [ -z "$dir" ]; then
  echo "usage: $0 start|stop DIR" >&2
  exit 2
fi

bindir=""
for candidate in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r); do
  if [ -x "$candidate/initdb" ] && [ -x "$candidate/pg_ctl" ]; then bindir=$candidate; break; fi
done
if [ -z "$bindir" ] && command -v initdb >/dev/null 2>&1; then bindir=$(dirname "$(command -v initdb)"); fi
if [ -z "$bindir" ]; then
  echo "test-postgres: PostgreSQL is not installed (Debian package postgresql)" >&2
  exit 1
fi

owner=$(id -un)
as_owner=()
if [ "$(id -u)" -eq 0 ]; then
  owner=postgres
  if ! id postgres >/dev/null 2>&1; then
    echo "test-postgres: running as root needs the postgres user (made by the postgresql package)" >&2
    exit 1
  fi
  as_owner=(runuser -u postgres --)
fi

case "$action" in
  start)
    mkdir -p "$dir"
    chmod 700 "$dir"
    [ "$owner" = postgres ] && [ "$(id -u)" -eq 0 ] && chown postgres: "$dir"
    "${as_owner[@]}" "$bindir/initdb" -D "$dir/data" -U "$owner" --auth=trust --no-instructions -E UTF8 --locale=C >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
    # Socket only: listen_addresses empty opens no TCP port. Durability is not needed for a test cluster.
    "${as_owner[@]}" "$bindir/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
      -o "-c listen_addresses= -c unix_socket_directories=$dir -c port=5432 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=200" \
      start >/dev/null || { cat "$dir/server.log" >&2; exit 1; }
    echo "Host=$dir;Port=5432;Username=$owner;Database=postgres;Pooling=true;Maximum Pool Size=50"
    ;;
  stop)
    if [ -d "$dir/data" ]; then
      "${as_owner[@]}" "$bindir/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
    fi
    rm -rf "$dir"
    ;;
  *)
    echo "usage: $0 start|stop DIR" >&2
    exit 2
    ;;
esac
