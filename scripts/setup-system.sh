#!/usr/bin/env bash
# Installs the Debian packages the game, its tests and its tools need, when they are missing.
# Usage: scripts/setup-system.sh [play|test|bench|operate]
# As root it installs them (waiting for another apt or dpkg to finish, see scripts/packages.sh).
# Otherwise it names what is missing: for play it asks sudo when there is a terminal to ask on;
# for tests a missing PostgreSQL only means its tests are skipped.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=packages.sh
source "$here/packages.sh"

purpose="${1:-play}"
required=("${play_packages[@]}")
optional=()
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  required+=("${headless_packages[@]}")
fi
case "$purpose" in
  play) ;;
  test) optional+=("${test_optional_packages[@]}") ;;
  bench) required+=("${bench_packages[@]}") ;;
  operate) required=("${operate_packages[@]}") ;;
  *) echo "usage: $0 [play|test|bench|operate]" >&2; exit 2 ;;
esac

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }
missing=() missing_optional=()
for p in "${required[@]}"; do installed "$p" || missing+=("$p"); done
for p in ${optional[@]+"${optional[@]}"}; do installed "$p" || missing_optional+=("$p"); done
all=(${missing[@]+"${missing[@]}"} ${missing_optional[@]+"${missing_optional[@]}"})

if ((${#all[@]})); then
  sudo=()
  if [[ $(id -u) -ne 0 ]]; then
    if [[ "$purpose" = play && -t 0 ]] && command -v sudo >/dev/null 2>&1; then
      sudo=(sudo)
    else
      if ((${#missing_optional[@]})); then
        echo "Not installed: ${missing_optional[*]} (its tests are skipped; as root ./run-tests installs it)." >&2
      fi
      if ((${#missing[@]})); then
        echo "Missing system packages: ${missing[*]}" >&2
        echo "Install them with: sudo apt-get install -y ${missing[*]}" >&2
        exit 1
      fi
      all=()
    fi
  fi
  if ((${#all[@]})); then
    echo "Installing: ${all[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt_wait "${sudo[@]+"${sudo[@]}"}" apt-get update -qq || echo "apt-get update failed; installing from the lists at hand" >&2
    apt_wait "${sudo[@]+"${sudo[@]}"}" apt-get install -y -qq --no-install-recommends "${all[@]}"
  fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2
  exit 1
fi
