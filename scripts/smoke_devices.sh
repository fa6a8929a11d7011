#!/usr/bin/env bash
# The settings' devices popup in the real window, in Korean and in English: the list, the link code, the
# code field and its question, and Escape back to the settings.
set -uo pipefail
tag=devices
source "$(dirname "$0")/smoke-lib.sh"
build_game dev-build.log --if-missing

for lang in Kr En; do
  data="$out/dev-data-$lang"
  fresh_data "$data" "$lang"
  script="$out/dev-flow-$lang.txt"
  localise scripts/smoke/devices.txt LANG "$lang" "$script"
  xgame 300 "$out/dev-flow-$lang.log" "devices popup ($lang)" --data "$data" --script "$script"
  check_shots "$out/dev-%s-$lang.png" settings list link code-bad question back
done
# A second device: the standalone server holds an account with one device (made here by hand, as
# another device would); the game joins it with that device's code and removes the other device.
port=$((20000 + RANDOM % 20000))
srv="$out/dev-server"
rm -rf "$srv"; mkdir -p "$srv"
dotnet src/Game/bin/Release/net10.0/Server.dll --urls "http://127.0.0.1:$port" --data "$srv/data" >"$srv/log.txt" 2>&1 &
server_pid=$!
trap 'kill $server_pid 2>/dev/null' EXIT
post() { curl -s -X POST "http://127.0.0.1:$port/$1" --data "Platform=GooglePlay&$2"; }
field() { python3 -c "import json,sys; r=json.load(sys.stdin); print(r['json']['$1'] if '$1' else r['json'])"; }
for _ in $(seq 50); do post auth/device "" >/dev/null 2>&1 && break; sleep 0.2; done
for lang in Kr En; do
  cred=$(post auth/device "")
  id=$(echo "$cred" | field User_ID); proof=$(echo "$cred" | field Proof)
  post login "User_ID=$id&Proof=$proof" >/dev/null
  post regist "User_ID=$id&NickName=Phone$lang&Proof=$proof" >/dev/null
  post login "User_ID=$id&Proof=$proof" >/dev/null  # the phone has signed in once
  code=$(post auth/code "User_ID=$id&Proof=$proof&Bind=1" | field "")
  [ ${#code} -eq 32 ] || die "no binding code from the server ($lang)"
  data="$out/dev2-data-$lang"
  fresh_data "$data" "$lang"
  script="$out/dev2-flow-$lang.txt"
  localise scripts/smoke/devices_second.txt LANG "$lang" "$script.tmp"
  localise "$script.tmp" CODE "$code" "$script"
  xgame 300 "$out/dev2-flow-$lang.log" "second device ($lang)" --server "http://127.0.0.1:$port" --data "$data" --script "$script"
  check_shots "$out/dev2-%s-$lang.png" code title lobby list ask revoked
done
kill $server_pid 2>/dev/null
echo "devices: the devices popup, its link code, code field and question; a second device joining with a code and removing the first, in the real window, Korean and English" >&2
