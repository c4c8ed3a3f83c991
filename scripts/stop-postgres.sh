#!/usr/bin/env bash
# Stops and removes the throwaway PostgreSQL cluster that scripts/start-postgres.sh made in DIR,
# and nothing else: a cluster of the machine is never touched.
# Usage: scripts/stop-postgres.sh DIR
set -uo pipefail
own="${1:-}"
[ -n "$own" ] && [ -d "$own" ] || exit 0
if [ -f "$own/data/postmaster.pid" ]; then
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ "$(id -u)" -eq 0 ]; then
    su postgres -s /bin/sh -c "$(printf '%q ' "$bin/pg_ctl" -D "$own/data" -m fast -w stop)" >/dev/null 2>&1
  else
    "$bin/pg_ctl" -D "$own/data" -m fast -w stop >/dev/null 2>&1
  fi
fi
rm -rf "$own"
