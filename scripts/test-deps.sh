#!/usr/bin/env bash
# Installs the system packages the tests need when they are missing: the real-window smoke runs,
# the PostgreSQL server (the server tests start a private cluster of their own with its binaries)
# and HAProxy (the local cluster script). Needs root for apt-get; without it, says what is missing
# and leaves the rest to the caller.
set -uo pipefail
pkgs=(xvfb libgl1-mesa-dri libgl1 xauth x11-utils openbox xdotool)
need=()
for p in "${pkgs[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || need+=("$p")
done
# Any installed version's binaries will do for the PostgreSQL server.
compgen -G "/usr/lib/postgresql/*/bin/initdb" >/dev/null || command -v initdb >/dev/null 2>&1 || need+=(postgresql)
command -v haproxy >/dev/null 2>&1 || dpkg -s haproxy >/dev/null 2>&1 || need+=(haproxy)
[ ${#need[@]} -eq 0 ] && exit 0
if [ "$(id -u)" -ne 0 ] || ! command -v apt-get >/dev/null 2>&1; then
  echo "test-deps: missing ${need[*]}; install them (apt-get install ${need[*]})" >&2
  exit 0
fi
export DEBIAN_FRONTEND=noninteractive
# Only the binaries are wanted: no system cluster with a service of its own.
if [[ " ${need[*]} " == *" postgresql "* ]] && [ ! -e /etc/postgresql-common/createcluster.conf ]; then
  mkdir -p /etc/postgresql-common
  echo "create_main_cluster = false" > /etc/postgresql-common/createcluster.conf
fi
apt-get update -qq && apt-get install -y -qq "${need[@]}" >/dev/null
