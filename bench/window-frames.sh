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
#   BENCH_ONLY (frames: only the frame times above; idle: only the CPU time of the window left
#   alone, below; both by default)
#
# The idle part runs under openbox in the same virtual screen: the CPU time (user and system, all
# threads) each program takes over BENCH_IDLE_SECONDS (10) once settled, in cores, for the bare
# MonoGame window at its default 60 frames a second drawing the menu's quads, and the game's window
# on the menu, on a full board, with the pause window open, unfocused (another window activated)
# and minimized; the menu and the board also with the frame loop as it was before pacing
# (QUILLEX_FRAMES=unpaced). Each of these runs also gives its peak resident memory (VmHWM) and
# its anonymous memory at the end (smaps_rollup), against the bare window's in the same round; with
# BENCH_BASELINE the baseline build's menu is measured in the same rounds too. Then press-to-picture on the board: BENCH_PRESSES (20) arrow keys, each
# from just before xdotool sends it to the wall clock the game prints once the answering picture is
# presented (--frame-stats), paced and unpaced.
set -euo pipefail

repo="$(cd "$(dirname "$0")/.." && pwd)"
frames="${BENCH_FRAMES:-600}"
rounds="${BENCH_ROUNDS:-3}"
paced="${BENCH_PACED:-1}"
baseline="${BENCH_BASELINE:-}"
only="${BENCH_ONLY:-}"
idle_seconds="${BENCH_IDLE_SECONDS:-10}"
presses="${BENCH_PRESSES:-20}"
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

