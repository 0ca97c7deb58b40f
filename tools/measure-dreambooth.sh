#!/usr/bin/env bash
# Resident memory of the real app on the DreamBooth screen through six answers whose pictures are
# 60 MB each, served from loopback by a small stand-in: the memory a second after each picture is
# shown, and the peak of the process. The picture is 3872 x 3872 of noise, stored uncompressed; with
# SMALL=1 it is 512 x 512 and followed by 59 MB that are not part of it.
# Usage: [SMALL=1] tools/measure-dreambooth.sh [executable]   (default: a Release build of Desktop;
# uses DISPLAY, else a private Xvfb)
set -euo pipefail
cd "$(dirname "$0")/.."
easel="${1:-}"
if [ -z "$easel" ]; then
  dotnet build Desktop -c Release -v quiet -nologo >/dev/null
  easel="$PWD/Desktop/bin/Release/net10.0/Easel.Desktop"
fi
work="$(mktemp -d)"
xvfb_pid=""
server_pid=""
cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# A private X server where there is no display (the Generate button is then at (151, 810)).
. tools/private-display.sh

# The service: every POST answers with the address of a picture, every GET with the one 60 MB PNG.
python3 - "$work/port" "${SMALL:-0}" <<'PY' &
import http.server, os, struct, sys, zlib
side, after = (512, 60_000_000 - 512 * 512 * 4) if sys.argv[2] == "1" else (3872, 0)
rows = b"".join(b"\0" + os.urandom(side * 4) for _ in range(side))
def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
png = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", side, side, 8, 6, 0, 0, 0))
       + chunk(b"IDAT", zlib.compress(rows, 0)) + chunk(b"IEND", b"") + bytes(after))
class Answer(http.server.BaseHTTPRequestHandler):
    count = 0
    def log_message(self, *args): pass
    def reply(self, body, kind):
        self.send_response(200)
        self.send_header("Content-Type", kind)
        self.send_header("Content-Length", str(len(body)))
        self.end_headers()
        self.wfile.write(body)
    def do_POST(self):
        self.rfile.read(int(self.headers.get("Content-Length", 0)))
        Answer.count += 1
        address = f"http://127.0.0.1:{self.server.server_port}/pictures/{Answer.count}.png"
        self.reply(('{"status":"success","output":["' + address + '"]}').encode(), "application/json")
    def do_GET(self):
        self.reply(png, "image/png")
server = http.server.ThreadingHTTPServer(("127.0.0.1", 0), Answer)
open(sys.argv[1], "w").write(str(server.server_port))
server.serve_forever()
PY
server_pid=$!
for _ in $(seq 600); do [ -s "$work/port" ] && break; sleep 0.1; done
port=$(cat "$work/port")

home="$work/home"
mkdir -p "$home/config/easel"
printf '{ "StableDiffusionApi": { "Base": "http://127.0.0.1:%s", "Key": "a-key-for-measuring" } }\n' "$port" > "$home/config/easel/settings.json"
chmod 600 "$home/config/easel/settings.json"
HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" "$easel" --scene DreamBooth --report "$work/report.jsonl" >/dev/null 2>&1 &
pid=$!
window=$(xdotool search --sync --pid "$pid" | head -1)
sleep 2

figures=""
for n in $(seq 6); do
  xdotool mousemove --window "$window" 151 810 mousedown 1 sleep 0.1 mouseup 1
  # Two exchanges an answer (the address, then the picture).
  for _ in $(seq 600); do
    [ "$(grep -c '"state":"finished"' "$work/report.jsonl" || true)" -ge $((n * 2)) ] && break
    sleep 0.1
  done
  sleep 1
  figures="$figures $(awk '/^VmRSS:/ { printf "%.0f", $2 / 1024 }' "/proc/$pid/status")"
done
peak=$(awk '/^VmHWM:/ { printf "%.0f", $2 / 1024 }' "/proc/$pid/status")
kill -TERM "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
echo "resident after each of six 60 MB answers (MB):$figures; peak $peak MB"
grep -c '"level":"error"' "$work/report.jsonl" | xargs -I{} echo "{} error lines in the report"
