#!/usr/bin/env bash
# Scaling on one machine, as an operator would run it: 1, 2 and 4 server processes, each pinned to 2
# cores of its own (taskset), behind HAProxy on cores of its own, PostgreSQL and the load generator on
# others. For each count: reads (the balance over many accounts, wrk), spends over many accounts (wrk),
# and the mixed player load of ClusterLoad (spends, slots, items, saves, one call after the other per
# player), each followed by an exact audit of every account. The busy share of each group of cores is
# printed beside each figure, so a limit shows where it is.
#
#   bash bench/ClusterLoad/scaling.sh
#   SERVER_CORES=0-7 BALANCER_CORES=8-9 WRK_CORES=10-11 PG_CORES=12-14 SECONDS_PER_RUN=8 bash bench/ClusterLoad/scaling.sh
#   CORES_PER_SERVER=1 SERVER_CORES=0-3 BALANCER_CORES=4-6 WRK_CORES=7-9 PG_CORES=10-14 bash bench/ClusterLoad/scaling.sh
#     (the balancer and the database each with more cores than all the server processes together)
#
# PostgreSQL: BRIARHALL_BENCH_POSTGRES names a database it may make schemas in (then PG_CORES only labels
# the figures); without it a durable cluster of the benchmark's own is started on PG_CORES (bench/postgres.sh).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
work="$repo/out/bench/cluster-scaling"
seconds="${SECONDS_PER_RUN:-8}"
counts="${PROCESSES:-1 2 4}"
server_cores="${SERVER_CORES:-0-7}"
per_server="${CORES_PER_SERVER:-2}"
balancer_cores="${BALANCER_CORES:-8-9}"
wrk_cores="${WRK_CORES:-10-11}"
pg_cores="${PG_CORES:-12-14}"
accounts=256
port=18800

for tool in wrk haproxy taskset psql; do command -v "$tool" >/dev/null || { echo "$tool is not installed (see scripts/packages.sh)"; exit 1; }; done
rm -rf "$work" && mkdir -p "$work/content"
dotnet build "$repo/src/Briarhall.Server" -c Release --artifacts-path "$work/art" -v quiet -nologo >/dev/null
dotnet build "$here" -c Release -v quiet -nologo >/dev/null
server="$work/art/bin/Briarhall.Server/release/Briarhall.Server.dll"
load="$here/bin/Release/net10.0/ClusterLoad.dll"
dotnet "$load" --write-seed "$work/content"

own_pg=""
if [ -z "${BRIARHALL_BENCH_POSTGRES:-}" ]; then
  own_pg="$work/pg"
  BRIARHALL_BENCH_POSTGRES="$(bash "$repo/bench/postgres.sh" "$own_pg" "$pg_cores")"
fi
cs="$BRIARHALL_BENCH_POSTGRES"
part() { sed -n "s/.*$1=\([^;]*\).*/\1/p" <<<"$cs"; }
psql_bench() { PGPASSWORD="$(part Password)" PGOPTIONS="-c client_min_messages=warning" psql -qtAX -h "$(part Host)" -p "$(part Port)" -U "$(part Username)" -d "$(part Database)" -v ON_ERROR_STOP=1 -c "$1"; }

