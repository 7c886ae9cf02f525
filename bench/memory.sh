#!/usr/bin/env bash
# Memory of the game after a number of frames, with its bundled server and without one.
#
#   bench/memory.sh [PROGRAM] [RUNS] [FRAMES]
#
# PROGRAM is the game to measure: a packaged build's executable (artifacts/.../Varnicle) or a Varnicle.dll
# (run with dotnet); by default a Release build of this checkout. RUNS defaults to 5, FRAMES to 600 (ten
# seconds at 60 frames a second). Needs a display (DISPLAY, e.g. Xvfb).
#
# Each run reads /proc/PID/smaps_rollup every tenth of a second until the game ends after its frames, and the
# script prints, per mode, the range and median over the runs of (from the fullest reading):
#  - RSS: resident memory, every shared library counted whole;
#  - PSS: the proportional share (a library shared with other processes counted in part);
#  - anon: private memory that belongs to no file (managed heaps, native allocations, the GPU driver's buffers);
#  - peak: the highest resident set of the run (VmHWM).
# With MEMORY_DETAIL=1 it also prints, for the last run of each mode, the mappings holding the most resident
# memory, grouped by file (anonymous memory as "[anon]"), so a change can be traced to what it freed.
# MEMORY_MODES="bundled" (or "without") measures one mode only.
# "without" points the game at an address where nothing listens, so no server starts inside it.
set -euo pipefail
cd "$(dirname "$0")/.."

program="${1:-}"
runs="${2:-5}"
frames="${3:-600}"
bench_name=memory
source bench/game-program.sh

# "min-max (median N)" of a list of numbers, one a line.
summary() {
    sort -n | awk '{ a[NR] = $1 } END {
        m = (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2;
        printf "%d-%d (median %d)", a[1], a[NR], m }'
}

# The resident memory of one process's mappings, grouped by file, largest first (kB).
detail() {
    awk '/^[0-9a-f]+-[0-9a-f]+ / { name = (NF >= 6) ? $6 : "[anon]"; if (name ~ /^\[(heap|stack|anon:.*)\]$/) name = "[anon]" }
         /^Rss:/ { rss[name] += $2 }
         /^Pss:/ { pss[name] += $2 }
         END { for (n in rss) if (rss[n] >= 1024) printf "%8d kB rss %8d kB pss  %s\n", rss[n], pss[n], n }' "$1" | sort -rn | head -25
}

# One run: prints "rss pss anon peak" in MB. It takes no screenshot (saving one costs the game some 7 MB of
# buffers at a 1280x720 window, a cost no player meets): the figures are the fullest reading while the game runs
# its frames, and the peak over the whole run.
measure() {
    local dir pid rollup rss hwm peak=0 best=0 reading="" details="" status=0
    dir=$(mktemp -d)
    launch --frames "$frames" --data-dir "$dir/data" "$@" >/dev/null 2>&1 &
    pid=$!
    while rollup=$(cat "/proc/$pid/smaps_rollup" 2>/dev/null) && [ -n "$rollup" ]; do
        hwm=$(awk '/^VmHWM:/ { print $2 }' "/proc/$pid/status" 2>/dev/null) || hwm=0
        [ "${hwm:-0}" -gt "$peak" ] && peak=$hwm
        # The fullest reading is the game in its frame loop; the last ones may catch it closing its window.
        rss=$(awk '/^Rss:/ { print $2 }' <<<"$rollup")
        if [ "${rss:-0}" -gt "$best" ]; then
            best=$rss
            reading="$rollup"
            [ "${MEMORY_DETAIL:-0}" = 1 ] && details=$(cat "/proc/$pid/smaps" 2>/dev/null || true)
        fi
        sleep 0.1
    done
    wait "$pid" || status=$?
    if [ "$status" -ne 0 ] || [ -z "$reading" ]; then
        echo "memory: the game ended with $status before its $frames frames" >&2
        rm -rf "$dir"
        return 1
    fi
    if [ -n "$details" ]; then
        printf '%s\n' "$details" >"$dir/smaps"
        detail "$dir/smaps" >"${detail_file}"
    fi
    rm -rf "$dir"
    printf '%s\nVmHWM: %s kB\n' "$reading" "$peak" | awk '/^Rss:/ { r = $2 } /^Pss:/ { p = $2 } /^Anonymous:/ { a = $2 } /^VmHWM:/ { h = $2 }
        END { printf "%d %d %d %d\n", r / 1024, p / 1024, a / 1024, h / 1024 }'
}

for mode in ${MEMORY_MODES:-bundled without}; do
    args=()
    [ "$mode" = without ] && args=(--server http://127.0.0.1:9)
    detail_file=$(mktemp)
    readings=()
    for _ in $(seq 1 "$runs"); do
        readings+=("$(measure "${args[@]}")")
    done
    col() { printf '%s\n' "${readings[@]}" | awk -v c="$1" '{ print $c }' | summary; }
    echo "$mode after $frames frames, MB over $runs runs: RSS $(col 1), PSS $(col 2), anon $(col 3), peak $(col 4)"
    if [ "${MEMORY_DETAIL:-0}" = 1 ]; then
        sed 's/^/    /' "$detail_file"
    fi
    rm -f "$detail_file"
done
