#!/usr/bin/env bash
# Starts the local PostgreSQL cluster and makes the role and database the server's tests use:
#   BRIARHALL_TEST_POSTGRES="Host=127.0.0.1;Port=5432;Username=briarhall;Password=briarhall;Database=briarhall_test"
# Safe to run again. Needs root and Debian's postgresql package (PostgreSQL 15 on Debian 12).
set -euo pipefail

version="$(ls /etc/postgresql | sort -n | tail -1)"
pg_ctlcluster "$version" main start 2>/dev/null || true
pg_ctlcluster "$version" main status >/dev/null

as_postgres() { su postgres -c "psql -v ON_ERROR_STOP=1 -qtAc \"$1\""; }
if [ "$(as_postgres "SELECT 1 FROM pg_roles WHERE rolname = 'briarhall'")" != "1" ]; then
  as_postgres "CREATE ROLE briarhall LOGIN PASSWORD 'briarhall' CREATEDB"
fi
for db in briarhall_test briarhall_bench; do
  if [ "$(as_postgres "SELECT 1 FROM pg_database WHERE datname = '$db'")" != "1" ]; then
    as_postgres "CREATE DATABASE $db OWNER briarhall"
  fi
done

PGPASSWORD=briarhall psql -h 127.0.0.1 -p 5432 -U briarhall -d briarhall_test -qtAc "SELECT 1" >/dev/null
echo "PostgreSQL $version ready: briarhall_test and briarhall_bench on 127.0.0.1:5432"
