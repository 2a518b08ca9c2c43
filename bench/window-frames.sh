#!/usr/bin/env bash
# The game's window against bare MonoGame windows drawing the same picture, side by side under one
# virtual screen: the menu and a full board (draw calls, quads, frame time), the board's frame against
# the bare window drawing the board's own quads unsorted, sorted by texture and from the game's atlas
# pages, and 60 s of autoplay (worst frame against the median frame). Prints a Markdown table.
#
#   bash bench/window-frames.sh
#
#   BENCH_FRAMES (600)  BENCH_ROUNDS (3, runs alternate and the median round is kept)
#   BENCH_PACED (1: also 60 s of autoplay paced at 60 frames a second; 0 skips it)
#   BENCH_BASELINE (a Quillex.dll of another build, with its assets beside it: its menu, board and
#   flat-out autoplay are measured in the same rounds, as the "before" of a change)
set -euo pipefail

repo="$(cd "$(dirname "$0")/.." && pwd)"
frames="${BENCH_FRAMES:-600}"
rounds="${BENCH_ROUNDS:-3}"
paced="${BENCH_PACED:-1}"
baseline="${BENCH_BASELINE:-}"
log() { echo "window-frames: $*" >&2; }

if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1024x900x24" bash "$0" "$@"
fi

work="$(mktemp -d /tmp/quillex-window-bench.XXXXXX)"
trap 'rm -rf "$work"' EXIT
art="$work/art"
log "building (Release)"
dotnet build -c Release "$repo/src/Quillex.Desktop" --artifacts-path "$art" >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet build -c Release "$repo/bench/Quillex.Bench.Window" --artifacts-path "$art" >>"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
game="$art/bin/Quillex.Desktop/release/Quillex.dll"
bare="$art/bin/Quillex.Bench.Window/release/Quillex.Bench.Window.dll"
assets="$art/bin/Quillex.Desktop/release/assets"

board="012345012/123450123/234501234/345012345/450123450/501234501/012345012/123450123/234501234"
run_game() { # name args...
    local name="$1"; shift
    rm -rf "$work/data"
    dotnet "${program:-$game}" --data-dir "$work/data" --seed 3 "$@" 2>>"$work/game.err" | grep '^bench:' | sed "s/^bench: scene/bench: $name/"
}
run_bare() { # name form quads
    dotnet "$bare" --quads "$3" --assets "$assets" --form "$2" --frames "${frames}" 2>>"$work/bare.err" | grep '^bench:' | sed "s/^bench: bare picture/bench: $1/"
}

: >"$work/lines"
for r in $(seq 1 "$rounds"); do
    log "round $r of $rounds"
    run_game menu --bench-frames "$frames" --bench-quads "$work/menu.quads" >>"$work/lines"
    run_game board --board "$board" --bench-frames "$frames" --bench-quads "$work/board.quads" >>"$work/lines"
    if [[ -n "$baseline" ]]; then
        program="$baseline" run_game baseline-menu --bench-frames "$frames" >>"$work/lines"
        program="$baseline" run_game baseline-board --board "$board" --bench-frames "$frames" >>"$work/lines"
    fi
    for form in unsorted sorted atlas; do
        run_bare "bare-board-$form" "$form" "$work/board.quads" >>"$work/lines"
        run_bare "bare-menu-$form" "$form" "$work/menu.quads" >>"$work/lines"
    done
done
log "60 s of autoplay, flat out (3600 frames of 1/60 s game time), and the bare board for as many frames"
run_game autoplay --autoplay --bench-frames 3600 >>"$work/lines"
if [[ -n "$baseline" ]]; then program="$baseline" run_game baseline-autoplay --autoplay --bench-frames 3600 >>"$work/lines"; fi
frames=3600 run_bare "bare-long-atlas" atlas "$work/board.quads" >>"$work/lines"
if [[ "$paced" == 1 ]]; then
    log "60 s of autoplay paced at 60 frames a second"
    run_game autoplay-paced --autoplay --fixed-step --frame-stats --quit-after 60 >>"$work/lines"
fi
cat "$work/lines" >&2

