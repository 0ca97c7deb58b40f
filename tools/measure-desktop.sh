#!/usr/bin/env bash
# Measures the desktop app:
#  - start to first frame drawn on the main scene (offline hub included), median of several starts;
#  - frame times with the frame cap off at 540 x 960 on a model screen showing a 512 x 512 picture,
#    median and worst of 600 frames;
#  - resident memory after each of two tours of the whole build list (a picture generated on every
#    model screen), and the growth from the first round to the second.
# Usage: tools/measure-desktop.sh [starts]   (uses DISPLAY, else a private Xvfb)
set -euo pipefail
cd "$(dirname "$0")/.."
starts="${1:-9}"

dotnet build Desktop -c Release -v quiet -nologo >/dev/null
app="$PWD/Desktop/bin/Release/net10.0/Easel.Desktop"
work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 90 189); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] || { display=":$n"; break; }
  done
  Xvfb "$display" -screen 0 1280x1024x24 -noreset -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.05; done
  export DISPLAY="$display"
fi
# A home of its own with no settings file: the app starts its offline hub, as on a first run.
export HOME="$work" XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data"

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "Start to first frame drawn on the main scene, $starts starts (ms):"
: > "$work/starts"
for _ in $(seq "$starts"); do
  begin=$(date +%s%N)
  "$app" --frames 5 | while read -r line; do
    if [ "$line" = "Easel: first frame drawn" ]; then
      echo $(( ($(date +%s%N) - begin) / 1000000 )) >> "$work/starts"
    fi
  done
done
echo "  each:   $(tr '\n' ' ' < "$work/starts")"
echo "  median: $(median < "$work/starts")"

echo "Frame time at 540 x 960, frame cap off, on a model screen showing a 512 x 512 picture,"
echo "the 600 frames before the last of 3000 (ms; the last one writes the screenshot):"
"$app" --scene ImageGeneration7 --generate "a lighthouse at dusk" --uncapped --frames 3000 \
  --frame-times "$work/frames" --screenshot "$work/frame.png" >/dev/null
tail -n 601 "$work/frames" | head -n 600 > "$work/last"
echo "  median: $(median < "$work/last")"
echo "  worst:  $(sort -n "$work/last" | tail -1)"
echo "  LP_NUM_THREADS=${LP_NUM_THREADS:-default}, $(nproc) cores"
[ -n "${KEEP_FRAME:-}" ] && cp "$work/frame.png" "$KEEP_FRAME"

echo "Resident memory, two tours of every scene in the build list (a picture on each model screen):"
"$app" --tour 2 | grep '^Tour:' | tee "$work/tour"
awk '/^Tour:/ { mb[++n] = $(NF - 1) } END { printf "  growth from round 1 to round 2: %.1f %%\n", (mb[2] - mb[1]) * 100 / mb[1] }' "$work/tour"
