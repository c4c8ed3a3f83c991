#!/usr/bin/env bash
# Several game server processes on one PostgreSQL database, loaded together: 1, 2 and 4 processes on
# loopback ports, requests spread over them in turn; afterwards every account's coins, slots, items
# and saves are checked against what the servers answered. Bounded: SECONDS_PER_RUN (default 10) per
# process count. Needs BRIARHALL_BENCH_POSTGRES (a database it may make schemas in), or starts the
# machine's PostgreSQL through the tests' setup script.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
work="$repo/out/bench/cluster-load"
mkdir -p "$work"
if [ -z "${BRIARHALL_BENCH_POSTGRES:-}" ]; then
  test_cs="$(bash "$repo/tests/Briarhall.Server.Tests/postgres-setup.sh")"
  BRIARHALL_BENCH_POSTGRES="${test_cs/Database=briarhall_test/Database=briarhall_bench}"
fi
dotnet build "$repo/src/Briarhall.Server" -c Release --artifacts-path "$work/art" -v quiet -nologo >/dev/null
dotnet build "$here" -c Release -v quiet -nologo >/dev/null
exec dotnet "$here/bin/Release/net10.0/ClusterLoad.dll" --server "$work/art/bin/Briarhall.Server/release/Briarhall.Server.dll" \
  --postgres "$BRIARHALL_BENCH_POSTGRES" --seconds "${SECONDS_PER_RUN:-10}" --processes "${PROCESSES:-1,2,4}" "$@"
