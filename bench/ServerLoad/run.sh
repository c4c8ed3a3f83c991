#!/usr/bin/env bash
# Load benchmark of the game server on loopback: the bare "ok" of the API base URL (the ceiling),
# the balance query and the spend, on SQLite and (when BRIARHALL_BENCH_POSTGRES is set) PostgreSQL.
# Each run is bounded: DURATION seconds per endpoint (default 5), loopback only.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
work="$repo/out/bench/server-load"
duration="${DURATION:-5}"
threads="${THREADS:-4}"
connections="${CONNECTIONS:-64}"
port="${PORT:-18750}"
uid="bench-account-1"

command -v wrk >/dev/null || { echo "wrk is not installed (Debian package wrk)"; exit 1; }
rm -rf "$work" && mkdir -p "$work/content"
dotnet build "$repo/src/Briarhall.Server" -c Release --artifacts-path "$work/art" -v quiet -nologo >/dev/null
server="$work/art/bin/Briarhall.Server/release/Briarhall.Server.dll"

run_store() {
  local name="$1"; shift
  local data="$work/data-$name"
  local base="http://127.0.0.1:$port"
  local api="$base/game/briarhall/_API/"
  dotnet "$server" --urls "$base" --data "$data" --content "$work/content" --quiet "$@" >"$work/server-$name.log" 2>&1 &
  local pid=$!
  trap 'kill $pid 2>/dev/null || true' RETURN
  for _ in $(seq 1 100); do curl -fs "$api" >/dev/null 2>&1 && break; sleep 0.1; done

  curl -fs -d "uid=$uid&service=briarhall&coin=30&first_name=a&last_name=b&home_name=c&group_name=d&version=bench" "${api}signup.php" >/dev/null
  dotnet "$server" admin coins "$uid" 1000000000 --data "$data" "$@" >/dev/null

  local ok balance spend
  # A short warm-up so the first figures do not include start-up compilation.
  wrk -t"$threads" -c"$connections" -d2s "$api" >/dev/null
  wrk -t"$threads" -c"$connections" -d2s "${api}getuser.php?mode=getCoinInfo&uid=$uid&service=briarhall" >/dev/null
  ok=$(wrk -t"$threads" -c"$connections" -d"${duration}s" "$api" | awk '/Requests\/sec/ {print $2}')
  balance=$(wrk -t"$threads" -c"$connections" -d"${duration}s" "${api}getuser.php?mode=getCoinInfo&uid=$uid&service=briarhall" | awk '/Requests\/sec/ {print $2}')
  spend=$(wrk -t"$threads" -c"$connections" -d"${duration}s" -s "$here/spend.lua" "${api}update_coin.php" | awk '/Requests\/sec/ {print $2}')
  local left
  left=$(curl -fs "${api}getuser.php?mode=getCoinInfo&uid=$uid&service=briarhall")
  printf '%-10s ok %10.0f/s | balance %10.0f/s (%3.0f%%) | spend %10.0f/s (%3.0f%%) | balance after %s\n' \
    "$name" "$ok" "$balance" "$(echo "100*$balance/$ok" | bc -l)" "$spend" "$(echo "100*$spend/$ok" | bc -l)" "$left"
  kill $pid; wait $pid 2>/dev/null || true
}

echo "wrk -t$threads -c$connections, ${duration}s per endpoint, $(nproc) cores"
run_store sqlite
if [ -n "${BRIARHALL_BENCH_POSTGRES:-}" ]; then
  run_store postgres --postgres "$BRIARHALL_BENCH_POSTGRES"
else
  echo "postgres   skipped: set BRIARHALL_BENCH_POSTGRES to a connection string of a database the benchmark may write to"
fi
