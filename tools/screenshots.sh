#!/usr/bin/env bash
# Screenshots of every shipped scene at a laptop's 1366 x 768 and a large monitor's
# 2560 x 1440 into docs/screens/ as SCENE-WIDTHxHEIGHT.png, drawn by the app itself under a private
# Xvfb. One model screen stands for all forty-five (they share one template) unless ALL=1; it is
# shot with a picture, which tools/Tour asks for as a person would. ONLY="Main Compare" shoots only
# those. Needs Xvfb and xdotool; run from anywhere.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/docs/screens"
mkdir -p "$out"
dotnet build "$root/Desktop" -c Release -v q -nologo >/dev/null
app="$root/Desktop/bin/Release/net10.0/Easel.Desktop"
dotnet build "$root/tools/Tour" -c Release -v q -nologo >/dev/null
tour="$root/tools/Tour/bin/Release/net10.0/Easel.Tour"

display=":$(for n in $(seq 150 250); do [ -e /tmp/.X$n-lock ] || { echo $n; break; }; done)"
Xvfb "$display" -screen 0 2560x1440x24 -noreset -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb' EXIT
sleep 1
home="$(mktemp -d)"
export DISPLAY="$display" HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" XDG_CACHE_HOME="$home/cache"

# Every scene file, the ones the build list leaves out (compare, the finder) among them.
shipped=()
for file in "$root"/Assets/Scenes/*.scene.json; do
  name="${file##*/}"
  shipped+=("${name%.scene.json}")
done
scenes=()
for scene in "${shipped[@]}"; do
  [[ "${ALL:-}" != 1 && "$scene" =~ ^ImageGeneration[0-9]*$ && "$scene" != ImageGeneration7 ]] || scenes+=("$scene")
done
[ -n "${ONLY:-}" ] && read -r -a scenes <<< "$ONLY"
shoot() { # scene width height file extra...
  local scene=$1 width=$2 height=$3 file=$4; shift 4
  # The app opens its window at the size and place remembered in its data folder.
  mkdir -p "$XDG_DATA_HOME/easel"
  printf '{"x": 0, "y": 0, "width": %d, "height": %d, "maximised": false}\n' "$width" "$height" > "$XDG_DATA_HOME/easel/window.json"
  if [ "$#" -gt 0 ]; then
    # Typed and generated from outside; the app writes its screenshot at frame 600, the picture in.
    "$tour" --app "$app" --scenes "$root/Assets/Scenes" --screen "$scene" --prompt "$1" --stay 12 -- --frames 600 --screenshot "$file" >/dev/null 2>&1 || echo "$scene: exit $?" >&2
  else
    "$app" --scene "$scene" --frames 150 --screenshot "$file" >/dev/null 2>&1 || echo "$scene: exit $?" >&2
  fi
}
for scene in "${scenes[@]}"; do
  extra=()
  [ "$scene" = ImageGeneration7 ] && extra=("a red fox in snow")
  for size in 1366x768 2560x1440; do
    shoot "$scene" "${size%x*}" "${size#*x}" "$out/$scene-$size.png" "${extra[@]}"
  done
done
echo "$out"
