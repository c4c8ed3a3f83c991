#!/usr/bin/env bash
# Prints a connection string for the storage tests; prints nothing when no PostgreSQL can be had.
# Usage: scripts/start-postgres.sh [OWN_DIR]
# A cluster of the machine that is already running is used as it is and left running (other runs
# may be using it). When none runs: given OWN_DIR, a throwaway cluster of this run is made in OWN_DIR
# on a free loopback port (scripts/stop-postgres.sh OWN_DIR stops and removes it); without OWN_DIR,
# the machine's cluster is started and left running, as root only.
set -euo pipefail

own="${1:-}"
user="${BRIARHALL_PG_USER:-briarhall}"
password="${BRIARHALL_PG_PASSWORD:-briarhall}"
database="${BRIARHALL_PG_DATABASE:-briarhall_test}"
root=0; [ "$(id -u)" -eq 0 ] && root=1

as_postgres() { su postgres -s /bin/sh -c "$1" >/dev/null 2>&1; }

# The machine's cluster, made ready for the tests: the role and the database.
machine_cluster() {
  local cluster="$1" port
  port=$(echo "$cluster" | awk '{print $3}')
  for _ in 1 2 3 4 5 6 7 8 9 10; do
    as_postgres "psql -p $port -tAc 'select 1'" && break
    sleep 1
  done
  as_postgres "psql -p $port -tAc \"select 1 from pg_roles where rolname='$user'\" | grep -q 1" \
    || as_postgres "psql -p $port -c \"create role $user login password '$password'\""
  as_postgres "psql -p $port -tAc \"select 1 from pg_database where datname='$database'\" | grep -q 1" \
    || as_postgres "createdb -p $port -O $user $database"
  echo "Host=127.0.0.1;Port=$port;Username=$user;Password=$password;Database=$database"
}

cluster=""
command -v pg_lsclusters >/dev/null 2>&1 && cluster=$(pg_lsclusters -h 2>/dev/null | head -n 1)
if [ -n "$cluster" ] && echo "$cluster" | grep -q online; then
  if [ "$root" -eq 1 ]; then
    machine_cluster "$cluster"
    exit 0
  fi
  port=$(echo "$cluster" | awk '{print $3}')
  cs="Host=127.0.0.1;Port=$port;Username=$user;Password=$password;Database=$database"
  if PGPASSWORD="$password" psql -h 127.0.0.1 -p "$port" -U "$user" -d "$database" -tAc 'select 1' >/dev/null 2>&1; then
    echo "$cs"
    exit 0
  fi
fi

if [ -z "$own" ]; then
  [ "$root" -eq 1 ] && [ -n "$cluster" ] || exit 0
  pg_ctlcluster "$(echo "$cluster" | awk '{print $1}')" "$(echo "$cluster" | awk '{print $2}')" start >/dev/null 2>&1 || exit 0
  machine_cluster "$cluster"
  exit 0
fi

# A throwaway cluster of this run. Durability is left out: nothing in it outlives the run.
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
[ -n "$bin" ] && [ -x "$bin/initdb" ] || exit 0
mkdir -p "$own"
run() { "$@"; }
if [ "$root" -eq 1 ]; then
  chown postgres "$own"
  run() { su postgres -s /bin/sh -c "$(printf '%q ' "$@")"; }
fi
printf '%s\n' "$password" >"$own/pw"
[ "$root" -eq 1 ] && chown postgres "$own/pw"
run "$bin/initdb" -D "$own/data" -U "$user" --pwfile="$own/pw" --auth-local=trust --auth-host=scram-sha-256 -E UTF8 --no-locale >/dev/null 2>&1 || exit 0
for _ in 1 2 3 4 5 6 7 8; do
  port=$((20000 + RANDOM % 20000))
  if run "$bin/pg_ctl" -D "$own/data" -l "$own/log" -w -t 30 \
      -o "-p $port -k $own -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" start >/dev/null 2>&1; then
    run "$bin/createdb" -h "$own" -p "$port" -U "$user" "$database" >/dev/null 2>&1 || exit 0
    run "$bin/createdb" -h "$own" -p "$port" -U "$user" briarhall_bench >/dev/null 2>&1 || true
    echo "Host=127.0.0.1;Port=$port;Username=$user;Password=$password;Database=$database"
    exit 0
  fi
done
