#!/usr/bin/env bash
# The test command: sets up what the tests need on a fresh machine, then runs the whole suite.
set -euo pipefail
cd "$(dirname "$0")"
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  echo "test.sh: installing ${need[*]} (used by the windowed smoke test)"
  $SUDO apt-get update -qq || true
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq xvfb xauth
fi
exec dotnet test Racing.slnx "$@"
