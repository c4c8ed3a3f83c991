#!/usr/bin/env bash
# Load benchmark of the game server on loopback against a bare endpoint of the same runtime (bench/Bare,
# the framework's minimal "ok", the yardstick): the server's own "ok", the balance query, the spend on one
# account and over 64, and the save insert, on SQLite and (when BRIARHALL_BENCH_POSTGRES is set)
# PostgreSQL. BEFORE=path/to/Briarhall.Server.dll measures another build beside this one, in the same
# rounds. Every run is bounded: DURATION seconds per endpoint (default 5), loopback only.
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
save_accounts=40000
# Optional core lists (taskset -c) for the servers and for wrk, so the two do not take each other's cores.
server_cpus="${SERVER_CPUS:-}"
wrk_cpus="${WRK_CPUS:-}"

command -v wrk >/dev/null || { echo "wrk is not installed (Debian package wrk)"; exit 1; }
command -v sqlite3 >/dev/null || { echo "sqlite3 is not installed (Debian package sqlite3)"; exit 1; }
rm -rf "$work" && mkdir -p "$work/content/seed"
printf '%s' '{"format":1,"scripts":[],"previews":[],"catalogue":[],"notices":[],"news":[]}' >"$work/content/seed/seed.json"
dotnet build "$repo/bench/Bare" -c Release --artifacts-path "$work/art" -v quiet -nologo >/dev/null
bare_dll="$work/art/bin/Bare/release/Bare.dll"
if [ -n "${SERVER:-}" ]; then
  server="$SERVER"
else
  dotnet build "$repo/src/Briarhall.Server" -c Release --artifacts-path "$work/art" -v quiet -nologo >/dev/null
  server="$work/art/bin/Briarhall.Server/release/Briarhall.Server.dll"
fi
builds=(after)
declare -A dll=([after]="$server")
if [ -n "${BEFORE:-}" ]; then
  builds=(before after)
  dll[before]="$BEFORE"
fi

