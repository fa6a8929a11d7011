#!/usr/bin/env bash
# A local cluster of the game server: one PostgreSQL (a private cluster in a folder, never the
# system's service), N server instances pointed at it, HAProxy in front with health checks, and on
# request the game pointed at HAProxy. Runs until Ctrl-C, then stops everything it started.
#
#   scripts/cluster.sh [--instances N] [--port P] [--game] [--pin]
#
#   --instances N  server instances (3)
#   --port P       HAProxy's port on 127.0.0.1 (3000); instances listen on P+101.., PostgreSQL on P+100
#   --game         also start the game with --server http://127.0.0.1:P/
#   --pin          give each instance two cores of its own (taskset), PostgreSQL and HAProxy the rest
#
# Everything lives in $CLUSTER_DIR (a game-cluster folder in the temporary folder). The database password is made at random, kept in
# that folder (mode 600) and handed to the instances through the environment, never on a command line.
# Health checks ask /healthz; a server without that path is checked by TCP instead (with a warning).
set -euo pipefail
cd "$(dirname "$0")/.."
tag=cluster
die() { echo "$tag: $*" >&2; exit 1; }

instances=3 port=3000 game=0 pin=0
while [ $# -gt 0 ]; do
  case "$1" in
    --instances) instances=$2; shift 2 ;;
    --port) port=$2; shift 2 ;;
    --game) game=1; shift ;;
    --pin) pin=1; shift ;;
    *) die "unknown argument $1 (see the top of $0)" ;;
  esac
done
[[ "$instances" =~ ^[1-9][0-9]?$ ]] || die "--instances takes 1 to 99"
[[ "$port" =~ ^[0-9]+$ ]] || die "--port takes a number"

pgbin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
[ -x "$pgbin/initdb" ] || pgbin=$(dirname "$(command -v initdb 2>/dev/null || echo /nonexistent/initdb)")
[ -x "$pgbin/initdb" ] || die "PostgreSQL's binaries are missing (scripts/test-deps.sh installs them)"
command -v haproxy >/dev/null 2>&1 || die "haproxy is missing (scripts/test-deps.sh installs it)"

dir=$(realpath -m "${CLUSTER_DIR:-${TMPDIR:-/tmp}/game-cluster}")
pgport=$((port + 100))
mkdir -p "$dir"
rm -rf "$dir/pg" "$dir/logs"
mkdir -p "$dir/pg" "$dir/logs" "$dir/data"

# initdb refuses root: as root the database runs as the postgres user.
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
[ "$(id -u)" -eq 0 ] && chown postgres "$dir/pg"

pids=()
cleanup() {
  trap - EXIT INT TERM
  echo "$tag: stopping"
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${pids[@]}"; do wait "$p" 2>/dev/null || true; done
  as_pg "$pgbin/pg_ctl" -D "$dir/pg/data" -m fast -w stop >/dev/null 2>&1 || true
}
trap cleanup EXIT INT TERM

echo "$tag: building the server"
dotnet build src/Server -c Release -v q -nologo >"$dir/logs/build.log" 2>&1 || { cat "$dir/logs/build.log" >&2; die "build failed"; }
server_dll=src/Server/bin/Release/net10.0/Server.dll

password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
umask 077
printf '%s\n' "$password" >"$dir/pg/password"
umask 022
[ "$(id -u)" -eq 0 ] && chown postgres "$dir/pg/password"
as_pg "$pgbin/initdb" -D "$dir/pg/data" -U game --pwfile="$dir/pg/password" -A scram-sha-256 -E UTF8 --locale=C >"$dir/logs/initdb.log" 2>&1 \
  || { cat "$dir/logs/initdb.log" >&2; die "initdb failed"; }
cores=$(nproc)
pg_pin=()
if [ "$pin" = 1 ]; then
  need=$((instances * 2 + 1))
  [ "$cores" -ge "$need" ] || die "--pin needs $need cores for $instances instances; this machine has $cores"
  pg_pin=(taskset -c "$((instances * 2))-$((cores - 1))")
fi
as_pg "${pg_pin[@]}" "$pgbin/pg_ctl" -D "$dir/pg/data" -l "$dir/pg/postgres.log" -w -o \
  "-p $pgport -c listen_addresses=127.0.0.1 -k $dir/pg -c max_connections=$((instances * 100 + 20))" start >/dev/null \
  || { cat "$dir/pg/postgres.log" >&2; die "PostgreSQL did not start"; }
PGPASSWORD=$password "$pgbin/createdb" -h 127.0.0.1 -p "$pgport" -U game game
export FT_PG="Host=127.0.0.1;Port=$pgport;Username=game;Password=$password;Database=game;Maximum Pool Size=90"
echo "$tag: PostgreSQL on 127.0.0.1:$pgport (database game, user game; password in $dir/pg/password)"

wait_port() {  # port seconds
  local i
  for ((i = 0; i < $2 * 10; i++)); do
    (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null && return 0
    sleep 0.1
  done
  return 1
}

for ((i = 1; i <= instances; i++)); do
  p=$((port + 100 + i))
  run=()
  [ "$pin" = 1 ] && run=(taskset -c "$(((i - 1) * 2)),$(((i - 1) * 2 + 1))")
  # One data folder for all: the signing keys made by the first are the others' too.
  "${run[@]}" dotnet "$server_dll" --urls "http://127.0.0.1:$p" --storage postgres:env:FT_PG --data "$dir/data" --fullsync true \
    >"$dir/logs/server$i.log" 2>&1 &
  pids+=($!)
  wait_port "$p" 60 || { cat "$dir/logs/server$i.log" >&2; die "instance $i did not start"; }
  echo "$tag: instance $i on 127.0.0.1:$p"
done

check="option httpchk GET /healthz
    http-check expect status 200"
code=$(curl -s -o /dev/null -w '%{http_code}' "http://127.0.0.1:$((port + 101))/healthz" || true)
if [ "$code" != 200 ]; then
  echo "$tag: warning: /healthz answered $code; HAProxy checks the instances by TCP instead" >&2
  check="option tcp-check"
fi
{
  echo "global
    maxconn 8192
defaults
    mode http
    timeout connect 2s
    timeout client 30s
    timeout server 30s
    option http-keep-alive
frontend game
    bind 127.0.0.1:$port
    default_backend servers
backend servers
    balance roundrobin
    $check"
  for ((i = 1; i <= instances; i++)); do
    echo "    server s$i 127.0.0.1:$((port + 100 + i)) check inter 1s fall 2 rise 1"
  done
} >"$dir/haproxy.cfg"
"${pg_pin[@]}" haproxy -db -f "$dir/haproxy.cfg" >"$dir/logs/haproxy.log" 2>&1 &
pids+=($!)
wait_port "$port" 10 || { cat "$dir/logs/haproxy.log" >&2; die "HAProxy did not start"; }
echo "$tag: HAProxy on http://127.0.0.1:$port/ in front of $instances instances; Ctrl-C stops everything"

if [ "$game" = 1 ]; then
  dotnet build src/Game -c Release -v q -nologo >"$dir/logs/game-build.log" 2>&1 || { cat "$dir/logs/game-build.log" >&2; die "game build failed"; }
  dotnet src/Game/bin/Release/net10.0/Game.dll --server "http://127.0.0.1:$port/" || true
else
  wait "${pids[0]}"
fi
