#!/usr/bin/env bash
# The test command: sets up what the tests need on a fresh machine, then runs the whole suite.
set -euo pipefail
cd "$(dirname "$0")"

# The windowed smoke test runs the game under xvfb-run, which needs Xvfb and xauth; the team-texture tests start a
# real Apache (apache2 with mod_autoindex) on a loopback port.
packages=(xvfb xauth apache2)
missing=false
for tool in Xvfb xvfb-run xauth; do
  command -v "$tool" >/dev/null 2>&1 || missing=true
done
apache_missing=false
[ -x /usr/sbin/apache2 ] || apache_missing=true
if $missing || $apache_missing; then
  if [ "$(id -u)" -eq 0 ]; then
    as_root=()
  elif command -v sudo >/dev/null 2>&1 && { sudo -n true 2>/dev/null || [ -t 0 ]; }; then
    as_root=(sudo)
  elif ! $missing; then
    # only Apache is missing: its tests skip, saying so, and the rest run
    echo "test.sh: apache2 is not installed and this user cannot install it: the tests against a real Apache are skipped" >&2
    echo "test.sh: (an administrator can run: apt-get install apache2)" >&2
    exec dotnet test Racing.slnx "$@"
  else
    echo "test.sh: the windowed smoke test and the web-server tests need the packages ${packages[*]}, and this user can neither install" >&2
    echo "test.sh: them (not root) nor use sudo. Ask an administrator to run:" >&2
    echo "test.sh:     apt-get install ${packages[*]}" >&2
    echo "test.sh: then run ./test.sh again." >&2
    exit 1
  fi
  echo "test.sh: installing ${packages[*]} with apt-get (for the windowed smoke test and the web-server tests)"
  # another install may hold the package lock (unattended upgrades, a second shell): wait for it
  apt_wait=(-o DPkg::Lock::Timeout=600)
  # apt-get update ignores that time-out for its lists lock: retry while another update holds it (up to 10 min)
  for attempt in $(seq 120); do
    if out=$("${as_root[@]}" apt-get "${apt_wait[@]}" update -qq 2>&1); then break; fi
    if [ "$attempt" -lt 120 ] && grep -q "Could not get lock" <<<"$out"; then
      [ "$attempt" -eq 1 ] && echo "test.sh: waiting for another package update to finish"
      sleep 5
      continue
    fi
    echo "$out" >&2
    echo "test.sh: apt-get update failed; trying the install with the package lists at hand" >&2
    break
  done
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get "${apt_wait[@]}" install -y -qq "${packages[@]}"
fi
exec dotnet test Racing.slnx "$@"
