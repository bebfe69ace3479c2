#!/usr/bin/env bash
# Cold start of the default game (Star Catch) to the first drawn frame of its title screen, on a
# second start (the data root extracted and hot-updated by an earlier run, nothing to download),
# against the floors of bench/cold-start.sh: the bare runtime start and raylib alone opening the
# same window. The player is started three ways: `dotnet run --project src/Zeka.Player` after the
# build (which the SDK checks first), the built executable that this runs, and the published one.
# `dotnet run` of the bare window is its floor.
#
# The end of a player's start is the time stamp of its log line "title: first frame drawn", which
# the title writes on the frame after its first; the player is then stopped. A floor's time is the
# whole run of the bare window (open, one frame, close). Each figure is the median wall time of
# RUNS runs after one warm-up; the window runs under the display in DISPLAY, or under an Xvfb of
# its own when none is set.
#
#   bash bench/game-cold-start.sh [RUNS]
set -euo pipefail

runs=${1:-9}
repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/zeka-game-cold-start.XXXXXX)
marker="title: first frame drawn"
xvfb_pid=
cleanup() {
    [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT

quiet() { "$@" >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }; }
quiet dotnet build "$repo/src/Zeka.Player"
quiet dotnet build "$repo/bench/Zeka.BareWindow"
quiet dotnet publish "$repo/src/Zeka.Player" -c Release -o "$work/r2r"
quiet dotnet publish "$repo/bench/Zeka.BareWindow" -c Release -o "$work/bare"
built="$repo/src/Zeka.Player/bin/Debug/net10.0/Zeka.Player"

if [[ -z ${DISPLAY:-} ]]; then
    Xvfb :89 -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY=:89
    sleep 1
fi

# Milliseconds from the start of the command to its log line $marker; the command (in a session of
# its own, so `dotnet run` and its child go together) is then stopped.
to_title_ms() {
    local log="$work/run.log"
    : >"$log"
    local start
    start=$(date +%s%N)
    setsid "$@" >/dev/null 2>"$log" &
    local pid=$!
    local waited=0
    until grep -q -F "$marker" "$log"; do
        if ! kill -0 "$pid" 2>/dev/null || ((waited++ > 3000)); then
            echo "no \"$marker\" from: $*" >&2
            tail -20 "$log" >&2
            kill -TERM -- "-$pid" 2>/dev/null || true
            exit 1
        fi
        sleep 0.02
    done
    kill -TERM -- "-$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    local line
    line=$(grep -m1 -F "$marker" "$log")
    local at
    at=$(date -d "${line:0:23}" +%s%N)
    echo $(((at - start) / 1000000))
}

whole_ms() {
    local start end
    start=$(date +%s%N)
    "$@" >/dev/null 2>&1
    end=$(date +%s%N)
    echo $(((end - start) / 1000000))
}

# Prints the median of RUNS measurements (after one warm-up) of: MEASURE COMMAND...
median_of() {
    "$@" >/dev/null
    local times=()
    for ((i = 0; i < runs; i++)); do
        times+=("$("$@")")
    done
    printf '%s\n' "${times[@]}" | sort -n | sed -n "$(((runs + 1) / 2))p"
}

# The first start extracts the packaged data and downloads the hot update; every timed one is a second start.
data="$work/data"
to_title_ms "$built" --data-dir "$data" >/dev/null

runtime_floor=$(median_of whole_ms "$work/bare/Zeka.BareWindow" --headless)
window_floor=$(median_of whole_ms "$work/bare/Zeka.BareWindow")
run_floor=$(median_of whole_ms dotnet run --project "$repo/bench/Zeka.BareWindow")
player_run=$(median_of to_title_ms dotnet run --project "$repo/src/Zeka.Player" -- --data-dir "$data")
player_built=$(median_of to_title_ms "$built" --data-dir "$data")
player_r2r=$(median_of to_title_ms "$work/r2r/Zeka.Player" --data-dir "$data")

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
verdict() { awk -v a="$1" 'BEGIN { print (a < 1000) ? "under 1 s" : "NOT under 1 s" }'; }

printf 'Cold start to the title'"'"'s first frame, second start, median of %s runs\n' "$runs"
printf '  floor: bare runtime start                  %6s ms\n' "$runtime_floor"
printf '  floor: bare raylib window (published)      %6s ms\n' "$window_floor"
printf '  floor: dotnet run of the bare window       %6s ms\n' "$run_floor"
printf '  dotnet run --project src/Zeka.Player       %6s ms   %s x its dotnet-run floor, %s\n' "$player_run" "$(ratio "$player_run" "$run_floor")" "$(verdict "$player_run")"
printf '  built player (bin/Debug)                   %6s ms   %s x the window floor, %s\n' "$player_built" "$(ratio "$player_built" "$window_floor")" "$(verdict "$player_built")"
printf '  published player (ReadyToRun)              %6s ms   %s x the window floor, %s\n' "$player_r2r" "$(ratio "$player_r2r" "$window_floor")" "$(verdict "$player_r2r")"
printf '  dotnet run over the built player:          %6s ms of the SDK'"'"'s own build check and start\n' "$((player_run - player_built))"