idle_part() {
    command -v openbox >/dev/null || { log "openbox is missing: no idle figures"; return 0; }
    openbox >/dev/null 2>&1 &
    local wm=$!
    sleep 1
    rm -rf "$work/qdata"
    dotnet "$game" --data-dir "$work/qdata" --seed 3 --bench-frames 5 --bench-quads "$work/menu-idle.quads" >/dev/null 2>>"$work/game.err"
    ticks_per_s="$(getconf CLK_TCK)"
    cpu() { awk '{print $14 + $15}' "/proc/$1/stat"; }
    window_of() { # pid: the id of its visible window, once it is there
        local id=""
        for _ in $(seq 1 100); do
            id="$(xdotool search --onlyvisible --pid "$1" 2>/dev/null | head -n 1 || true)"
            [[ -n "$id" ]] && break
            sleep 0.1
        done
        echo "$id"
    }
    measure() { # name pid: cores over idle_seconds, then the peak resident and the anonymous memory
        local c0 c1 t0 t1 peak anon
        c0="$(cpu "$2")"; t0="$(date +%s.%N)"
        sleep "$idle_seconds"
        c1="$(cpu "$2")"; t1="$(date +%s.%N)"
        peak="$(awk '/^VmHWM:/ {print $2}' "/proc/$2/status")"
        anon="$(awk '/^Anonymous:/ {print $2}' "/proc/$2/smaps_rollup")"
        awk -v n="$1" -v c="$((c1 - c0))" -v hz="$ticks_per_s" -v t0="$t0" -v t1="$t1" -v peak="$peak" -v anon="$anon" \
            'BEGIN { printf "idle: %s cores=%.3f peak_mb=%.1f anon_mb=%.1f\n", n, c / hz / (t1 - t0), peak / 1024, anon / 1024 }'
    }
    stop() { kill "$1" 2>/dev/null || true; wait "$1" 2>/dev/null || true; }
    run_idle() { # name state env-setting args...
        local name="$1" state="$2" setting="$3"; shift 3
        rm -rf "$work/qdata"
        env ${setting:+"$setting"} dotnet "${program:-$game}" --data-dir "$work/qdata" --seed 3 --frame-stats "$@" >"$work/$name.out" 2>>"$work/game.err" &
        local pid=$! win dummy=""
        win="$(window_of "$pid")"
        sleep 4
        case "$state" in
            pause) xdotool windowactivate --sync "$win" key Escape; sleep 3 ;;
            unfocused)
                xmessage -geometry 200x100+700+0 -title OtherWindow "another window" & dummy=$!
                local other=""
                for _ in $(seq 1 100); do
                    other="$(xdotool search --onlyvisible --name '^OtherWindow$' 2>/dev/null | head -n 1 || true)"
                    [[ -n "$other" ]] && break
                    sleep 0.1
                done
                xdotool windowactivate --sync "$other"; sleep 1 ;;
            minimized) xdotool windowminimize --sync "$win"; sleep 1 ;;
        esac
        measure "$name" "$pid"
        grep '^frames: second' "$work/$name.out" | tail -n 2 | sed "s/^/idle: $name: /" >&2 || true
        stop "$pid"
        if [[ -n "$dummy" ]]; then stop "$dummy"; fi
    }
    for r in $(seq 1 "$rounds"); do
        log "idle round $r of $rounds"
        dotnet "$bare" --quads "$work/menu-idle.quads" --assets "$assets" --form atlas --paced --frames 100000000 >/dev/null 2>>"$work/bare.err" &
        local bp=$!
        window_of "$bp" >/dev/null
        sleep 4
        measure bare-paced "$bp"
        stop "$bp"
        run_idle menu none ""
        if [[ -n "$baseline" ]]; then program="$baseline" run_idle baseline-menu none ""; fi
        run_idle board none "" --board "$board"
        run_idle pause pause "" --board "$board"
        run_idle unfocused unfocused ""
        run_idle minimized minimized ""
        run_idle menu-unpaced none QUILLEX_FRAMES=unpaced
        run_idle board-unpaced none QUILLEX_FRAMES=unpaced --board "$board"
    done >"$work/idle"
    for setting in "" QUILLEX_FRAMES=unpaced; do
        local name="press${setting:+-unpaced}"
        rm -rf "$work/qdata"
        env ${setting:+"$setting"} dotnet "$game" --data-dir "$work/qdata" --seed 3 --frame-stats --board "$board" >"$work/$name.out" 2>>"$work/game.err" &
        local pid=$! win
        win="$(window_of "$pid")"
        xdotool windowactivate --sync "$win"
        sleep 4
        : >"$work/$name.sent"
        for i in $(seq 1 "$presses"); do
            local key=Right
            if (( i % 2 == 0 )); then key=Left; fi
            date +%s%N >>"$work/$name.sent"
            xdotool key "$key"
            sleep 0.4
        done
        sleep 0.5
        stop "$pid"
        grep -o 'answered in the frame that took it, picture presented [0-9.]* ms after the press came in, at UNIX-MS [0-9.]*' "$work/$name.out" \
            | awk '{print $10, $NF}' >"$work/$name.got" || true
        paste -d ' ' "$work/$name.sent" "$work/$name.got" | awk -v n="$name" '
            NF == 3 { d[++k] = $3 - $1 / 1e6; inside[k] = $2 }
            END {
                if (k == 0) { print "idle: " n " no answers"; exit }
                for (i = 1; i <= k; i++) for (j = i + 1; j <= k; j++) { if (d[j] < d[i]) { t = d[i]; d[i] = d[j]; d[j] = t }; if (inside[j] < inside[i]) { t = inside[i]; inside[i] = inside[j]; inside[j] = t } }
                printf "idle: %s answered=%d p50_ms=%.1f max_ms=%.1f inside_p50_ms=%.1f\n", n, k, d[int((k + 1) / 2)], d[k], inside[int((k + 1) / 2)]
            }' >>"$work/idle"
        grep -c 'nothing on the screen changed' "$work/$name.out" | sed "s/^/idle: $name unanswered presses: /" >&2 || true
    done
    stop "$wm"
    cat "$work/idle" >&2
    awk -v rounds="$rounds" '
    function median(n,    k, i, j, t, a) { k = count[n]; for (i = 1; i <= k; i++) a[i] = v[n, i]
        for (i = 1; i <= k; i++) for (j = i + 1; j <= k; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
        return a[int((k + 1) / 2)] }
    /cores=/ { n = $2; sub(/:$/, "", n); k = ++count[n]; split($3, p, "="); v[n, k] = p[2]
        split($4, q, "="); v["peak " n, k] = q[2]; count["peak " n] = k; split($5, a, "="); v["anon " n, k] = a[2]; count["anon " n] = k }
    /answered=/ { press[$2] = $0 }
    END {
        printf "| window left alone (median of %d rounds) | cores | against the bare window | peak resident MB | against the bare window | anonymous MB |\n|---|---|---|---|---|---|\n", rounds
        split("bare-paced menu baseline-menu board pause unfocused minimized menu-unpaced board-unpaced", order, " ")
        b = median("bare-paced"); bp = median("peak bare-paced")
        for (i = 1; i <= 9; i++) { n = order[i]; if (n in count) printf "| %s | %.3f | %.3f | %.0f | %.2f | %.0f |\n", n, median(n), (b > 0 ? median(n) / b : 0),
            median("peak " n), (bp > 0 ? median("peak " n) / bp : 0), median("anon " n) }
        print ""
        for (n in press) print "- " press[n]
    }' "$work/idle"
}

if [[ "$only" == idle ]]; then
    idle_part
    exit 0
fi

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
if [[ "$only" != frames ]]; then
    echo
    idle_part
fi
