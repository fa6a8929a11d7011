#!/usr/bin/env bash
# The server bench with the server on cores 0-7 and the load generator (wrk) on the cores after them.
# Usage: bench/ServerBench/run.sh [seconds per run] [accounts for the memory figure] [--brief]
#        bench/ServerBench/run.sh [seconds per run] [accounts] --cluster: SQLite x1, PostgreSQL x1 and x3 behind
#        HAProxy, each part pinned to cores of its own by the bench (needs PostgreSQL and HAProxy: scripts/test-deps.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
if ! command -v wrk >/dev/null; then
  if [ "$(id -u)" = 0 ]; then apt-get install -y -qq wrk >/dev/null || { apt-get update -qq && apt-get install -y -qq wrk >/dev/null; }
  else sudo apt-get install -y -qq wrk >/dev/null; fi
fi
export MSBUILDDISABLENODEREUSE=1
dotnet build bench/ServerBench -c Release -m:4 -v q -nologo >/dev/null
bench=(dotnet bench/ServerBench/bin/Release/net10.0/ServerBench.dll "${1:-5}" "${2:-10000}" "${@:3}")
# The cluster runs pin each process they start themselves.
for a in "$@"; do [ "$a" = --cluster ] && exec "${bench[@]}"; done
cores=$(nproc --all)
if [ "$cores" -lt 10 ]; then
  echo "only $cores cores: the server and the load share them" >&2
  exec "${bench[@]}"
fi
exec taskset -c 0-7 "${bench[@]}" --load-cores "8-$((cores - 1))"
