#!/usr/bin/env bash
# Cold start of the published player against its floors: `--headless --frames 1` against the bare
# runtime start, and the window's first frame against raylib alone opening the same window.
# The player is published twice, ReadyToRun (as shipped) and plain IL, to show what the ahead-of-time
# code buys. Each figure is the median wall time of RUNS runs after one warm-up; the window runs
# under the display in DISPLAY, or under an Xvfb of its own when none is set.
#
#   bash bench/cold-start.sh [RUNS]
set -euo pipefail

runs=${1:-11}
source "$(dirname "$0")/window-bench.sh"
bench_work cold-start
publish src/Zeka.Player "$work/r2r"
publish src/Zeka.Player "$work/il" -p:PublishReadyToRun=false
publish bench/Zeka.BareWindow "$work/bare"

bench_display 87

# The data root is made once, so every timed start is a second start with nothing to extract.
data="$work/data"
"$work/r2r/Zeka.Player" --headless --frames 300 --data-dir "$data" >/dev/null 2>&1

# Prints the median wall time, in milliseconds, of the command.
median_ms() {
    "$@" >/dev/null 2>&1
    local times=()
    for ((i = 0; i < runs; i++)); do
        local start end
        start=$(date +%s%N)
        "$@" >/dev/null 2>&1
        end=$(date +%s%N)
        times+=($(((end - start) / 1000000)))
    done
    printf '%s\n' "${times[@]}" | sort -n | sed -n "$(((runs + 1) / 2))p"
}

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }

headless_floor=$(median_ms "$work/bare/Zeka.BareWindow" --headless)
headless_il=$(median_ms "$work/il/Zeka.Player" --headless --frames 1 --data-dir "$data")
headless_r2r=$(median_ms "$work/r2r/Zeka.Player" --headless --frames 1 --data-dir "$data")
window_floor=$(median_ms "$work/bare/Zeka.BareWindow")
window_il=$(median_ms "$work/il/Zeka.Player" --frames 1 --data-dir "$data")
window_r2r=$(median_ms "$work/r2r/Zeka.Player" --frames 1 --data-dir "$data")

printf '%-28s %8s %8s %10s %12s\n' "start (median of $runs)" "floor" "IL" "ReadyToRun" "R2R/floor"
printf '%-28s %6s ms %6s ms %8s ms %12s\n' "--headless --frames 1" "$headless_floor" "$headless_il" "$headless_r2r" "$(ratio "$headless_r2r" "$headless_floor")"
printf '%-28s %6s ms %6s ms %8s ms %12s\n' "window, first frame" "$window_floor" "$window_il" "$window_r2r" "$(ratio "$window_r2r" "$window_floor")"
printf 'ReadyToRun/IL: headless %s, window %s\n' "$(ratio "$headless_r2r" "$headless_il")" "$(ratio "$window_r2r" "$window_il")"
