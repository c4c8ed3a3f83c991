#!/usr/bin/env bash
# Installs the Debian packages the game, its tests and its tools need, when they are missing.
# Usage: scripts/setup-system.sh [play|test]
set -euo pipefail

purpose="${1:-play}"
packages=(fontconfig fonts-noto-cjk fonts-nanum libgl1 libglx-mesa0 libgl1-mesa-dri xvfb xauth)
if [ "$purpose" = "test" ]; then
  packages+=(postgresql)
fi

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if [ "${#missing[@]}" -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ]; then
    echo "Missing system packages: ${missing[*]}" >&2
    echo "Install them with: sudo apt-get install -y ${missing[*]}" >&2
    exit 1
  fi
  echo "Installing: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2
  exit 1
fi
