#!/usr/bin/env bash
# Measures the desktop app next to a bare Raylib-cs window (bench/BareWindow: one 512 x 512 texture,
# ten rectangles with text), the two alternating in one run, and prints each figure with its ratio:
#  1. CPU of a still screen over 20 s (main menu, a model screen with a picture, gallery, compare,
#     Services, chat, timer, a focused field), each next to the bare window polling input at 60 Hz
#     and sleeping (the floor), and the bare window at the 60 Hz cap and waiting for events; the
#     still main menu's share is the idle share no test asserts any more;
#  2. start to first frame drawn, median of 11 alternating starts;
#  3. resident memory on the idle main menu;
#  4. resident memory after rounds 2 and 50 of a tour of every screen (tools/Tour, through the window
#     as a person: a picture on each model screen, Paint, gallery pages and a large picture, a resize,
#     a real notice), and the worst tick of each of those from the app's report, in the first round
#     and in the later ones, with the file syncs the app made meanwhile (strace), and the first
#     Generate to picture (and to compare's four) beside the median of the warm ones;
#  5. and 6. frame time on a model screen with a 1 MB and a 126,000-character prompt pasted into its
#     field and its picture in (frame cap off), and the worst tick of typing and of selecting in it,
#     the caret in the prompt throughout;
#  7. frame time on a model screen showing its 512 x 512 picture (frame cap off), median and worst,
#     in the first window (540 x 960) and in a 2560 x 1440 one.
# Needs Xvfb, xdotool and xclip; strace for the syncs (installed here when missing and possible).
# Usage: tools/measure-window.sh [starts] [tour rounds]   (uses DISPLAY, else a private Xvfb)
set -euo pipefail
cd "$(dirname "$0")/.."
starts="${1:-11}"
idle_seconds=20
tour_rounds="${2:-50}"
if ! command -v strace >/dev/null && [ "$(id -u)" = 0 ]; then
  apt-get install -y -qq strace >/dev/null 2>&1 || true
fi

work="$(mktemp -d)"
# Both as shipped: published, the app's own code precompiled (ReadyToRun).
dotnet publish Desktop -c Release -v quiet -nologo -o "$work/easel" >/dev/null
dotnet publish bench/BareWindow -c Release -v quiet -nologo -o "$work/bare" >/dev/null
dotnet publish tools/Tour -c Release -v quiet -nologo -o "$work/tour" >/dev/null
easel="$work/easel/Easel.Desktop"
bare="$work/bare/Easel.BareWindow"
# The tour and the prompt runs: the real app, driven from outside through its window.
drive() { "$work/tour/Easel.Tour" --app "$easel" --scenes "$PWD/Assets/Scenes" "$@"; }
xvfb_pid=""
big_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  [ -n "$big_pid" ] && kill "$big_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

. tools/private-display.sh
# A home of its own (beside the programs, which the clean-up removes too) with no settings file: the app starts its offline stand-ins, as on a first run.
export HOME="$work" XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data"
# Thirty large pictures in the gallery, for its pages and its large view.
python3 - "$work/Pictures/My Images" <<'PY'
import os, random, struct, sys, zlib
folder, size = sys.argv[1], 1536
os.makedirs(folder, exist_ok=True)
def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
for n in range(30):
    row = bytes(random.Random(n).getrandbits(8) for _ in range(size * 3))
    raw = b"".join(b"\0" + row[i % 7 * 3:] + row[:i % 7 * 3] for i in range(size))
    header = struct.pack(">IIBBBBB", size, size, 8, 2, 0, 0, 0)
    with open(os.path.join(folder, f"generated_image ({n + 2}).png"), "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 1)) + chunk(b"IEND", b""))
PY

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.1f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f x", a / b; else print "-" }'; }
ticks_per_second=$(getconf CLK_TCK)
# The one-minute load average, printed beside each figure: the machine may be shared.
load() { cut -d' ' -f1 /proc/loadavg; }

# Milliseconds from launch to the "first frame drawn" line.
start_ms() {
  local begin line
  begin=$(date +%s%N)
  "$@" --frames 3 | while read -r line; do
    case "$line" in *"first frame drawn"*) echo $(( ($(date +%s%N) - begin) / 1000000 )) ;; esac
  done | head -1
}

