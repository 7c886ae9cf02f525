#!/usr/bin/env bash
# Start-up and memory of the game, with its bundled server and without one.
#
#   bench/startup.sh [PROGRAM] [RUNS]
#
# PROGRAM is the game to measure: a packaged build's executable (artifacts/.../Varnicle) or a Varnicle.dll
# (run with dotnet); by default a Release build of this checkout. Needs a display (DISPLAY, e.g. Xvfb).
#  - start-up: from launch until the first menu frame is on disk (--frames 1 --screenshot), the median of RUNS;
#  - memory: the peak resident set of a run of 600 frames (ten seconds at 60 frames a second), the median of RUNS.
# "without" points the game at an address where nothing listens, so no server starts inside it.
set -euo pipefail
cd "$(dirname "$0")/.."

program="${1:-}"
runs="${2:-5}"
bench_name=startup
source bench/game-program.sh

median() { sort -n | awk '{ a[NR] = $1 } END { if (NR % 2) print a[(NR + 1) / 2]; else print (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }

# Milliseconds from launch to the first frame's screenshot.
first_frame_ms() {
    local dir shot t0 t1 pid
    dir=$(mktemp -d)
    shot="$dir/first.png"
    t0=$(date +%s%N)
    launch --frames 1 --screenshot "$shot" --data-dir "$dir/data" "$@" >/dev/null 2>&1 &
    pid=$!
    while [ ! -s "$shot" ] && kill -0 "$pid" 2>/dev/null; do sleep 0.005; done
    t1=$(date +%s%N)
    wait "$pid" || true
    [ -s "$shot" ] || { echo "startup: no first frame" >&2; rm -rf "$dir"; return 1; }
    rm -rf "$dir"
    echo $(((t1 - t0) / 1000000))
}

# Peak resident set in MB over a run of 600 frames.
peak_mb() {
    local dir pid peak rss
    dir=$(mktemp -d)
    launch --frames 600 --screenshot "$dir/last.png" --data-dir "$dir/data" "$@" >/dev/null 2>&1 &
    pid=$!
    peak=0
    while kill -0 "$pid" 2>/dev/null; do
        rss=$(awk '/^VmHWM:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo 0)
        [ "${rss:-0}" -gt "$peak" ] && peak=$rss
        sleep 0.1
    done
    wait "$pid" || true
    rm -rf "$dir"
    echo $((peak / 1024))
}

for mode in bundled without; do
    args=()
    [ "$mode" = without ] && args=(--server http://127.0.0.1:9)
    times=()
    mems=()
    for _ in $(seq 1 "$runs"); do
        times+=("$(first_frame_ms "${args[@]}")")
        mems+=("$(peak_mb "${args[@]}")")
    done
    t=$(printf '%s\n' "${times[@]}" | median)
    m=$(printf '%s\n' "${mems[@]}" | median)
    echo "$mode: first menu frame ${t} ms (runs: ${times[*]}), peak memory ${m} MB (runs: ${mems[*]})"
done
