#!/usr/bin/env bash
# Runs the game's window benchmark and the bare raylib program in turn, pair after pair on each path, and prints
# every run's line, then the game / bare ratios (the median over the pairs).
#   bench/compare.sh [--pairs N] [--frames N] [--paths "classic open"] [--capped] [--bare-msaa] [--fullscreen]
#                    [--screen WxH]
# --capped adds pairs at 60 fps for 30 s (1800 frames) for the processor time per frame and the memory after 30 s.
# --fullscreen runs both fullscreen; --screen sizes the virtual display it starts when there is none (1280x1024).
# Builds both as shipped (Release publish) into artifacts/bench. Without a display it runs under xvfb-run.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

given=("$@")
pairs=3
frames=1200
paths="classic open"
capped=0
bare_extra=()
both_extra=()
screen=1280x1024
while [ $# -gt 0 ]; do
    case "$1" in
        --pairs) pairs="$2"; shift 2 ;;
        --frames) frames="$2"; shift 2 ;;
        --paths) paths="$2"; shift 2 ;;
        --capped) capped=1; shift ;;
        --bare-msaa) bare_extra+=(--msaa); shift ;;
        --fullscreen) both_extra+=(--fullscreen); shift ;;
        --screen) screen="$2"; shift 2 ;;
        *) echo "Unknown option $1" >&2; exit 2 ;;
    esac
done

if [ -z "${DISPLAY:-}" ] && [ -z "${TILVO_BENCH_IN_XVFB:-}" ]; then
    export TILVO_BENCH_IN_XVFB=1
    exec xvfb-run -a -s "-screen 0 ${screen}x24" "$0" "${given[@]}"
fi

out=artifacts/bench
mkdir -p "$out"
echo "Publishing the game and the bare program (Release)..." >&2
dotnet publish src/Desktop -c Release -o "$out/game" -v quiet -nologo >&2
dotnet publish bench/Bare -c Release -o "$out/bare" -v quiet -nologo >&2

# Sound libraries that cannot load: the audio layer takes its silent device instead of spinning on a missing card.
noaudio="$(mktemp -d)"
trap 'rm -rf "$noaudio"' EXIT
for n in libasound.so.2 libasound.so libpulse.so.0 libpulse.so libjack.so.0 libjack.so; do : >"$noaudio/$n"; done
run() { LD_LIBRARY_PATH="$noaudio${LD_LIBRARY_PATH:+:$LD_LIBRARY_PATH}" "$@" 2>/dev/null | tail -n 1; }

lines="$out/lines.jsonl"
: >"$lines"
modes=("uncapped")
[ "$capped" -eq 1 ] && modes+=("capped")
for mode in "${modes[@]}"; do
    if [ "$mode" = capped ]; then n=1800; fps=60; else n="$frames"; fps=0; fi
    for path in $paths; do
        for pair in $(seq 1 "$pairs"); do
            game="$(run "$out/game/Tilvo" --bench --frames "$n" --fps "$fps" --path "$path" "${both_extra[@]}")"
            echo "$game" | tee -a "$lines"
            draws="$(echo "$game" | grep -o '"drawsPerFrame":[0-9.]*' | cut -d: -f2)"
            bare="$(run "$out/bare/tilvo-bare" --frames "$n" --fps "$fps" --path "$path" --draws "${draws:-0}" "${bare_extra[@]}" "${both_extra[@]}")"
            echo "$bare" | tee -a "$lines"
        done
    done
done

# Ratios per pair (a game line and the bare line after it), then the median of each over the pairs.
awk '
function field(line, name,    m) { if (match(line, "\"" name "\":[-0-9.]+")) { m = substr(line, RSTART, RLENGTH); sub(/.*:/, "", m); return m + 0 } return 0 }
function str(line, name,    m) { if (match(line, "\"" name "\":\"[a-z]+\"")) { m = substr(line, RSTART, RLENGTH); sub(/.*:"/, "", m); sub(/"$/, "", m); return m } return "" }
function median(key,    n, i, j, t, a) { n = count[key]; for (i = 1; i <= n; i++) a[i] = vals[key, i];
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
BEGIN { split("frameMsMedian frameMsP99 firstFrameMs menuReadyMs cpuMsPerFrame rssMiB", uncappedNames, " ") }
/"program":"game"/ { game = $0; next }
/"program":"bare"/ {
    mode = field($0, "fpsCap") > 0 ? "60fps" : "uncapped"; key = str($0, "path") " " mode
    if (!(key in seen)) { seen[key] = 1; order[++keys] = key }
    for (k in uncappedNames) { name = uncappedNames[k]; b = field($0, name); g = field(game, name)
        if (b > 0) { id = key SUBSEP name; vals[id, ++count[id]] = g / b; gv[id, count[id]] = g; bv[id, count[id]] = b } }
}
END {
    printf "\n%-18s %-14s %10s %10s %8s\n", "run", "figure", "game", "bare", "ratio"
    for (i = 1; i <= keys; i++) for (k = 1; k <= 6; k++) { name = uncappedNames[k]; id = order[i] SUBSEP name
        if (!(id in count)) continue
        if (order[i] ~ /60fps/ && name !~ /cpu|rss/) continue
        if (order[i] ~ /uncapped/ && name ~ /cpu|rss/) continue
        n = count[id]; gs = 0; bs = 0; for (j = 1; j <= n; j++) { gs += gv[id, j]; bs += bv[id, j] }
        printf "%-18s %-14s %10.2f %10.2f %7.2fx\n", order[i], name, gs / n, bs / n, median(id) }
}' "$lines"