awk -v rounds="$rounds" '
function field(line, key,    i, n, parts) {
    n = split(line, parts, " ")
    for (i = 1; i <= n; i++) if (index(parts[i], key "=") == 1) return substr(parts[i], length(key) + 2)
    return ""
}
# frame_ms mean= is the first "mean=" on the line; p50= the first "p50=".
function first(line, key,    i, n, parts) {
    n = split(line, parts, " ")
    for (i = 1; i <= n; i++) if (index(parts[i], key "=") == 1) return substr(parts[i], length(key) + 2)
    return ""
}
function median(name, what,    n, i, j, t, a) {
    n = count[name]
    for (i = 1; i <= n; i++) a[i] = (what == "p50") ? mid[name, i] : mean[name, i]
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return a[int((n + 1) / 2)]
}
{
    name = $2; sub(/:$/, "", name)
    k = ++count[name]
    mean[name, k] = first($0, "mean") + 0
    mid[name, k] = first($0, "p50") + 0
    p50[name] = first($0, "p50"); p95[name] = first($0, "p95"); mx[name] = first($0, "max")
    quads[name] = field($0, "quads"); calls[name] = field($0, "drawcalls"); rend[name] = field($0, "renderers")
    tex[name] = field($0, "textures"); wm[name] = field($0, "worst/median"); culled[name] = field($0, "culled")
    lod[name] = field($0, "loaded_on_draw")
    if (name ~ /autoplay/) {
        # the second worst/median on the line is the work (step plus drawing) alone
        n = split($0, parts, " "); seen = 0
        for (i = 1; i <= n; i++) if (index(parts[i], "worst/median=") == 1) { seen++; if (seen == 2) work[name] = substr(parts[i], 14) }
    }
}
END {
    printf "| run | renderers | quads | draw calls (bare: textures) | frame ms p50 / mean (medians of %d rounds) | p95 / max of the last round |\n", rounds
    print "|---|---|---|---|---|---|"
    split("baseline-menu menu baseline-board board bare-menu-unsorted bare-menu-sorted bare-menu-atlas bare-board-unsorted bare-board-sorted bare-board-atlas", order, " ")
    for (i = 1; i <= 10; i++) {
        n = order[i]; if (!(n in count)) continue
        r = (n ~ /^bare/) ? "-" : rend[n]; c = (n ~ /^bare/) ? "textures " tex[n] : calls[n]
        printf "| %s | %s | %s | %s | %.3f / %.3f | %s / %s |\n", n, r, quads[n], c, median(n, "p50"), median(n, "mean"), p95[n], mx[n]
    }
    print ""
    print "Ratios of the median frame (p50), each the median over the rounds (means in brackets):"
    print ""
    split("board menu", pages, " ")
    for (i = 1; i <= 2; i++) {
        g = pages[i]
        printf "- %s frame / bare %s unsorted: %.2f (%.2f); / sorted by texture: %.2f (%.2f); / from the atlas pages: %.2f (%.2f)\n", g, g,
            median(g, "p50") / median("bare-" g "-unsorted", "p50"), median(g, "mean") / median("bare-" g "-unsorted", "mean"),
            median(g, "p50") / median("bare-" g "-sorted", "p50"), median(g, "mean") / median("bare-" g "-sorted", "mean"),
            median(g, "p50") / median("bare-" g "-atlas", "p50"), median(g, "mean") / median("bare-" g "-atlas", "mean")
    }
    for (i = 1; i <= 2; i++) {
        g = pages[i]
        if (("baseline-" g) in count)
            printf "- %s frame / the baseline build, %s frame: %.2f (%.2f)\n", g, g,
                median(g, "p50") / median("baseline-" g, "p50"), median(g, "mean") / median("baseline-" g, "mean")
    }
    for (n in count) if (n ~ /autoplay/)
        printf "- %s: frame p50 %s ms, max %s ms, worst/median %.2f (the step and drawing alone: %s); pictures loaded while drawing: %s\n", n, p50[n], mx[n], mx[n] / p50[n], work[n] == "" ? "-" : work[n], lod[n] == "" ? "-" : lod[n]
    if ("bare-long-atlas" in count)
        printf "- bare board from the atlas pages, 3600 frames: frame p50 %s ms, max %s ms, worst/median %.2f\n", p50["bare-long-atlas"], mx["bare-long-atlas"], mx["bare-long-atlas"] / p50["bare-long-atlas"]
}' "$work/lines"
