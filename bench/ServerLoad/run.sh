#!/usr/bin/env bash
# Load benchmark of the game server on loopback: the bare "ok" of the API base URL (the ceiling),
# the balance query and the spend, on SQLite and (when BRIARHALL_BENCH_POSTGRES is set) PostgreSQL.
# Every run is bounded: DURATION seconds per endpoint (default 5), loopback only.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
work="$repo/out/bench/server-load"
duration="${DURATION:-5}"
threads="${THREADS:-4}"
connections="${CONNECTIONS:-128}"
port="${PORT:-18750}"
rounds="${ROUNDS:-3}"
many=64

command -v wrk >/dev/null || { echo "wrk is not installed (Debian package wrk)"; exit 1; }
rm -rf "$work" && mkdir -p "$work/content"
# SERVER names a built Briarhall.Server.dll to measure instead (another version, side by side).
if [ -n "${SERVER:-}" ]; then
  server="$SERVER"
else
  dotnet build "$repo/src/Briarhall.Server" -c Release --artifacts-path "$work/art" -v quiet -nologo >/dev/null
  server="$work/art/bin/Briarhall.Server/release/Briarhall.Server.dll"
fi

rate() { wrk -t"$threads" -c"$connections" -d"${duration}s" "$@" | awk '/Requests\/sec/ {print $2}'; }
median() { printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
pct() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%f", 100 * a / b }'; }

run_store() {
  local name="$1"; shift
  local base="http://127.0.0.1:$port"
  local api="$base/game/briarhall/_API/"
  # Accounts unique to this run, so a kept database never runs out of coins.
  export BENCH_PREFIX="bench-$(date +%s)-$name"
  dotnet "$server" --urls "$base" --data "$work/data-$name" --content "$work/content" --quiet --starting-coins 1000000 "$@" >"$work/server-$name.log" 2>&1 &
  local pid=$!
  for _ in $(seq 1 100); do curl -fs "$api" >/dev/null 2>&1 && break; sleep 0.1; done
  for i in $(seq 1 $many); do
    curl -fs -d "uid=$BENCH_PREFIX-$i&service=briarhall&coin=30&first_name=a&last_name=b&home_name=c&group_name=d&version=bench" "${api}signup.php" >/dev/null
  done

  local balance_url="${api}getuser.php?mode=getCoinInfo&uid=$BENCH_PREFIX-1&service=briarhall"
  # A short warm-up so the figures leave out start-up compilation.
  wrk -t"$threads" -c"$connections" -d2s "$api" >/dev/null
  wrk -t"$threads" -c"$connections" -d2s "$balance_url" >/dev/null
  # Rounds interleave the endpoints, so a busy moment of the machine falls on all of them alike;
  # each figure is the median of its rounds, each share the median of the rounds' shares.
  local r ok balance spend spread oks=() balances=() spends=() spreads=() pb=() ps=() pp=()
  for r in $(seq 1 "$rounds"); do
    ok=$(rate "$api")
    balance=$(rate "$balance_url")
    spend=$(ACCOUNTS=1 rate -s "$here/spend.lua" "${api}update_coin.php")
    spread=$(ACCOUNTS=$many rate -s "$here/spend.lua" "${api}update_coin.php")
    oks+=("$ok"); balances+=("$balance"); spends+=("$spend"); spreads+=("$spread")
    pb+=("$(pct "$balance" "$ok")"); ps+=("$(pct "$spend" "$ok")"); pp+=("$(pct "$spread" "$ok")")
    printf '%-9s round %d: ok %8.0f/s | balance %8.0f/s | spend, 1 account %8.0f/s | spend, %d accounts %8.0f/s\n' \
      "$name" "$r" "$ok" "$balance" "$spend" "$many" "$spread"
  done
  local left
  left=$(curl -fs "$balance_url")
  printf '%-9s median: ok %8.0f/s | balance %8.0f/s %3.0f%% | spend, 1 account %8.0f/s %3.0f%% | spend, %d accounts %8.0f/s %3.0f%% | account 1 left %s\n' \
    "$name" "$(median "${oks[@]}")" "$(median "${balances[@]}")" "$(median "${pb[@]}")" "$(median "${spends[@]}")" "$(median "${ps[@]}")" \
    "$many" "$(median "${spreads[@]}")" "$(median "${pp[@]}")" "$left"
  kill "$pid"; wait "$pid" 2>/dev/null || true
}

echo "wrk -t$threads -c$connections, ${duration}s per endpoint, $rounds interleaved rounds, $(nproc) cores, load average $(cut -d' ' -f1 /proc/loadavg)"
run_store sqlite
if [ -n "${BRIARHALL_BENCH_POSTGRES:-}" ]; then
  run_store postgres --postgres "$BRIARHALL_BENCH_POSTGRES"
else
  echo "postgres  skipped: set BRIARHALL_BENCH_POSTGRES to a connection string of a database the benchmark may write to"
fi
