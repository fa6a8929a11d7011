#!/usr/bin/env bash
# Installs the system packages the tests need (the real-window smoke runs) when they are missing.
# Needs root for apt-get; without it, says what is missing and leaves the rest to the caller.
set -uo pipefail
pkgs=(xvfb libgl1-mesa-dri libgl1 xauth x11-utils openbox xdotool)
need=()
for p in "${pkgs[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || need+=("$p")
done
[ ${#need[@]} -eq 0 ] && exit 0
if [ "$(id -u)" -ne 0 ] || ! command -v apt-get >/dev/null 2>&1; then
  echo "test-deps: missing ${need[*]}; install them (apt-get install ${need[*]})" >&2
  exit 0
fi
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq && apt-get install -y -qq "${need[@]}" >/dev/null
