#!/usr/bin/env bash
# A window frame of 2,000 UI images and a UI effect of 1,000 live particles (Zeka.UiQuadFrame) against
# raylib alone drawing the same 3,000 textured quads (Zeka.BareQuads): same window, texture, quad size
# and no frame pacing in either. The two run in turn ROUNDS times; each figure is the median process
# CPU time per frame, which under Xvfb includes the software rasteriser's threads. The window runs
# under the display in DISPLAY, or under an Xvfb of its own when none is set.
#
#   bash bench/ui-quads.sh [ROUNDS] [FRAMES]
set -euo pipefail

rounds=${1:-7}
frames=${2:-600}
source "$(dirname "$0")/window-bench.sh"
bench_work ui-quads
publish bench/Zeka.BareQuads "$work/bare"
publish bench/Zeka.UiQuadFrame "$work/ui"

bench_display 88

# Prints the CPU milliseconds per frame that the command reports.
cpu_ms() { "$@" 2>/dev/null | sed -n 's/.*cpu-ms-per-frame \([0-9.]*\).*/\1/p'; }
median() { printf '%s\n' "$@" | sort -n | sed -n "$((($# + 1) / 2))p"; }

bare=()
ui=()
for ((i = 0; i < rounds; i++)); do
    bare+=("$(cpu_ms "$work/bare/Zeka.BareQuads" --quads 3000 --frames "$frames")")
    ui+=("$(cpu_ms "$work/ui/Zeka.UiQuadFrame" --images 2000 --particles 1000 --frames "$frames")")
done

bare_ms=$(median "${bare[@]}")
ui_ms=$(median "${ui[@]}")
printf 'CPU ms per frame, median of %s rounds of %s frames\n' "$rounds" "$frames"
printf '  bare raylib, 3000 quads:               %8s   (%s)\n' "$bare_ms" "${bare[*]}"
printf '  player, 2000 images + 1000 particles:  %8s   (%s)\n' "$ui_ms" "${ui[*]}"
awk -v a="$ui_ms" -v b="$bare_ms" 'BEGIN { printf "player/bare: %.2f (at most 1.25)\n", a / b }'
