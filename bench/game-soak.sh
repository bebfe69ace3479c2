#!/usr/bin/env bash
# The default game (Star Catch) played headless by its bot for FRAMES frames of 1/60 s, unpaced
# (bench/Zeka.GameBot soak): rounds won and lost in turn (win, win, lose), the level list after every
# fourth round and the title after every eighth. Every EVERY frames it writes a memory sample to
# artifacts/bench/game-soak.csv: the live managed heap after a full collection, the resident set,
# Lua's heap after a full collection, the values the host holds in Lua's registry, the scene's objects.
#
# It passes when memory is flat and the log has no error: the last tenth of the samples is within 5%
# of the second tenth (the first tenth is the warm-up), by their medians for the managed heap and
# Lua's heap and by their lowest values for the resident set (which swings by some 8 MB with the
# screen shown and the collector's committed memory, so a median of a few samples flips between the
# two); the registry holds no more values at the end than in the second tenth, by their lowest
# (a screen shown holds its callbacks); and the log has no
# ERROR line but the boot's line naming the update address (which the boot writes at error level on
# every start).
#
#   bash bench/game-soak.sh [FRAMES] [EVERY]
set -euo pipefail

frames=${1:-100000}
every=${2:-1000}
repo=$(cd "$(dirname "$0")/.." && pwd)
out="$repo/artifacts/bench"
work=$(mktemp -d /tmp/zeka-game-soak.XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

dotnet publish "$repo/bench/Zeka.GameBot" -c Release -o "$work/bot" >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; exit 1; }

csv="$out/game-soak.csv"
log="$out/game-soak.log"
rm -f "$log"
start=$(date +%s%N)
"$work/bot/Zeka.GameBot" soak --frames "$frames" --every "$every" --csv "$csv" --log "$log" --data-dir "$work/data" 2>/dev/null
seconds=$(awk -v ns=$(($(date +%s%N) - start)) 'BEGIN { printf "%.1f", ns / 1e9 }')

# Median (or with "min" the lowest) of column COL (1-based) over data rows FROM..TO (1-based, header excluded).
median() {
    tail -n +2 "$csv" | sed -n "$2,$3p" | cut -d, -f"$1" | sort -g | awk -v how="${4:-median}" '{ v[NR] = $1 } END { if (how == "min") print v[1]; else print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}

rows=$(($(wc -l <"$csv") - 1))
tenth=$((rows / 10))
if ((tenth < 1)); then
    echo "Too few samples ($rows) to judge: give more frames or a smaller EVERY." >&2
    exit 1
fi

pass=1
printf 'Soak: %s frames in %s s, %s samples; %s\n' "$frames" "$seconds" "$rows" "$(tail -1 "$csv" | awk -F, '{ printf "%d rounds, %d won, %d lost", $8, $9, $10 }')"
printf '  %-22s %14s %14s %8s\n' "" "second tenth" "last tenth" "change"
for column in 2:managed_bytes:median 4:rss_bytes:min 5:lua_kb:median 6:lua_refs:min; do
    IFS=: read -r col name how <<<"$column"
    early=$(median "$col" $((tenth + 1)) $((2 * tenth)) "$how")
    late=$(median "$col" $((rows - tenth + 1)) "$rows" "$how")
    change=$(awk -v a="$early" -v b="$late" 'BEGIN { printf "%+.1f%%", (b - a) * 100 / a }')
    printf '  %-22s %14s %14s %8s\n' "$name ($how)" "$early" "$late" "$change"
    if [[ $name == lua_refs ]]; then
        awk -v a="$early" -v b="$late" 'BEGIN { exit !(b > a) }' && { echo "  FAIL: the host holds more Lua values at the end"; pass=0; }
    else
        awk -v a="$early" -v b="$late" 'BEGIN { exit !(b > a * 1.05 || b < a * 0.95) }' && { echo "  FAIL: $name is not flat (more than 5% apart)"; pass=0; }
    fi
done

errors=$(grep ' ERROR ' "$log" | grep -v ' ERROR 热更新地址:' || true)
if [[ -n $errors ]]; then
    echo "  FAIL: the log has errors:"
    printf '%s\n' "$errors" | head -5
    pass=0
else
    echo "  no ERROR line in the log (but the boot's update address)"
fi

echo "  samples: $csv; log: $log"
((pass)) && echo "PASS" || { echo "FAIL"; exit 1; }
