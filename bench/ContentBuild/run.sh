#!/usr/bin/env bash
# The content build from nothing, this checkout against another revision, interleaved:
#   bash bench/ContentBuild/run.sh [REV] [ROUNDS]     (REV: a git revision, default main; ROUNDS: 3)
# Each round builds the other revision's content and then this checkout's, each into a fresh
# folder, and prints the wall and CPU seconds of both; at the end the medians and their ratio.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
rev="${1:-main}"
rounds="${2:-3}"
work="$(mktemp -d "${TMPDIR:-/tmp}/briarhall-content-bench.XXXXXX")"
trap 'rm -rf "$work"' EXIT

git -C "$ROOT" archive "$rev" | tar -x -C "$work" --one-top-level=other
for tree in "$work/other" "$ROOT"; do
  dotnet build "$tree/src/Briarhall.Content/Briarhall.Content.csproj" -c Release -nologo -v quiet >/dev/null
done

run() { # tree out -> "wall cpu"
  rm -rf "$2"
  (cd "$1" && /usr/bin/time -o "$work/time" -f "%e %U %S" \
    dotnet src/Briarhall.Content/bin/Release/net10.0/Briarhall.Content.dll --src content --out "$2" --force >/dev/null)
  awk '{ printf "%.2f %.2f", $1, $2 + $3 }' "$work/time"
}

: >"$work/other.txt"
: >"$work/this.txt"
for r in $(seq "$rounds"); do
  o=$(run "$work/other" "$work/out-other")
  t=$(run "$ROOT" "$work/out-this")
  echo "$o" >>"$work/other.txt"
  echo "$t" >>"$work/this.txt"
  echo "round $r: $rev ${o% *} s wall, ${o#* } s CPU | this ${t% *} s wall, ${t#* } s CPU | load $(cut -d' ' -f1 /proc/loadavg)"
done

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
for col in 1 2; do
  o=$(cut -d' ' -f$col "$work/other.txt" | median)
  t=$(cut -d' ' -f$col "$work/this.txt" | median)
  what=$([ $col = 1 ] && echo wall || echo CPU)
  awk -v o="$o" -v t="$t" -v w="$what" -v rev="$rev" 'BEGIN { printf "median %s: %s %.2f s, this %.2f s, ratio %.2f\n", w, rev, o, t, t / o }'
done
