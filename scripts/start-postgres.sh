#!/usr/bin/env bash
# Starts the machine's PostgreSQL cluster and makes the test role and database, when run as root.
# Prints the connection string for the storage tests; prints nothing when PostgreSQL is not available.
set -euo pipefail

[ "$(id -u)" -eq 0 ] || exit 0
command -v pg_lsclusters >/dev/null 2>&1 || exit 0

cluster=$(pg_lsclusters -h 2>/dev/null | head -n 1)
[ -n "$cluster" ] || exit 0
version=$(echo "$cluster" | awk '{print $1}')
name=$(echo "$cluster" | awk '{print $2}')
if ! echo "$cluster" | grep -q online; then
  pg_ctlcluster "$version" "$name" start >/dev/null 2>&1 || exit 0
fi

user="${BRIARHALL_PG_USER:-briarhall}"
password="${BRIARHALL_PG_PASSWORD:-briarhall}"
database="${BRIARHALL_PG_DATABASE:-briarhall_test}"
port=$(echo "$cluster" | awk '{print $3}')

as_postgres() { su postgres -s /bin/sh -c "$1" >/dev/null 2>&1; }
for _ in 1 2 3 4 5 6 7 8 9 10; do
  as_postgres "psql -p $port -tAc 'select 1'" && break
  sleep 1
done
as_postgres "psql -p $port -tAc \"select 1 from pg_roles where rolname='$user'\" | grep -q 1" \
  || as_postgres "psql -p $port -c \"create role $user login password '$password'\""
as_postgres "psql -p $port -tAc \"select 1 from pg_database where datname='$database'\" | grep -q 1" \
  || as_postgres "createdb -p $port -O $user $database"

echo "Host=127.0.0.1;Port=$port;Username=$user;Password=$password;Database=$database"
