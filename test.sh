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

# The chain tests' local node and Solidity compiler (npm packages, pinned by tools/chain/package-lock.json) go
# into tools/chain/node_modules; Node.js comes from apt only where it is missing. A second run reuses the folder.
chain=tools/chain
if ! command -v npm >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing nodejs npm"
    apt-get update -qq || true
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends nodejs npm || echo "test.sh: Node.js could not be installed; the chain tests will skip"
  else
    echo "test.sh: npm is missing (run as root to install); the chain tests will skip"
  fi
fi
if command -v npm >/dev/null 2>&1; then
  stamp="$chain/node_modules/.installed-lock"
  if ! cmp -s "$chain/package-lock.json" "$stamp"; then
    echo "test.sh: installing the chain tools into $chain/node_modules"
    # No install scripts: the node's binary comes in its platform package, and nothing else is fetched.
    if (cd "$chain" && npm ci --ignore-scripts --no-audit --no-fund --prefer-offline); then
      cp "$chain/package-lock.json" "$stamp"
    else
      echo "test.sh: the chain tools could not be installed; the chain tests will skip"
    fi
  fi
fi

dotnet test Game.slnx "$@"