# The cores a list such as 0-3,8 names, one a line.
expand() { local r; for r in ${1//,/ }; do if [[ $r == *-* ]]; then seq "${r%-*}" "${r#*-}"; else echo "$r"; fi; done; }
mapfile -t server_list < <(expand "$server_cores")
# Busy share of a core list between two /proc/stat samples: prints "NN%".
sample() { grep '^cpu[0-9]' /proc/stat; }
busy() {
  local before="$1" after="$2" list="$3"
  awk -v want="$(expand "$list" | tr '\n' ' ')" 'BEGIN { n = split(want, w, " "); for (i = 1; i <= n; i++) keep["cpu" w[i]] = 1 }
    FNR == NR { if ($1 in keep) { t0[$1] = 0; for (i = 2; i <= NF; i++) t0[$1] += $i; i0[$1] = $5 + $6 } next }
    ($1 in keep) { t = 0; for (i = 2; i <= NF; i++) t += $i; dt += t - t0[$1]; di += $5 + $6 - i0[$1] }
    END { printf "%.0f%%", (dt > 0 ? 100 * (dt - di) / dt : 0) }' <(echo "$before") <(echo "$after")
}
cores_line() {
  printf 'busy: servers %s, balancer %s, wrk %s, database %s' "$(busy "$1" "$2" "$server_cores")" "$(busy "$1" "$2" "$balancer_cores")" \
    "$(busy "$1" "$2" "$wrk_cores")" "$(busy "$1" "$2" "$pg_cores")"
}

wrk_rate() { awk '/Requests\/sec/ {print $2}' <<<"$1"; }
wrk_count() { awk '/requests in/ {print $1}' <<<"$1"; }
wrk_errors() { awk '/Non-2xx|Socket errors/ {printf "%s ", $0}' <<<"$1"; }

# Every wrk account: coins plus every spend kept equal the starting coins, and the spends on record
# are at least the ones wrk counted as answered (a request in flight at the end is answered late).
audit_wrk() {
  local schema="$1" answered="$2"
  psql_bench "SELECT COUNT(*) FILTER (WHERE a.coins + COALESCE(s.kept, 0) <> 1000000), COALESCE(SUM(s.n), 0)
              FROM $schema.accounts a LEFT JOIN (SELECT account_id, SUM(amount) AS kept, COUNT(*) AS n FROM $schema.spends GROUP BY account_id) s
              ON s.account_id = a.id WHERE a.uid LIKE 'wrk-%'" | awk -F'|' -v answered="$answered" \
    '{ printf "audit: %s accounts off, %s spends on record for %s answered %s", $1, $2, answered, ($1 == 0 && $2 >= answered) ? "(exact)" : "(NOT EXACT)" ; if ($1 != 0 || $2 < answered) exit 1 }'
}

echo "scaling: ${seconds}s per load, $(nproc) cores, load average $(cut -d' ' -f1 /proc/loadavg); servers on $server_cores ($per_server each), HAProxy on $balancer_cores, wrk on $wrk_cores, PostgreSQL on $pg_cores"
echo "also running on this machine (top processes by CPU, not ours):"
ps -eo pcpu,comm,args --sort=-pcpu | grep -v -e "$work" -e postgres -e haproxy -e wrk | sed -n 2,6p | cut -c1-110 | sed 's/^/  /'
declare -A base
status=0
started=()
trap 'kill "${started[@]}" 2>/dev/null || true' EXIT
for n in $counts; do
  if ss -ltn | grep -qE "127.0.0.1:($port|$((port + 1))) "; then echo "port $port or $((port + 1)) is taken: is an earlier run still going?"; exit 1; fi
  schema="scaling_$n"
  psql_bench "DROP SCHEMA IF EXISTS $schema CASCADE; CREATE SCHEMA $schema" >/dev/null
  pool=$((90 / n)); [ "$pool" -gt 32 ] && pool=32
  pids=()
  backends=""
  for i in $(seq 0 $((n - 1))); do
    cores=$(printf '%s\n' "${server_list[@]:$((per_server * i)):$per_server}" | paste -sd,)
    p=$((port + 1 + i))
    taskset -c "$cores" dotnet "$server" --urls "http://127.0.0.1:$p" --data "$work/data-$n-$i" --content "$work/content" --quiet \
      --starting-coins 1000000 --spend-refund-after 01:00:00 --postgres "$cs;Search Path=$schema;Maximum Pool Size=$pool" >"$work/server-$n-$i.log" 2>&1 &
    pids+=($!); started+=($!)
    backends+="  server s$i 127.0.0.1:$p maxconn 512"$'\n'
  done
  cat >"$work/haproxy-$n.cfg" <<EOF
global
  maxconn 4000
  nbthread 2
defaults
  mode http
  timeout connect 5s
  timeout client 60s
  timeout server 60s
  option http-keep-alive
frontend game
  bind 127.0.0.1:$port
  default_backend servers
backend servers
  # Each account to one process (its uid, from the query or the form), so spends of one account never
  # wait on each other's row locks across processes; calls without one go round the processes.
  balance url_param uid check_post
  hash-type consistent
  http-reuse always
  option httpchk GET /health
$backends
EOF
  taskset -c "$balancer_cores" haproxy -f "$work/haproxy-$n.cfg" -db >"$work/haproxy-$n.log" 2>&1 &
  pids+=($!); started+=($!)
  for i in $(seq 0 $((n - 1))); do
    for _ in $(seq 1 300); do curl -fs "http://127.0.0.1:$((port + 1 + i))/health" >/dev/null 2>&1 && break; sleep 0.1; done
  done
  api="http://127.0.0.1:$port/game/briarhall/_API/"
  for _ in $(seq 1 100); do curl -fs "$api" >/dev/null 2>&1 && break; sleep 0.1; done
  seq 1 $accounts | xargs -P 16 -I{} curl -fs --max-time 10 -o /dev/null -d "uid=wrk-{}&service=briarhall&coin=30&first_name=a&last_name=b&home_name=c&group_name=d&version=bench" "${api}signup.php"
  # Warm-up, left out of the figures.
  BENCH_PREFIX=wrk ACCOUNTS=$accounts taskset -c "$wrk_cores" wrk -t2 -c256 -d3s -s "$here/../ServerLoad/spend.lua" "${api}update_coin.php" >/dev/null
  BENCH_PREFIX=wrk ACCOUNTS=$accounts taskset -c "$wrk_cores" wrk -t2 -c256 -d2s -s "$here/reads.lua" "${api}getuser.php" >/dev/null

  before=$(sample)
  out=$(BENCH_PREFIX=wrk ACCOUNTS=$accounts taskset -c "$wrk_cores" wrk -t2 -c256 -d"${seconds}s" -s "$here/reads.lua" "${api}getuser.php")
  after=$(sample)
  reads=$(wrk_rate "$out")
  base[reads]="${base[reads]:-$reads}"
  printf '%d process(es) reads    %8.0f/s (%.2f x one) %s| %s\n' "$n" "$reads" "$(awk -v a="$reads" -v b="${base[reads]}" 'BEGIN { print a / b }')" "$(wrk_errors "$out")" "$(cores_line "$before" "$after")"

  before=$(sample)
  out=$(BENCH_PREFIX=wrk ACCOUNTS=$accounts taskset -c "$wrk_cores" wrk -t2 -c256 -d"${seconds}s" -s "$here/../ServerLoad/spend.lua" "${api}update_coin.php")
  after=$(sample)
  spends=$(wrk_rate "$out")
  base[spends]="${base[spends]:-$spends}"
  sleep 1
  printf '%d process(es) spends   %8.0f/s (%.2f x one) %s| %s | %s\n' "$n" "$spends" "$(awk -v a="$spends" -v b="${base[spends]}" 'BEGIN { print a / b }')" "$(wrk_errors "$out")" \
    "$(cores_line "$before" "$after")" "$(audit_wrk "$schema" "$(( $(wrk_count "$out") ))" || { status=1; true; })"

  before=$(sample)
  out=$(taskset -c "$wrk_cores" dotnet "$load" --target "$api" --postgres "$cs;Search Path=$schema" --seconds "$seconds" --workers 256 --accounts 1024 --hot 0 | tail -n +2) || status=1
  after=$(sample)
  mixed=$(awk '/^mixed/ {print $2}' <<<"$out")
  base[mixed]="${base[mixed]:-$mixed}"
  printf '%d process(es) mixed    %8.0f/s (%.2f x one) | %s | %s\n' "$n" "$mixed" "$(awk -v a="$mixed" -v b="${base[mixed]}" 'BEGIN { print a / b }')" "$(cores_line "$before" "$after")" "$(sed 's/^mixed [0-9]* requests\/s | //' <<<"$out" | head -3 | tr '\n' ' ')"

  kill "${pids[@]}" 2>/dev/null || true
  wait "${pids[@]}" 2>/dev/null || true
  psql_bench "DROP SCHEMA $schema CASCADE" >/dev/null
done
[ -n "$own_pg" ] && bash "$repo/bench/postgres.sh" --stop "$own_pg"
echo "load average at the end $(cut -d' ' -f1 /proc/loadavg)"
exit $status
