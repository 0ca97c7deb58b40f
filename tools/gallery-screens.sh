#!/usr/bin/env bash
# Screenshots of the gallery at 1366 x 768 and 2560 x 1440 into docs/screens/: the album's grid, a
# picture opened large, the recent results and one of them large. The app draws them under a private
# Xvfb; the pictures are made up with ImageMagick (`convert`, notes as PNG text), a person's clicks
# come from xdotool, and the screen is read with ImageMagick's `import`. Run from anywhere.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/docs/screens"
mkdir -p "$out"
dotnet build "$root/Desktop" -c Release -v q -nologo >/dev/null
app="$root/Desktop/bin/Release/net10.0/Easel.Desktop"

display=":$(for n in $(seq 150 250); do [ -e /tmp/.X$n-lock ] || { echo $n; break; }; done)"
Xvfb "$display" -screen 0 2600x1500x24 -noreset -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
home="$(mktemp -d)"
trap 'kill $xvfb; rm -rf "$home"' EXIT
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.05; done
export DISPLAY="$display" HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" XDG_CACHE_HOME="$home/cache"

album="$home/Pictures/My Images"
recent="$XDG_DATA_HOME/easel/recent"
mkdir -p "$album" "$recent"
for i in $(seq 0 23); do
  name="$album/generated_image ($((i + 1))).png"
  convert -size 384x384 radial-gradient:"hsl($((i * 15)),75%,65%)"-"hsl($((i * 15 + 90)),60%,25%)" -set parameters "a harbour at dawn, picture $((i + 1))" \
    -set Model Yntec/AbsoluteReality -set Software Easel "$name"
  touch -d "2025-01-01 10:$(printf %02d "$i"):00" "$name"
done
for i in $(seq 0 4); do
  convert -size 512x384 gradient:"hsl($((i * 70)),70%,70%)"-"hsl($((i * 70 + 120)),60%,30%)" -set parameters "a red fox in snow, try $((i + 1))" \
    -set Model Yntec/AbsoluteReality -set Software Easel "$recent/20250102-0930$(printf %02d "$i")-000-Yntec-AbsoluteReality.png"
done

# Waits until the app has shown a frame, then lets the thumbnails and the large picture decode.
settle() { sleep 2; }
shot() { import -window root -crop "${1}x${2}+0+0" "$3"; }
for size in 1366x768 2560x1440; do
  width=${size%x*} height=${size#*x}
  printf '{"x": 0, "y": 0, "width": %d, "height": %d, "maximised": false}\n' "$width" "$height" > "$XDG_DATA_HOME/easel/window.json"
  # A layout point (1280 x 800, scaled to fit and centred) as a window point.
  at() { awk -v w="$width" -v h="$height" -v x="$1" -v y="$2" 'BEGIN {
    s = w / 1280 < h / 800 ? w / 1280 : h / 800; printf "%d %d", (w - 1280 * s) / 2 + x * s, (h - 800 * s) / 2 + y * s }'; }
  report="$home/report.jsonl"
  rm -f "$report"
  "$app" --scene Pictures --report "$report" >/dev/null 2>&1 &
  pid=$!
  for _ in $(seq 300); do grep -q first-frame "$report" 2>/dev/null && break; sleep 0.1; done
  settle
  shot "$width" "$height" "$out/Pictures-$size.png"
  xdotool mousemove $(at 140 238) click 1; settle
  shot "$width" "$height" "$out/Pictures-large-$size.png"
  xdotool key Escape; sleep 0.3
  xdotool mousemove $(at 169 110) click 1; settle
  shot "$width" "$height" "$out/Pictures-recent-$size.png"
  xdotool mousemove $(at 140 238) click 1; settle
  shot "$width" "$height" "$out/Pictures-recent-large-$size.png"
  kill "$pid"; wait "$pid" 2>/dev/null || true
done
echo "$out"
