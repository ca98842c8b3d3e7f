#!/usr/bin/env bash
# Runs every test. Installs what the tests need first when it can (root on a Debian-like system);
# without those packages the desktop smoke tests and the backend's PostgreSQL tests skip themselves.
set -euo pipefail
cd "$(dirname "$0")"

# System packages the tests use: a virtual screen and GL/X libraries for the window tests, and PostgreSQL
# (initdb and pg_ctl) for the backend's store tests, which start a throw-away cluster of their own.
packages=(xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 postgresql)

missing=()
if command -v dpkg >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
fi
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${missing[*]}"
    apt-get update -qq || true
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" || echo "test.sh: some packages could not be installed; desktop and PostgreSQL tests may skip"
  else
    echo "test.sh: missing ${missing[*]} (run as root to install); desktop and PostgreSQL tests may skip"
  fi
fi

dotnet test Game.slnx "$@"
