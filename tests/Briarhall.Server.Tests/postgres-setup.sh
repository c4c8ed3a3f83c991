#!/usr/bin/env bash
# The PostgreSQL the server's tests and load benchmark use: the repository's start script brings up
# the cluster, the role and the test database; this adds the benchmark's database. Safe to run again.
# Prints the tests' connection string (BRIARHALL_TEST_POSTGRES).
set -euo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"

test_cs="$(bash "$repo/scripts/start-postgres.sh")"
[ -n "$test_cs" ] || { echo "PostgreSQL is not available (needs root and Debian's postgresql package)" >&2; exit 1; }
port="$(echo "$test_cs" | sed -n 's/.*Port=\([0-9]*\).*/\1/p')"
if ! su postgres -s /bin/sh -c "psql -p $port -tAc \"select 1 from pg_database where datname='briarhall_bench'\"" | grep -q 1; then
  su postgres -s /bin/sh -c "createdb -p $port -O briarhall briarhall_bench"
fi
echo "$test_cs"
