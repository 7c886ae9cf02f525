#!/usr/bin/env bash
# Builds the school packages with ./package.sh and checks them as a school would get them:
#  - the Linux build, unpacked into a clean folder, runs under the virtual display with no .NET on PATH and no
#    DOTNET_ROOT, its runtime loaded from its own folder, and draws the menu (a picture of many colours);
#  - the Windows and macOS archives hold the executable for their platform, the runtime, the native window
#    library, the content and the README;
#  - the server's archive, unpacked into a clean folder, serves the game and the teacher's pages with no .NET on
#    PATH, takes a backup while it runs, and stops cleanly on SIGTERM.
# Needs DISPLAY (a virtual display) and LIBGL_ALWAYS_SOFTWARE as .ci/run sets them.
set -euo pipefail
cd "$(dirname "$0")/.."

started=$(date +%s)
./package.sh
echo "ci: packages built in $(($(date +%s) - started)) s"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failures=0
fail() {
    echo "ci: package check FAILED: $*" >&2
    failures=$((failures + 1))
}

# The Linux build, from a clean folder.
mkdir -p "$work/linux" "$work/home"
tar -C "$work/linux" -xzf artifacts/varnicle-linux-x64.tar.gz
game="$work/linux/varnicle-linux-x64/Varnicle"
[ -x "$game" ] || fail "the Linux archive has no executable Varnicle"
shot="$work/menu.png"
env -i HOME="$work/home" DISPLAY="$DISPLAY" LIBGL_ALWAYS_SOFTWARE=1 PATH=/nonexistent DOTNET_ROOT=/nonexistent \
    "$game" --frames 90 --screenshot "$shot" --data-dir "$work/data" >"$work/run.log" 2>&1 &
pid=$!
runtime=""
while kill -0 "$pid" 2>/dev/null; do
    maps=$(cat "/proc/$pid/maps" 2>/dev/null || true)
    if grep -q "libcoreclr.so" <<<"$maps"; then
        runtime=$(grep -m1 -o '/[^ ]*libcoreclr.so' <<<"$maps" || true)
        break
    fi
    sleep 0.05
done
status=0
wait "$pid" || status=$?
[ "$status" -eq 0 ] || fail "the Linux build exited with $status: $(tail -n 20 "$work/run.log")"
[ "$runtime" = "$work/linux/varnicle-linux-x64/libcoreclr.so" ] || fail "the Linux build ran on the runtime at '$runtime', not its own"
if [ -s "$shot" ]; then
    python3 - "$shot" <<'EOF' || fail "the Linux build's picture does not show the menu"
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
pos, idat, width, height, kind = 8, b"", 0, 0, 0
while pos < len(data):
    length, tag = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if tag == b"IHDR":
        width, height, depth, kind = struct.unpack(">IIBB", body[:10])
        assert depth == 8 and kind in (2, 6), f"unexpected PNG format {depth}/{kind}"
    elif tag == b"IDAT":
        idat += body
    pos += 12 + length
assert (width, height) == (1280, 720), f"picture is {width}x{height}"
bpp = 3 if kind == 2 else 4
raw, stride, rows, prev = zlib.decompress(idat), width * bpp, [], bytearray(width * bpp)
for y in range(height):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b, c = prev[i], (prev[i - bpp] if i >= bpp else 0)
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(line)
    prev = line
colours = {bytes(rows[y][x * bpp:x * bpp + 3]) for y in range(0, height, 7) for x in range(0, width, 7)}
assert len(colours) >= 16, f"only {len(colours)} colours: the menu was not drawn"
print(f"ci: the Linux build drew the menu ({len(colours)} colours)")
EOF
else
    fail "the Linux build wrote no screenshot: $(tail -n 20 "$work/run.log")"
fi

# The Windows and macOS archives: their parts, and executables for their platform.
check_parts() {
    local platform="$1" listing="$2" folder="$3"
    shift 3
    for part in "$@" Content/maps/school.tmj Content/fonts Content/sprites Content/sounds QuestionBank/questions.json README.txt; do
        grep -q "^varnicle-$platform/$part" <<<"$listing" || fail "the $platform archive lacks $part"
    done
    [ -d "$folder" ] || fail "no folder $folder"
}
win_listing=$(unzip -Z1 artifacts/varnicle-win-x64.zip)
check_parts win-x64 "$win_listing" artifacts/varnicle-win-x64 Varnicle.exe Varnicle.dll raylib.dll coreclr.dll hostfxr.dll e_sqlite3.dll
file -b artifacts/varnicle-win-x64/Varnicle.exe | grep -q "PE32+ executable.*x86-64" || fail "Varnicle.exe is not a Windows x64 program"
file -b artifacts/varnicle-win-x64/raylib.dll | grep -q "PE32+.*x86-64" || fail "raylib.dll is not a Windows x64 library"

