#!/usr/bin/env bash
# The gallery's search over a made-up album of PICTURES small PNGs with notes (default 25000), in the
# real app under a private Xvfb: the first start builds the index on a worker while the gallery is on
# show, a second start reads it back; each prints the build's line from the log, and the worst tick
# of the window's loop (the report's tick records) and how many passed 33 ms while the index was
# built and a search typed. Needs Xvfb and xdotool.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
pictures="${1:-25000}"
dotnet build "$root/Desktop" -c Release -v q -nologo >/dev/null
app="$root/Desktop/bin/Release/net10.0/Easel.Desktop"
SCREEN=1920x1080
source "$root/tools/private-display.sh"
home="$(mktemp -d)"
trap 'rm -rf "$home"; [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid"' EXIT
export HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" XDG_CACHE_HOME="$home/cache"
dotnet run -c Release --project "$root/bench" -v q -- gallery-index make "$home/Pictures/My Images" "$pictures"

for start in first second; do
  report="$home/report-$start.jsonl"
  "$app" --scene Pictures --report "$report" >"$home/out-$start.txt" 2>&1 &
  pid=$!
  for _ in $(seq 600); do grep -q "search index holds" "$report" 2>/dev/null && break; sleep 0.1; done
  window=""
  for _ in $(seq 100); do
    for id in $(xdotool search --name '^Easel' 2>/dev/null); do
      [ "$(xdotool getwindowpid "$id" 2>/dev/null)" = "$pid" ] && window=$id
    done
    [ -n "$window" ] && break; sleep 0.1
  done
  # A click into the search field (its wide place, 514,86 262x48 of the 1280 x 800 layout, scaled
  # and centred in the window as the app draws it), then a search typed as a person types.
  eval "$(xdotool getwindowgeometry --shell "$window")"
  read -r x y < <(awk -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN { s = (w / 1280 < h / 800) ? w / 1280 : h / 800;
    printf "%d %d\n", (w - 1280 * s) / 2 + 645 * s, (h - 800 * s) / 2 + 110 * s }')
  xdotool windowfocus --sync "$window" mousemove --window "$window" "$x" "$y" click 1
  xdotool type --delay 60 "heron 42 birds"
  sleep 2
  kill -TERM "$pid"; wait "$pid" || echo "$start start: the app ended with $?" >&2
  line=$(grep -o 'The gallery.s search index holds[^"]*' "$report" | head -1)
  # The ticks after the first two frames: their draws (fonts, the first uploads) are the start's, not the search's.
  ticks=$(sed -n '/"first-frame"/,$p' "$report" | grep -o '"kind":"tick","ms":[0-9.]*' | sed 's/.*://' | tail -n +3 || true)
  worst=$(printf '%s\n' $ticks | sort -g | tail -1)
  over=$(printf '%s\n' $ticks | awk '$1 > 33 { n++ } END { print n + 0 }')
  echo "$start start: ${line:-no build line}; worst tick ${worst:-under 1} ms, ${over} over 33 ms"
done
