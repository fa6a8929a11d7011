#!/usr/bin/env bash
# The game's idle cost beside a bare MonoGame loop, in one run under Xvfb (software GL) with openbox:
# the bare loop (bench/IdleBench: 40 sprites into a 720 x 1280 target at 60 fps in a 540 x 960 window),
# then the game on a fresh data folder with the lobby idle, minimised (xdotool windowminimize) and
# unfocused (the focus given to the root window), each for a fixed period. CPU is cores used from
# /proc/PID/stat; RSS from /proc/PID/status; the game's own footprint line (managed heap, pictures,
# textures, atlases, frames drawn and skipped) is asked for with SIGUSR1 at the end of each period.
# Prints the figures, the ratios and whether each goal is met. A benchmark: nothing here fails a build.
#   scripts/idle_bench.sh [seconds per period, default 15]
set -uo pipefail
tag="idle bench"
out=smoke-out/idle-bench
source "$(dirname "$0")/smoke-lib.sh"
need_tools xvfb-run openbox xdotool xprop xmessage
period=${IDLE_PERIOD:-${1:-15}}

if [ "${1:-}" != "--inside" ]; then
  build_game idle-build.log
  dotnet build bench/IdleBench -c Release -v q -nologo >"$out/idlebench-build.log" 2>&1 || { cat "$out/idlebench-build.log" >&2; die "bench build failed"; }
  IDLE_PERIOD=$period in_x $(( period * 6 + 240 )) bash "$self" --inside
  exit $?
fi
period=$IDLE_PERIOD
start_wm
hz=$(getconf CLK_TCK)

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
rss_mb() { awk '/^VmRSS:/ {printf "%d", $2 / 1024}' "/proc/$1/status"; }
# Cores used by a process over the period, as a decimal.
cores() {  # pid
  local a b
  a=$(ticks "$1"); sleep "$period"; b=$(ticks "$1")
  awk -v d=$(( b - a )) -v hz="$hz" -v s="$period" 'BEGIN {printf "%.3f", d / hz / s}'
}
# Asks the game for its footprint line and prints it (without the log's prefix).
footprint() {
  local before
  before=$(grep -c "Footprint:" "$log")
  kill -USR1 "$game"
  for _ in $(seq 50); do [ "$(grep -c "Footprint:" "$log")" -gt "$before" ] && break; sleep 0.1; done
  grep "Footprint:" "$log" | tail -1 | sed 's/.*Footprint: //'
}

# ---- the bare loop ----
dotnet bench/IdleBench/bin/Release/net10.0/IdleBench.dll &
bare=$!
timeout 30 xdotool search --sync --onlyvisible --pid "$bare" >/dev/null || die "no bench window"
sleep 3
bare_cpu=$(cores "$bare")
bare_rss=$(rss_mb "$bare")
echo "$tag: bare loop measured" >&2
kill "$bare"; wait "$bare" 2>/dev/null

# ---- the game: reach the lobby on a fresh data folder, then idle ----
data="$out/data"
fresh_data "$data" En
cat >"$out/idle.txt" <<STEPS
until-state Title 60
wait 0.8
tap 360 1000
until-state NicknamePopup 30
wait 0.4
click nicknamepopup/Panel/Face/inputfield
type Idler
wait 0.3
click nicknamepopup/Panel/Face/Confirm
until-state Main 60
until-node TeamDisplay/Slot0 30
wait 1.5
shot $out/lobby.png
wait 100000
STEPS
start_game idle_game.log --data "$data" --script "$out/idle.txt"
wait_log "Screenshot saved" 90
sleep 3
lobby_cpu=$(cores "$game")
lobby_rss=$(rss_mb "$game")
lobby_fp=$(footprint)

echo "$tag: lobby measured, minimising" >&2
timeout 5 xdotool windowminimize "$win"
sleep 2
min_cpu=$(cores "$game")
min_fp=$(footprint)

echo "$tag: minimised measured, unfocusing" >&2
timeout 5 xdotool windowactivate "$win" >/dev/null 2>&1 || timeout 5 xdotool windowmap "$win"
sleep 2
# Another window takes the focus: the game's window is shown but not focused.
xmessage -geometry +0+0 "idle bench" &
thief=$!
thief_win=$(timeout 10 xdotool search --sync --onlyvisible --pid "$thief" | head -1)
[ -n "$thief_win" ] && timeout 5 xdotool windowactivate "$thief_win" 2>/dev/null
sleep 2
grep -q "Window lost the focus" "$log" || echo "$tag: the game never lost the focus" >&2
unf_cpu=$(cores "$game")
unf_fp=$(footprint)
# The embedded server holds SIGTERM for its own shutdown; the figures are taken, so the game just goes.
kill -KILL "$game"; wait "$game" 2>/dev/null; game=
kill "$thief" 2>/dev/null

ratio() { awk -v a="$1" -v b="$2" 'BEGIN {if (b > 0) printf "%.2f", a / b; else print "n/a"}'; }
met() { awk -v a="$1" -v b="$2" 'BEGIN {print (a <= b) ? "met" : "NOT met"}'; }
lim=$(awk -v b="$bare_cpu" 'BEGIN {printf "%.3f", b * 1.3}')
cat <<REPORT
idle bench ($period s per period, software GL under Xvfb, 540 x 960 window)
  bare loop        cpu $bare_cpu cores   rss $bare_rss MB
  lobby idle       cpu $lobby_cpu cores   rss $lobby_rss MB   ($(ratio "$lobby_cpu" "$bare_cpu") x bare cpu, $(ratio "$lobby_rss" "$bare_rss") x bare rss)
                   $lobby_fp
  minimised        cpu $min_cpu cores
                   $min_fp
  unfocused        cpu $unf_cpu cores   ($(ratio "$unf_cpu" "$bare_cpu") x bare cpu)
                   $unf_fp
goals
  idle lobby cpu <= 1.3 x bare loop ($lim): $(met "$lobby_cpu" "$lim")
  minimised cpu < 2 % of one core:         $(met "$min_cpu" 0.0199)
  lobby rss < 250 MB:                      $(met "$lobby_rss" 249)
REPORT