mac_listing=$(tar -tzf artifacts/varnicle-osx-arm64.tar.gz)
check_parts osx-arm64 "$mac_listing" artifacts/varnicle-osx-arm64 Varnicle Varnicle.dll libraylib.dylib libcoreclr.dylib libhostfxr.dylib libe_sqlite3.dylib
file -b artifacts/varnicle-osx-arm64/Varnicle | grep -q "Mach-O 64-bit.*arm64" || fail "Varnicle is not a macOS arm64 program"
file -b artifacts/varnicle-osx-arm64/libraylib.dylib | grep -q "Mach-O.*arm64" || fail "libraylib.dylib is not a macOS arm64 library"
tar -tvzf artifacts/varnicle-osx-arm64.tar.gz varnicle-osx-arm64/Varnicle | grep -q "^-rwx" || fail "the macOS program is not executable in its archive"

# The server, from a clean folder, as its service runs it.
mkdir -p "$work/server" "$work/srv"
tar -C "$work/server" -xzf artifacts/varnicle-server-linux-x64.tar.gz
server_dir="$work/server/varnicle-server-linux-x64"
for part in Varnicle.Server varnicle-server.service server.env README.txt QuestionBank/questions.json libcoreclr.so; do
    [ -e "$server_dir/$part" ] || fail "the server's archive lacks $part"
done
grep -q "^ExecStart=/opt/varnicle-server/Varnicle.Server$" "$server_dir/varnicle-server.service" || fail "the unit does not start the server"
if command -v systemd-analyze >/dev/null 2>&1; then
    # Where it is installed (/opt/varnicle-server) is not this folder; everything else in the unit must pass.
    unit_faults=$(systemd-analyze verify "$server_dir/varnicle-server.service" 2>&1 | grep -v "Varnicle.Server is not executable" || true)
    [ -z "$unit_faults" ] || fail "the systemd unit: $unit_faults"
fi
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
database="Data Source=$work/srv/varnicle.db"
env -i HOME="$work/srv" PATH=/nonexistent DOTNET_ROOT=/nonexistent ASPNETCORE_URLS="http://127.0.0.1:$port" \
    Database__ConnectionString="$database" "$server_dir/Varnicle.Server" >"$work/server.log" 2>&1 &
server_pid=$!
python3 - "$port" <<'EOF' || fail "the packaged server did not serve: $(tail -n 20 "$work/server.log")"
import sys, time, urllib.request, urllib.parse
base = f"http://127.0.0.1:{sys.argv[1]}"
for _ in range(300):
    try:
        if urllib.request.urlopen(base + "/health", timeout=2).read() == b"ok":
            break
    except OSError:
        time.sleep(0.1)
else:
    raise SystemExit("no /health")
form = urllib.parse.urlencode({"usernamePost": "packaged", "emailPost": "p@school.example", "passwordPost": "violet-river-7", "registered": "14/09/2026", "agePost": "14"}).encode()
reply = urllib.request.urlopen(base + "/Varnicle/Scripts/insertuser.php", form, timeout=10).read().decode()
assert reply == "User created!", reply
page = urllib.request.urlopen(base + "/teacher/signin", timeout=10)
assert page.status == 200 and b"<form" in page.read(), "no teacher sign-in page"
print("ci: the packaged server serves the game and the teacher's pages")
EOF
env -i HOME="$work/srv" PATH=/nonexistent "$server_dir/Varnicle.Server" backup "$work/backup.db" --Database:ConnectionString "$database" \
    || fail "the packaged server's backup failed"
kill -TERM "$server_pid" 2>/dev/null || true
server_status=0
wait "$server_pid" || server_status=$?
[ "$server_status" -eq 0 ] || fail "the packaged server ended with $server_status on SIGTERM: $(tail -n 20 "$work/server.log")"

for archive in artifacts/varnicle-*.tar.gz artifacts/varnicle-*.zip; do
    folder="${archive%.tar.gz}"
    folder="${folder%.zip}"
    echo "ci: $(basename "$archive") $(du -h "$archive" | cut -f1), unpacked $(du -sh "$folder" | cut -f1)"
done
echo "ci: package check done in $(($(date +%s) - started)) s"
[ "$failures" -eq 0 ]
