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
repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/zeka-ui-quads.XXXXXX)
xvfb_pid=
cleanup() {
    [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT

publish() { dotnet publish "$repo/$1" -c Release -o "$2" >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; exit 1; }; }
publish bench/Zeka.BareQuads "$work/bare"
publish bench/Zeka.UiQuadFrame "$work/ui"

if [[ -z ${DISPLAY:-} ]]; then
    Xvfb :88 -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY=:88
    sleep 1
fi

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
