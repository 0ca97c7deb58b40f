#!/usr/bin/env bash
# Resident memory of the real app at start with an empty prompt history and with a 100 MB one
# (newest first, about 1 KB a prompt, as the app writes it): the memory 5 s after the start (the
# history is read on a worker as the window opens) and the peak of the process, each beside the
# empty history's. Usage: tools/measure-big-history.sh [executable]   (default: a Release build of
# Desktop; uses DISPLAY, else a private Xvfb)
set -euo pipefail
cd "$(dirname "$0")/.."
easel="${1:-}"
if [ -z "$easel" ]; then
  dotnet build Desktop -c Release -v quiet -nologo >/dev/null
  easel="$PWD/Desktop/bin/Release/net10.0/Easel.Desktop"
fi
work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

. tools/private-display.sh

# "RSS_MB PEAK_MB" of the app on a home whose history holds $1 MB.
measure() {
  local home="$work/home-$1"
  mkdir -p "$home/data/easel"
  python3 - "$home/data/easel/prompt-history.json" "$1" <<'PY'
import sys
path, size = sys.argv[1], int(sys.argv[2]) * 1_000_000
with open(path, "w") as f:
    f.write('{"prompts":[')
    written, i, filler = 12, 0, "x" * 1000
    while written < size:
        prompt = ('' if i == 0 else ',') + f'"prompt {i:08d} {filler}"'
        f.write(prompt)
        written += len(prompt)
        i += 1
    f.write(']}')
PY
  HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" "$easel" --scene ImageGeneration7 >/dev/null 2>&1 &
  local pid=$!
  sleep 5
  awk '/^VmRSS:/ { r = $2 } /^VmHWM:/ { p = $2 } END { printf "%.0f %.0f\n", r / 1024, p / 1024 }' "/proc/$pid/status"
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
}

read -r empty_rss empty_peak < <(measure 0)
read -r big_rss big_peak < <(measure 100)
echo "empty history:  resident $empty_rss MB, peak $empty_peak MB"
echo "100 MB history: resident $big_rss MB (+$((big_rss - empty_rss))), peak $big_peak MB (+$((big_peak - empty_peak)))"