# Asks a window to end, then makes it.
stop() {
  kill -TERM "$1" 2>/dev/null || true
  for _ in $(seq 20); do kill -0 "$1" 2>/dev/null || break; sleep 0.1; done
  kill -KILL "$1" 2>/dev/null || true
  wait "$1" 2>/dev/null || true
}

# "CPU% RSS_MB" of a window left alone: 3 s to settle, then $idle_seconds of CPU time, then its memory.
# With FOCUS set, a model screen's prompt field is clicked first (its centre in the first window,
# 540 x 960, which these runs keep: nothing resizes it before the tour). With PICTURE set, the tool
# types a prompt and asks for its picture first, and the app is its child.
idle() {
  local pid t0 t1 rss driver=""
  if [ -n "${PICTURE:-}" ]; then
    # The tool starts the app ($1) itself.
    shift
    "$work/tour/Easel.Tour" --app "$easel" --scenes "$PWD/Assets/Scenes" --stay $((idle_seconds + 10)) "$@" >/dev/null 2>&1 &
    driver=$!
    for _ in $(seq 100); do pid=$(pgrep -P "$driver" -x Easel.Desktop || true); [ -n "$pid" ] && break; sleep 0.05; done
  else
    "$@" >/dev/null 2>&1 &
    pid=$!
  fi
  sleep 3
  if [ -n "${FOCUS:-}" ]; then
    xdotool search --sync --pid "$pid" | head -1 | xargs -I{} xdotool mousemove --window {} 270 701 mousedown 1 sleep 0.1 mouseup 1
    sleep 1
  fi
  t0=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  sleep "$idle_seconds"
  t1=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  rss=$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status")
  stop "$pid"
  [ -n "$driver" ] && wait "$driver" 2>/dev/null || true
  awk -v d=$((t1 - t0)) -v hz="$ticks_per_second" -v s="$idle_seconds" -v r="$rss" 'BEGIN { printf "%.2f %.1f\n", d * 100 / hz / s, r / 1024 }'
}

echo "Start to first frame, $starts starts each, alternating..."
: > "$work/start.easel"; : > "$work/start.bare"
for _ in $(seq "$starts"); do
  start_ms "$easel" >> "$work/start.easel"
  start_ms "$bare" >> "$work/start.bare"
done
l_start=$(load)

echo "Still screens for ${idle_seconds} s each, alternating with the bare window polling..."
: > "$work/idle.easel"; : > "$work/idle.bare"; : > "$work/idle.waiting"; : > "$work/idle.capped"
# One still screen of the app, named by its first argument, then the floor measured right after it.
still() {
  local name=$1
  shift
  echo "$name|$(idle "$easel" "$@") $(load)" >> "$work/idle.easel"
  PICTURE='' FOCUS='' idle "$bare" --poll >> "$work/idle.bare"
}
still "main menu" --scene Main
PICTURE=1 still "a model screen with a picture" --screen ImageGeneration7 --prompt "a lighthouse at dusk"
still "gallery" --scene Pictures
still "compare" --scene Compare
still "Services" --scene Services
still "chat" --scene AssistantChat
still "timer" --scene TimerToy
FOCUS=1 still "a focused field" --scene ImageGeneration7
idle "$bare" >> "$work/idle.capped"
idle "$bare" --wait-events >> "$work/idle.waiting"

echo "$tour_rounds tours of every scene..."
syncs=()
if command -v strace >/dev/null; then
  # Only the two sync calls are stopped at (a seccomp filter), so the app runs at its own pace.
  syncs=(--wrap "strace -f -qq -e signal=none --seccomp-bpf -e trace=fsync,fdatasync -o $work/syncs" --syncs "$work/syncs")
fi
drive --rounds "$tour_rounds" "${syncs[@]}" 2>/dev/null | grep '^Tour:' > "$work/tour.log"
awk '/^Tour: round/ { print $(NF - 1) }' "$work/tour.log" > "$work/tour.rss"
l_tour=$(load)