pinned() { local cpus="$1"; shift; if [ -n "$cpus" ]; then taskset -c "$cpus" "$@"; else "$@"; fi; }
# Requests per second; the request count goes to $work/last-count.
rate() {
  local out
  out=$(pinned "$wrk_cpus" wrk -t"$threads" -c"$connections" -d"${duration}s" "$@")
  awk '/requests in/ {print $1}' <<<"$out" >"$work/last-count"
  awk '/Requests\/sec/ {print $2}' <<<"$out"
}
median() { printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
share() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.3f", a / b }'; }
wait_up() { for _ in $(seq 1 200); do curl -fs "$1" >/dev/null 2>&1 && return 0; sleep 0.1; done; echo "no answer from $1"; exit 1; }

# PostgreSQL: the parts of the connection string psql needs, and a schema of this run per build.
pg_run() {
  local cs="$BRIARHALL_BENCH_POSTGRES" schema="$1" sql="$2" host port user pass db
  host=$(sed -n 's/.*Host=\([^;]*\).*/\1/p' <<<"$cs"); port=$(sed -n 's/.*Port=\([^;]*\).*/\1/p' <<<"$cs")
  user=$(sed -n 's/.*Username=\([^;]*\).*/\1/p' <<<"$cs"); pass=$(sed -n 's/.*Password=\([^;]*\).*/\1/p' <<<"$cs")
  db=$(sed -n 's/.*Database=\([^;]*\).*/\1/p' <<<"$cs")
  PGPASSWORD="$pass" PGOPTIONS="-c search_path=$schema" psql -q -X -h "$host" -p "${port:-5432}" -U "$user" -d "$db" -v ON_ERROR_STOP=1 -c "$sql" >/dev/null
}

# Accounts made in the database at once, PREFIX-1 to PREFIX-COUNT: a million coins and 15 owned slots
# each, none filled. Fresh ones every round, so no account runs out of coins or of empty slots.
make_accounts() {
  local store="$1" build="$2" prefix="$3" save_accounts="$4"
  local insert="INSERT INTO accounts (service, uid, first_name, last_name, home_name, group_name, version, coins, slots, created_ms)"
  if [ "$store" = sqlite ]; then
    sqlite3 -cmd ".timeout 10000" "$work/data-$store-$build/briarhall.db" \
      "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < $save_accounts) $insert SELECT 'briarhall', '$prefix-' || i, 'a', 'b', 'c', 'd', 'bench', 1000000, 15, 0 FROM n"
  else
    pg_run "bench_$build" "$insert SELECT 'briarhall', '$prefix-' || i, 'a', 'b', 'c', 'd', 'bench', 1000000, 15, 0 FROM generate_series(1, $save_accounts) AS i"
  fi
}

count_saves() {
  local store="$1" build="$2"
  if [ "$store" = sqlite ]; then
    sqlite3 -cmd ".timeout 10000" "$work/data-$store-$build/briarhall.db" "SELECT COUNT(*) FROM saves"
  else
    local cs="$BRIARHALL_BENCH_POSTGRES" pass
    pass=$(sed -n 's/.*Password=\([^;]*\).*/\1/p' <<<"$cs")
    PGPASSWORD="$pass" psql -qtAX -h "$(sed -n 's/.*Host=\([^;]*\).*/\1/p' <<<"$cs")" -p "$(sed -n 's/.*Port=\([^;]*\).*/\1/p' <<<"$cs")" \
      -U "$(sed -n 's/.*Username=\([^;]*\).*/\1/p' <<<"$cs")" -d "$(sed -n 's/.*Database=\([^;]*\).*/\1/p' <<<"$cs")" -c "SELECT COUNT(*) FROM bench_$build.saves"
  fi
}

started=()
trap 'kill "${started[@]}" 2>/dev/null || true' EXIT
# Starts a process in the background on the cores given (none: any), remembered so that an interrupted
# run leaves nothing behind.
start() {
  local cpus="$1"; shift
  if [ -n "$cpus" ]; then taskset -c "$cpus" "$@" & else "$@" & fi
  started+=($!); pids+=($!)
}

run_store() {
  local store="$1"
  local pids=() b i p=$port
  if ss -ltn | grep -qE "127.0.0.1:($port|$((port + 1))|$((port + 2))) "; then echo "ports $port to $((port + 2)) are taken: is an earlier run still going?"; exit 1; fi
  declare -A api
  start "$server_cpus" dotnet "$bare_dll" --urls "http://127.0.0.1:$p" >"$work/bare.log" 2>&1
  local bare="http://127.0.0.1:$p/"
  for b in "${builds[@]}"; do
    p=$((p + 1))
    local extra=()
    if [ "$store" = postgres ]; then
      pg_run public "DROP SCHEMA IF EXISTS bench_$b CASCADE; CREATE SCHEMA bench_$b"
      extra=(--postgres "$BRIARHALL_BENCH_POSTGRES;Search Path=bench_$b")
    fi
    start "$server_cpus" dotnet "${dll[$b]}" --urls "http://127.0.0.1:$p" --data "$work/data-$store-$b" --content "$work/content" --quiet \
      --starting-coins 1000000 --starting-slots 15 "${extra[@]}" >"$work/server-$store-$b.log" 2>&1
    api[$b]="http://127.0.0.1:$p/game/briarhall/_API/"
  done
  wait_up "$bare"
  for b in "${builds[@]}"; do wait_up "${api[$b]}"; done

  # Accounts unique to this run and round, so a kept database never runs out of coins.
  local run_prefix="bench-$(date +%s)-$store"
  for b in "${builds[@]}"; do
    make_accounts "$store" "$b" "$run_prefix-warm" $many
    # A short warm-up so the figures leave out start-up compilation.
    BENCH_PREFIX="$run_prefix-warm" ACCOUNTS=$many pinned "$wrk_cpus" wrk -t"$threads" -c"$connections" -d2s -s "$here/spend.lua" "${api[$b]}update_coin.php" >/dev/null
    pinned "$wrk_cpus" wrk -t"$threads" -c"$connections" -d2s "${api[$b]}getuser.php?mode=getCoinInfo&uid=$run_prefix-warm-1&service=briarhall" >/dev/null
  done
  pinned "$wrk_cpus" wrk -t"$threads" -c"$connections" -d2s "$bare" >/dev/null

  # Rounds interleave the endpoints and the builds, so a busy moment of the machine falls on all alike;
  # each share is the median of the rounds' shares of the same round's bare endpoint.
  declare -A shares
  local names=(ok balance spend1 spend64 save) r bare_rate line n
  local bares=()
  for r in $(seq 1 "$rounds"); do
    local bare_rate
    bare_rate=$(rate "$bare")
    bares+=("$bare_rate")
    line=$(printf '%-8s round %d: bare %7.0f/s' "$store" "$r" "$bare_rate")
    for b in "${builds[@]}"; do
      local round_prefix="$run_prefix-r$r" save_prefix="$run_prefix-r$r-save"
      make_accounts "$store" "$b" "$round_prefix" $((many + 1))
      make_accounts "$store" "$b" "$save_prefix" $save_accounts
      declare -A got=()
      got[ok]=$(rate "${api[$b]}")
      got[balance]=$(rate "${api[$b]}getuser.php?mode=getCoinInfo&uid=$round_prefix-1&service=briarhall")
      # One account for the single-account spends, the other 64 for the spread ones.
      got[spend1]=$(BENCH_PREFIX="$round_prefix" ACCOUNTS=1 rate -s "$here/spend.lua" "${api[$b]}update_coin.php")
      got[spend64]=$(BENCH_PREFIX="$round_prefix" ACCOUNTS=$many OFFSET=1 rate -s "$here/spend.lua" "${api[$b]}update_coin.php")
      local before_saves after_saves
      before_saves=$(count_saves "$store" "$b")
      got[save]=$(BENCH_PREFIX="$save_prefix" THREADS=$threads rate -s "$here/save.lua" "${api[$b]}set_proceed.php")
      after_saves=$(count_saves "$store" "$b")
      # Every insert must have been a real one: a refused insert would flatter the figure.
      [ "$((after_saves - before_saves))" -ge "$(cat "$work/last-count")" ] || echo "  $b: $((after_saves - before_saves)) saves kept of $(cat "$work/last-count") inserts"
      line+=" | $b"
      for n in "${names[@]}"; do
        shares[$b-$n]+="$(share "${got[$n]}" "$bare_rate") "
        line+=$(printf ' %s %.0f' "$n" "${got[$n]}")
      done
    done
    echo "$line"
  done
  for b in "${builds[@]}"; do
    line=$(printf '%-8s %-6s median of %d rounds, x bare (bare %.0f/s):' "$store" "$b" "$rounds" "$(median "${bares[@]}")")
    for n in "${names[@]}"; do
      # shellcheck disable=SC2086
      line+=$(printf ' %s %s' "$n" "$(median ${shares[$b-$n]})")
    done
    echo "$line"
  done
  for b in "${builds[@]}"; do
    echo "$store $b: the single-account spends' account of the last round has $(curl -fs "${api[$b]}getuser.php?mode=getCoinInfo&uid=$run_prefix-r$rounds-1&service=briarhall") coins left of 1000000"
  done
  kill "${pids[@]}" 2>/dev/null || true
  wait "${pids[@]}" 2>/dev/null || true
}

echo "wrk -t$threads -c$connections, ${duration}s per endpoint, $rounds interleaved rounds, $(nproc) cores, load average $(cut -d' ' -f1 /proc/loadavg)${server_cpus:+, servers on cores $server_cpus}${wrk_cpus:+, wrk on cores $wrk_cpus}"
if [ "${STORES:-sqlite postgres}" != postgres ]; then
  run_store sqlite
fi
if [ -n "${BRIARHALL_BENCH_POSTGRES:-}" ] && [[ "${STORES:-sqlite postgres}" == *postgres* ]]; then
  run_store postgres
else
  echo "postgres skipped: set BRIARHALL_BENCH_POSTGRES to a connection string of a database the benchmark may write to"
fi
echo "load average at the end $(cut -d' ' -f1 /proc/loadavg)"
