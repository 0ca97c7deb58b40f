#!/usr/bin/env bash
# Counts fsync and fdatasync calls on the window's thread (the process's first thread) and on the
# others, under strace: a Save on the storage screen, then a Stable Diffusion answer (the offline
# stand-in) and a resize, each run ended by SIGTERM. Needs strace and xdotool; starts its own Xvfb
# when DISPLAY is unset. Usage: tools/measure-writes.sh [APP_FOLDER] (default: a Release build of Desktop).
set -u
cd "$(dirname "$0")/.."
app="${1:-}"
if [ -z "$app" ]; then
  app=artifacts/measure-writes
  dotnet build Desktop -c Release -o "$app" >/dev/null
fi
source tools/private-display.sh
home=$(mktemp -d)
export HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" XDG_CACHE_HOME="$home/cache"
run() { # scene, action function
  local scene=$1 action=$2 trace="$home/trace-$1"
  : > "$home/report-$scene"
  strace -f -qq -e trace=execve,fsync,fdatasync,rename,renameat,renameat2 -o "$trace" "$app/Easel.Desktop" --scene "$scene" --report "$home/report-$scene" > "$home/out-$scene" 2>&1 &
  local spid=$!
  for _ in $(seq 400); do grep -q first-frame "$home/report-$scene" 2>/dev/null && break; sleep 0.05; done
  local win; win=$(xdotool search --name '^Easel' | head -1)
  $action "$win" "$scene"
  sleep 1.5
  pkill -TERM -P "$spid" 2>/dev/null || true
  local pid; pid=$(head -1 "$trace" | awk '{print $1}')
  kill -TERM "$pid" 2>/dev/null || true
  wait "$spid" || true
  local main other
  main=$(grep -E "^$pid +f(data)?sync\(" "$trace" | wc -l)
  other=$(grep -E "^[0-9]+ +f(data)?sync\(" "$trace" | grep -vE "^$pid " | wc -l)
  echo "$scene: fsyncs on the window's thread $main, on other threads $other"
  grep -E "^$pid +f(data)?sync\(" "$trace" | head -5 || true
}
sd() { xdotool mousemove --window "$1" 270 826 click 1; for _ in $(seq 200); do grep -q "Image saved to: " "$home/report-$2" && break; sleep 0.05; done; sleep 0.3; xdotool windowsize "$1" 700 820; sleep 1.5; }
save() { xdotool mousemove --window "$1" 155 402 click 1; for _ in $(seq 200); do [ -e "$home/data/easel/playerInfo.dat" ] && break; sleep 0.05; done; }
run Storage save
run StableDiffusion sd
ls "$home/data/easel"
[ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid"
rm -rf "$home"
