#!/usr/bin/env bash
# The frame of the default game's busiest screen in the window (bench/Zeka.GameBot frame): play, on
# the level with the most falling things on screen at once, in the middle of its round, the bot
# catching (the score panel's burst and tweens running), against raylib alone showing the same window
# (bench/Zeka.BareWindow --frames). Both run unpaced, so a frame's CPU time is its work, not a wait.
# The two run in turn ROUNDS times, FRAMES frames each; each figure is the median over the rounds of:
#   frame loop: the main thread's CPU time per frame (the game, the engine and the GL calls);
#   process:    the whole process's CPU time per frame, which under Xvfb adds Mesa's software
#               rasteriser threads, the work a GPU does on a real display.
# The target is a frame loop under 4 ms. The window runs under the display in DISPLAY, or under an
# Xvfb of its own when none is set.
#
#   bash bench/game-frame.sh [ROUNDS] [FRAMES]
set -euo pipefail

rounds=${1:-5}
frames=${2:-3000}
repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/zeka-game-frame.XXXXXX)
xvfb_pid=
cleanup() {
    [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT

publish() { dotnet publish "$repo/$1" -c Release -o "$2" >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; exit 1; }; }
publish bench/Zeka.BareWindow "$work/bare"
publish bench/Zeka.GameBot "$work/bot"

if [[ -z ${DISPLAY:-} ]]; then
    Xvfb :90 -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY=:90
    sleep 1
fi

field() { sed -n "s/.* $1 \([0-9.]*\).*/\1/p" <<<"$2"; }
median() { printf '%s\n' "$@" | sort -g | sed -n "$((($# + 1) / 2))p"; }

bare_loop=() bare_process=() game_loop=() game_process=()
data="$work/data"
for ((i = 0; i < rounds; i++)); do
    bare=$("$work/bare/Zeka.BareWindow" --frames "$frames" 2>/dev/null)
    game=$("$work/bot/Zeka.GameBot" frame --frames "$frames" --data-dir "$data" --log "$work/game.log" 2>/dev/null | grep "^level ")
    bare_loop+=("$(field thread-cpu-ms-per-frame "$bare")")
    bare_process+=("$(field cpu-ms-per-frame "$bare")")
    game_loop+=("$(field thread-cpu-ms-per-frame "$game")")
    game_process+=("$(field cpu-ms-per-frame "$game")")
    last=$game
done

bl=$(median "${bare_loop[@]}") bp=$(median "${bare_process[@]}")
gl=$(median "${game_loop[@]}") gp=$(median "${game_process[@]}")
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
printf 'CPU ms per frame, median of %s rounds of %s unpaced frames\n' "$rounds" "$frames"
printf '  %-36s %10s %10s\n' "" "frame loop" "process"
printf '  %-36s %10s %10s\n' "bare raylib window" "$bl" "$bp"
printf '  %-36s %10s %10s\n' "Star Catch, busiest play screen" "$gl" "$gp"
printf '  %-36s %10s %10s\n' "game/bare" "$(ratio "$gl" "$bl")" "$(ratio "$gp" "$bp")"
printf '  last game round: %s\n' "$(sed 's/.*\(level [0-9]*\).*\(objects .*\) score.*/\1, \2/' <<<"$last")"
if grep ' ERROR ' "$work/game.log" | grep -qv ' ERROR 热更新地址:'; then
    echo "The game logged errors:"; grep ' ERROR ' "$work/game.log" | grep -v ' ERROR 热更新地址:' | head -5
    exit 1
fi
awk -v a="$gl" 'BEGIN { if (a < 4) print "frame loop under 4 ms: yes"; else { print "frame loop under 4 ms: NO"; exit 1 } }'