echo "Frames with long prompts in the field..."
python3 - "$work" <<'PY'
import sys
words = "a lighthouse at dusk, oil painting, \u03c6\u03ac\u03c1\u03bf\u03c2 \u043c\u0430\u044f\u043a "
for name, length in (("prompt.1mb", 1 << 20), ("prompt.126k", 126000)):
    with open(f"{sys.argv[1]}/{name}", "w", encoding="utf-8") as f:
        f.write((words * (length // len(words) + 1))[:length])
PY
# The median of the last 200 frames (the prompt sits in the field, the caret in it, the picture in),
# and the worst tick of the typing and selecting done in it after its picture, kept in edits.NAME.
prompt_frames() {
  drive --screen ImageGeneration7 --prompt-file "$work/$1" --edits --stay 6 -- --uncapped --frame-times "$work/frames.$1" 2>/dev/null > "$work/run.$1"
  grep -q '^Tour: stayed on ImageGeneration7' "$work/run.$1" || echo "  the $1 run left its screen: $(grep '^Tour: left' "$work/run.$1")" >&2
  sed -n 's/^Tour: worst \(typing\|selecting\) in the prompt: first round \([0-9.]*\) ms.*/\1|\2/p' "$work/run.$1" > "$work/edits.$1"
  tail -n 200 "$work/frames.$1" | median
}
frame_1mb=$(prompt_frames prompt.1mb)
frame_126k=$(prompt_frames prompt.126k)

echo "Frames on a model screen showing a picture..."
# The last 600 frames of a stay of $1 seconds with the picture on show: "median worst".
picture_frames() {
  local stay=$1
  shift
  drive --screen ImageGeneration7 --prompt "a lighthouse at dusk" --stay "$stay" "$@" -- --uncapped --frame-times "$work/frames.picture" >/dev/null 2>&1
  tail -n 600 "$work/frames.picture" > "$work/frames.picture.last"
  echo "$(median < "$work/frames.picture.last") $(sort -n "$work/frames.picture.last" | tail -1)"
}
read -r frame_picture frame_worst <<< "$(picture_frames 8)"
# A screen of that size of its own, the window made as large.
for n in $(seq 190 289); do
  [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] || { big=":$n"; break; }
done
Xvfb "$big" -screen 0 2560x1440x24 -noreset -nolisten tcp >/dev/null 2>&1 &
big_pid=$!
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X${big#:}" ] && break; sleep 0.05; done
# Its frames are slower: a longer stay, so that the last 600 all show the picture.
read -r frame_big frame_big_worst <<< "$(DISPLAY="$big" picture_frames 20 --size 2560x1440)"
l_frames=$(load)

col() { awk -v c="$1" '{ print $c }' "$2" | median; }
s_easel=$(median < "$work/start.easel"); s_bare=$(median < "$work/start.bare")
c_bare=$(col 1 "$work/idle.bare"); c_wait=$(col 1 "$work/idle.waiting"); c_capped=$(col 1 "$work/idle.capped")
m_easel=$(awk -F'|' '$1 == "main menu" { split($2, v, " "); print v[2] }' "$work/idle.easel")
l_menu=$(awk -F'|' '$1 == "main menu" { split($2, v, " "); print v[3] }' "$work/idle.easel"); m_bare=$(col 2 "$work/idle.bare")
t2=$(sed -n 2p "$work/tour.rss"); tn=$(tail -n 1 "$work/tour.rss")

echo
printf '%-52s | %-16s | %-22s | %s\n' "figure" "Easel" "bare window" "ratio, and the load average then"
while IFS='|' read -r screen figures; do
  read -r cpu _ at <<< "$figures"
  printf '%-52s | %-16s | %-22s | %s\n' "CPU, still $screen, ${idle_seconds} s (% of a core)" "$cpu" "$c_bare (capped $c_capped, waiting $c_wait)" \
    "$(awk -v a="$cpu" -v b="$c_bare" 'BEGIN { printf "%+.2f", a - b }') over the floor (goal: at most 0.6 %); load $at"
done < "$work/idle.easel"
c_menu=$(awk -F'|' '$1 == "main menu" { split($2, v, " "); print v[1] }' "$work/idle.easel")
printf '%-52s | %-16s | %-22s | %s\n' "idle share of a core, still main menu (%)" "$c_menu" "-" "(goal: under 5 %, once a window test's bound); load $l_menu"
printf '%-52s | %-16s | %-22s | %s\n' "start to first frame (ms, median of $starts)" "$s_easel" "$s_bare" "$(ratio "$s_easel" "$s_bare") (goal: at most 1.2 x); load $l_start"
printf '%-52s | %-16s | %-22s | %s\n' "resident memory, idle main menu (MB)" "$m_easel" "$m_bare" "$(ratio "$m_easel" "$m_bare"); load $l_menu"
printf '%-52s | %-16s | %-22s | %s\n' "resident memory after round 2 and $tour_rounds (MB)" "$t2, $tn" "-" \
  "$(awk -v a="$tn" -v b="$t2" 'BEGIN { printf "%+.1f MB", a - b }') (goal: within 2 MB); load $l_tour"
# Ticks are goaled at 33 ms; the first Generate at twice the warm one.
sed -n 's/^Tour: worst \(.*\): first round \([0-9.]*\) ms, later rounds \([0-9.]*\) ms$/\1|\2|\3/p' "$work/tour.log" | grep -v '^rest|\|^start|\|^Generate' |
  while IFS='|' read -r what first later; do
    synced=$(sed -n "s/^Tour: syncs $what: first round \([0-9]*\), later rounds \([0-9]*\), \([0-9]*\) on the window's thread$/\1, \2 (\3 on the window's thread)/p" "$work/tour.log")
    printf '%-52s | %-16s | %-22s | %s\n' "worst tick: $what (ms, first, later)" "$first, $later" "syncs ${synced:-not traced}" "(goal: under 33 ms); load $l_tour"
  done
sed -n 's/^Tour: first \(.*\): \([0-9.]*\) ms, warm median \([0-9.]*\) ms$/\1|\2|\3/p' "$work/tour.log" |
  while IFS='|' read -r what first warm; do
    printf '%-52s | %-16s | %-22s | %s\n' "first $what (ms, first, warm median)" "$first, $warm" "-" \
      "$(awk -v f="$first" -v w="$warm" 'BEGIN { printf "%.2f x warm (goal: at most 2 x)", (w > 0 ? f / w : 0) }'); load $l_tour"
  done
grep '^Tour: .* full collections' "$work/tour.log" | sed 's/^Tour: /  /' || true
printf '%-52s | %-16s | %-22s | %s\n' "frame with a 1 MB prompt in the field (ms, median)" "$frame_1mb" "-" "(goal: under 16 ms); load $l_frames"
printf '%-52s | %-16s | %-22s | %s\n' "frame with a 126,000-character prompt (ms, median)" "$frame_126k" "-" "(goal: under 16 ms); load $l_frames"
for name in prompt.126k prompt.1mb; do
  while IFS='|' read -r what worst_ms; do
    printf '%-52s | %-16s | %-22s | %s\n' "worst tick: $what in the ${name#prompt.} prompt (ms)" "$worst_ms" "-" "(goal: under 33 ms); load $l_frames"
  done < "$work/edits.$name"
done
printf '%-52s | %-16s | %-22s | %s\n' "frame with a 512 x 512 picture (ms, median, worst)" "$frame_picture, $frame_worst" "-" "load $l_frames"
printf '%-52s | %-16s | %-22s | %s\n' "the same at 2560 x 1440 (ms, median, worst)" "$frame_big, $frame_big_worst" "-" "load $l_frames"
echo "  starts: Easel $(tr '\n' ' ' < "$work/start.easel")| bare $(tr '\n' ' ' < "$work/start.bare")"
echo "  $(nproc) cores, LP_NUM_THREADS=${LP_NUM_THREADS:-default}"
