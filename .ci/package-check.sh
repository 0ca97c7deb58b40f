#!/usr/bin/env bash
# CI: build the Debian package, check it (lintian, the launcher entry, the AppStream metadata),
# install it, start the installed app under a private Xvfb until it writes a screenshot, check that
# the screenshot is drawn, and remove the package again. Any failure fails CI.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v lintian >/dev/null 2>&1 || need+=(lintian)
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
command -v python3 >/dev/null 2>&1 || need+=(python3)
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing: ${need[*]}"
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

deb=$(tools/package-deb.sh)
echo "package: $deb ($(du -h "$deb" | cut -f1))"
# An error fails the build; the package's overrides say why the few it has are taken.
lintian --fail-on error --tag-display-limit 0 "$deb"
desktop-file-validate packaging/easel.desktop
appstreamcli validate --no-net packaging/org.example.easel.metainfo.xml

work=$(mktemp -d)
xvfb=
cleanup() {
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  if dpkg -s easel >/dev/null 2>&1; then apt-get remove -y -qq easel >/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$deb" >/dev/null
[ "$(readlink -f "$(command -v easel)")" = /opt/easel/Easel.Desktop ] ||
  { echo "package-check: easel is not the installed app: $(command -v easel)" >&2; exit 1; }
easel --version

# A private server, -noreset so that it cannot turn the app away while resetting; square (a landscape
# screen opens the first window wide) and tall enough for
# the first window's full 540 x 960.
number=$(for n in $(seq 150 250); do [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] || { echo "$n"; break; }; done)
Xvfb ":$number" -screen 0 1200x1200x24 -noreset -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$number" ] && break; sleep 0.1; done

# From an empty home and folder, so that nothing of the checkout is in reach.
shot=$work/shot.png
(cd "$work" && env -i PATH=/usr/bin:/bin HOME="$work" DISPLAY=":$number" easel --frames 5 --screenshot "$shot")

# The first window's size on that screen; a PNG of it with more than one colour is a drawn frame.
python3 - "$shot" 540 960 <<'PY'
import struct, sys, zlib
path, width, height = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
data = open(path, "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
pos, idat, header = 8, b"", None
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        header = struct.unpack(">IIBBBBB", body)
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
w, h, depth, colour_type = header[:4]
assert (w, h) == (width, height), f"the screenshot is {w} x {h}, not {width} x {height}"
channels = {0: 1, 2: 3, 4: 2, 6: 4}[colour_type]
assert depth == 8, f"bit depth {depth}"
raw, stride = zlib.decompress(idat), w * channels
# Unfiltered rows: the filters only predict bytes, so different filtered rows can hide one colour;
# undo them to count real colours.
rows, previous = [], bytearray(stride)
for y in range(h):
    kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for x in range(stride):
        a = line[x - channels] if x >= channels else 0
        b = previous[x]
        c = previous[x - channels] if x >= channels else 0
        if kind == 1: line[x] = (line[x] + a) & 255
        elif kind == 2: line[x] = (line[x] + b) & 255
        elif kind == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif kind == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line))
    previous = line
colours = {row[x:x + channels] for row in rows[::8] for x in range(0, stride, channels * 8)}
assert len(colours) > 1, "the screenshot is one colour"
print(f"screenshot: {w} x {h}, {len(colours)} colours in a sample")
PY

apt-get remove -y -qq easel >/dev/null
[ ! -e /opt/easel ] && [ ! -e /usr/bin/easel ] || { echo "package-check: removing left files behind" >&2; exit 1; }
echo "package: installed, drawn and removed"
