#!/usr/bin/env bash
# A PostgreSQL cluster of the benchmarks' own, durable as a real one (fsync and synchronous commits on),
# optionally on cores of its own: prints the connection string of its database briarhall_bench.
# Usage: bench/postgres.sh DIR [CORES]        (CORES as taskset -c takes them, e.g. 10-13)
#        bench/postgres.sh --stop DIR
set -euo pipefail
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
[ -n "$bin" ] && [ -x "$bin/initdb" ] || { echo "PostgreSQL is not installed (Debian package postgresql)" >&2; exit 1; }
as_owner() { if [ "$(id -u)" -eq 0 ]; then su postgres -s /bin/sh -c "$(printf '%q ' "$@")"; else "$@"; fi; }
if [ "${1:-}" = --stop ]; then
  as_owner "$bin/pg_ctl" -D "$2/data" -m fast -w stop >/dev/null
  rm -rf "$2"
  exit 0
fi
dir="$1"; cores="${2:-}"
mkdir -p "$dir"
[ "$(id -u)" -eq 0 ] && chown postgres "$dir"
if [ ! -d "$dir/data" ]; then
  printf 'briarhall\n' >"$dir/pw"
  [ "$(id -u)" -eq 0 ] && chown postgres "$dir/pw"
  as_owner "$bin/initdb" -D "$dir/data" -U briarhall --pwfile="$dir/pw" --auth-local=trust --auth-host=scram-sha-256 -E UTF8 --no-locale >/dev/null
fi
port=$((20000 + RANDOM % 20000))
pin=(); [ -n "$cores" ] && pin=(taskset -c "$cores")
as_owner "${pin[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/log" -w -t 60 \
  -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=300 -c shared_buffers=512MB" start >/dev/null
as_owner "$bin/createdb" -h "$dir" -p "$port" -U briarhall briarhall_bench >/dev/null 2>&1 || true
echo "Host=127.0.0.1;Port=$port;Username=briarhall;Password=briarhall;Database=briarhall_bench"
