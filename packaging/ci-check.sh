#!/usr/bin/env bash
# The release check: builds the linux-x64 release as players get it, then runs the published program (not
# `dotnet run`): --version and --help of the program and of every command it lists, a start under a virtual
# display that must save a screenshot that is not blank, and the launcher files through their validators.
# Prints one line per check and ends with "N passed, N failed"; exits non-zero when any check failed.
#
#   bash packaging/ci-check.sh [--keep DIR]   (--keep leaves the archive and the unpacked build in DIR)
set -uo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
work="$(mktemp -d)"
keep=""
[ "${1:-}" = "--keep" ] && keep="${2:?--keep needs a folder}"
xvfb_pid=""
cleanup() {
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
    if [ -n "$keep" ]; then mkdir -p "$keep" && cp -R "$work"/. "$keep"/; fi
    rm -rf "$work"
}
trap cleanup EXIT
passed=0
failed=0
check() { # name, then the command
    local name="$1"; shift
    if "$@" >"$work/check.log" 2>&1; then
        passed=$((passed + 1)); echo "ok    $name"
    else
        failed=$((failed + 1)); echo "FAIL  $name"; sed 's/^/      /' "$work/check.log" | tail -20
    fi
}

# What the checks run besides the game: the AppStream validator and Python for the picture (root on Debian CI).
need=()
command -v appstreamcli >/dev/null || need+=(appstream)
command -v python3 >/dev/null || need+=(python3)
if [ "${#need[@]}" -gt 0 ] && command -v apt-get >/dev/null && [ "$(id -u)" -eq 0 ]; then
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >"$work/apt.log" 2>&1 \
        || { apt-get update -qq >>"$work/apt.log" 2>&1 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >>"$work/apt.log" 2>&1; } \
        || echo "== could not install ${need[*]} (see the checks below)"
fi

if ! bash "$root/packaging/build.sh" linux-x64 --out "$work" >"$work/build.log" 2>&1; then
    cat "$work/build.log"
    echo "0 passed, 1 failed"
    exit 1
fi
archive="$(ls "$work"/wrenchwell-*-linux-x64.tar.gz)"
tar -C "$work" -xzf "$archive"
dir="$(ls -d "$work"/wrenchwell-*-linux-x64)"
program="$dir/wrenchwell"
echo "== $(basename "$archive"): $(du -h "$archive" | cut -f1) packed, program $(du -h "$program" | cut -f1)"

version_is() { out="$("$@")" && [[ "$out" =~ ^wrenchwell\ [0-9]+\.[0-9]+\.[0-9]+ ]]; }
usage_is() { # expected start, then the command
    local want="$1"; shift
    local out err
    out="$("$@" 2>"$work/err")" || return 1
    [ ! -s "$work/err" ] || { cat "$work/err"; return 1; }
    [[ "$out" == "$want"* ]] || { echo "$out" | head -3; return 1; }
}
check "wrenchwell --version" version_is "$program" --version
check "wrenchwell --help" usage_is "Usage: wrenchwell" "$program" --help

# Every command the program lists ("  wrenchwell save dump  print ...") answers --help, -h and --version.
mapfile -t commands < <("$program" --help | sed -n -E 's/^  wrenchwell ([a-z]+( [a-z]+)?)  +.*/\1/p')
[ "${#commands[@]}" -gt 0 ] || { failed=$((failed + 1)); echo "FAIL  the program's help lists no command"; }
for command in "${commands[@]}"; do
    read -r -a words <<<"$command"
    check "wrenchwell $command --help" usage_is "Usage: wrenchwell $command" "$program" "${words[@]}" --help
    check "wrenchwell $command -h" usage_is "Usage: wrenchwell $command" "$program" "${words[@]}" -h
    check "wrenchwell $command --version" version_is "$program" "${words[@]}" --version
done

no_display() { # one sentence on standard error, exit 6, nothing left in the data folder
    local data="$work/no-display"
    mkdir -p "$data"
    DISPLAY= WAYLAND_DISPLAY= "$program" --data-dir "$data" 2>"$work/err"
    local code=$?
    cat "$work/err"
    [ "$code" -eq 6 ] && [ "$(wc -l <"$work/err")" -eq 1 ] && [ -z "$(ls -A "$data")" ]
}
check "a start without a display says so" no_display

# A start under a virtual display: the published program draws the game and saves a picture that is not blank.
display=""
for n in $(seq 90 140); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=":$n"; break; fi
done
screenshot() {
    [ -n "$display" ] || { echo "no free display number"; return 1; }
    command -v Xvfb >/dev/null || { echo "Xvfb is not installed"; return 1; }
    Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 1 100); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
    DISPLAY="$display" timeout 180 "$program" --data-dir "$work/data" --screenshot "$work/shot.png" --after 3 || return 1
    python3 - "$work/shot.png" <<'PY'
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
at, idat, width, height, kind = 8, b"", 0, 0, 0
while at < len(data):
    length, tag = struct.unpack(">I4s", data[at:at + 8])
    body = data[at + 8:at + 8 + length]
    if tag == b"IHDR":
        width, height, depth, kind = struct.unpack(">IIBB", body[:10])
    elif tag == b"IDAT":
        idat += body
    at += 12 + length
channels = {2: 3, 6: 4}[kind]
stride = width * channels
raw = zlib.decompress(idat)
rows, previous = [], bytearray(stride)
for y in range(height):
    filt, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for x in range(stride):
        a = line[x - channels] if x >= channels else 0
        b, c = previous[x], previous[x - channels] if x >= channels else 0
        p = a + b - c
        pred = [0, a, b, (a + b) // 2, a if abs(p - a) <= abs(p - b) and abs(p - a) <= abs(p - c) else (b if abs(p - b) <= abs(p - c) else c)][filt]
        line[x] = (line[x] + pred) & 0xFF
    rows.append(line)
    previous = line
colours = {bytes(r[x:x + 3]) for r in rows[::8] for x in range(0, stride, channels * 8)}
print(f"{width}x{height}, {len(colours)} colours in a sample")
assert width >= 100 and height >= 100 and len(colours) >= 16, "the picture is blank"
PY
}
check "the published game draws a picture under a virtual display" screenshot

check "AppStream metainfo is valid" appstreamcli validate --no-net "$dir"/share/metainfo/*.metainfo.xml
if command -v desktop-file-validate >/dev/null; then
    check "the launcher entry is valid" desktop-file-validate "$dir"/share/applications/*.desktop
fi
icons_present() { for side in 16 24 32 48 64 128 256 512; do [ -s "$dir/share/icons/hicolor/${side}x${side}/apps/io.wrenchwell.Wrenchwell.png" ] || return 1; done; }
check "icons in every usual size" icons_present
check "notices and licence beside the program" test -s "$dir/THIRD-PARTY-NOTICES" -a -s "$dir/LICENSE"
no_designer_tools() { ! ls "$dir" | grep -qiE 'skia|harfbuzz|scottplot'; }
check "no designer tools in the players' build" no_designer_tools

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
