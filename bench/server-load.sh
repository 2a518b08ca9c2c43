#!/usr/bin/env bash
# Load test of the configuration server on loopback with wrk: requests per second and the 99th
# percentile latency of the configuration GET, the progress upload POST and the progress request
# GET, on SQLite and on PostgreSQL. Every run is bounded by BENCH_DURATION and only 127.0.0.1 is loaded.
# Beside each store's upload, the same wrk run against a hello-world minimal API that reads the
# body and answers the POST with a reply of the same size (bench/Quillex.Bench.Hello): the
# upload's figure is reported as a ratio to it, both measured in this run, with the uploads the
# server stored per transaction (from its log at shutdown).
#
#   BENCH_COMPARE=DIR bash bench/server-load.sh   also measures the upload of the server built
#                                                  from another checkout DIR, in the same run
#
#   bash bench/server-load.sh            both stores (PostgreSQL from QUILLEX_TEST_PG, else pg-setup.sh)
#   BENCH_STORES=sqlite bash bench/server-load.sh
#
#   BENCH_DURATION (10s)  BENCH_THREADS (4)  BENCH_CONNECTIONS (64)  BENCH_DEVICES (10000)
#   BENCH_ROUNDS (5): the POSTs take turns in this many rounds of BENCH_DURATION / BENCH_ROUNDS
#
# Then the rate limiter's memory: a server behind a trusted proxy (loopback) with the default
# rateLimit gets configuration GETs from BENCH_ADDRESSES (100000; 0 skips it) distinct client
# addresses in X-Forwarded-For, half IPv4, half IPv6 each in a /64 of its own, and then from as
# many new ones; its resident memory before, after the first and after the second lot is printed,
# with the growth as a delta and a ratio, all from this run (and for BENCH_COMPARE's server too).
set -euo pipefail

repo="$(cd "$(dirname "$0")/.." && pwd)"
duration="${BENCH_DURATION:-10s}"
threads="${BENCH_THREADS:-4}"
connections="${BENCH_CONNECTIONS:-64}"
devices="${BENCH_DEVICES:-10000}"
stores="${BENCH_STORES:-sqlite postgres}"
log() { echo "server-load: $*" >&2; }

if ! command -v wrk >/dev/null; then
    log "installing wrk"
    apt-get update -qq >&2 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq wrk >&2
fi

work="$(mktemp -d /tmp/quillex-bench.XXXXXX)"
server_pid=""
cleanup() {
    if [[ -n "$server_pid" ]]; then kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true; fi
    if [[ -n "${hello_pid:-}" ]]; then kill "$hello_pid" 2>/dev/null || true; wait "$hello_pid" 2>/dev/null || true; fi
    if [[ -n "${compare_pid:-}" ]]; then kill "$compare_pid" 2>/dev/null || true; wait "$compare_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

log "building the server (Release)"
dotnet build "$repo/src/Quillex.Server" -c Release -v quiet -nologo >&2
dll="$repo/src/Quillex.Server/bin/Release/net10.0/Quillex.Server.dll"
dotnet build "$repo/bench/Quillex.Bench.Hello" -c Release -v quiet -nologo >&2
hello_dll="$repo/bench/Quillex.Bench.Hello/bin/Release/net10.0/Quillex.Bench.Hello.dll"
compare_dll=""
if [[ -n "${BENCH_COMPARE:-}" ]]; then
    log "building the server of $BENCH_COMPARE (Release)"
    dotnet build "$BENCH_COMPARE/src/Quillex.Server" -c Release -v quiet -nologo >&2
    compare_dll="$BENCH_COMPARE/src/Quillex.Server/bin/Release/net10.0/Quillex.Server.dll"
fi

# The sample app, with the per-address limit still in the path but far above what one
# loopback client sends here.
mkdir -p "$work/public/images/icon"
cp "$repo"/src/Quillex.Server/Sample/public/images/icon/*.png "$work/public/images/icon/"
cat > "$work/quillex-server.json" <<'JSON'
{
  "server": { "rateLimit": { "enabled": true, "permitsPerSecond": 100000000, "burst": 100000000 } },
  "apps": [ { "appId": 16, "welcomeGems": 5, "reply": {
      "CongfigVersion": 2, "iosid": "", "updateVer": 1, "Submit_Cha": 1, "InAdShow": 1, "TuiRate": 3,
      "TuiIcon": "quillex_tui_01", "TuiAppId": "com.qorvworks.sample", "IAd_Show": 0, "IAd_Unit": null,
      "FlowTuiIcon": "quillex_flow_01", "FlowTuiAppleId": "com.qorvworks.sample" } } ]
}
JSON

cat > "$work/upload.lua" <<LUA
-- One progress upload per request, spread over $devices device ids, as the game posts it.
math.randomseed(os.time())
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
request = function()
  local body = "appId=16&phoneType=android&phoneId=bench" .. math.random(1, $devices)
    .. "&gems=" .. math.random(0, 500) .. "&score=" .. math.random(0, 100000)
    .. "&lStarString=1&lScoreString=1&Ratio=720x1280&PName="
  return wrk.format(nil, "/app_request.php", nil, body)
end
LUA

cat > "$work/request.lua" <<LUA
-- One progress request per request, over the same $devices device ids (the first one activates).
math.randomseed(os.time() + 1)
request = function()
  return wrk.format("GET", "/app_request.php?appId=16&phoneType=android&phoneId=bench" .. math.random(1, $devices)
    .. "&Ratio=720x1280&PName=")
end
LUA

free_port() {
    for p in $(seq 58080 58180); do
        if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then echo "$p"; return; fi
    done
    return 1
}

start_server() { # $1 = --db value, $2 = the server's dll (default this checkout's), $3 = its log, $4 = its configuration
    local port; port="$(free_port)"
    base="http://127.0.0.1:$port"
    server_log="${3:-$work/server.log}"
    dotnet "${2:-$dll}" --urls "$base" --config "${4:-$work/quillex-server.json}" --db "$1" > "$server_log" 2>&1 &
    server_pid=$!
    for _ in $(seq 1 150); do
        if curl -sf "$base/app_update.php?appId=16&phoneType=android&phoneId=warm&ver=0" >/dev/null; then return 0; fi
        sleep 0.2
    done
    log "server did not answer; its log:"; cat "$server_log" >&2; return 1
}

start_hello() { # $1 = reply size in bytes
    local port; port="$(free_port)"
    hello_base="http://127.0.0.1:$port"
    dotnet "$hello_dll" --urls "$hello_base" --bytes "$1" > "$work/hello.log" 2>&1 &
    hello_pid=$!
    for _ in $(seq 1 150); do
        if curl -sf "$hello_base/" >/dev/null; then return 0; fi
        sleep 0.2
    done
    log "hello server did not answer; its log:"; cat "$work/hello.log" >&2; return 1
}

reply_size() { # the size of the upload's reply body
    curl -s -X POST -H 'Content-Type: application/x-www-form-urlencoded' \
        --data 'appId=16&phoneType=android&phoneId=sizeprobe&gems=1&score=1&lStarString=1&lScoreString=1&Ratio=720x1280&PName=' \
        "$base/app_request.php" | wc -c
}

stop_server() {
    kill "$server_pid"; wait "$server_pid" 2>/dev/null || true; server_pid=""
}

per_transaction() { # $1 = the log of a stopped server: what it said about its upload transactions
    grep -o 'Stored [0-9]* uploads in [0-9]* transactions ([0-9.]* per transaction)' "${1:-$work/server.log}" | tail -1
}

results=()
ratios=()
hello_pid=""
compare_pid=""
measure() { # $1 = label, rest = wrk arguments
    local label="$1"; shift
    # A short warm-up lets the JIT settle before the measured run.
    wrk -t"$threads" -c"$connections" -d2s "$@" >/dev/null
    local out; out="$(wrk -t"$threads" -c"$connections" -d"$duration" --latency "$@")"
    echo "$out" >&2
    local rps p99 errors
    rps="$(awk '/^Requests\/sec:/ {print $2}' <<<"$out")"
    p99="$(awk '$1 == "99%" {print $2}' <<<"$out")"
    errors="$(awk '/Non-2xx or 3xx responses:/ {print $5}' <<<"$out")"
    results+=("$(printf '%-28s %12s req/s   p99 %8s   non-2xx %s' "$label" "$rps" "$p99" "${errors:-0}")")
}

# The uploads and their hello-world counterpart take turns: BENCH_ROUNDS rounds, each side
# loaded for BENCH_DURATION / BENCH_ROUNDS per round, so that a burst of load from elsewhere on
# the machine falls on both sides alike instead of on whichever happened to run then. Each
# side's figure is its requests over all its rounds divided by its time.
declare -A round_requests round_seconds round_p99 round_errors
round_run() { # $1 = key, rest = wrk arguments
    local key="$1"; shift
    local out; out="$(wrk -t"$threads" -c"$connections" -d"$round_duration" --latency "$@")"
    echo "$out" >&2
    local requests seconds p99 errors
    read -r requests seconds < <(awk '/ requests in / { sub(/,$/, "", $4); print $1, $4 }' <<<"$out")
    case "$seconds" in *ms) seconds="$(awk -v v="${seconds%ms}" 'BEGIN { print v / 1000 }')" ;; *m) seconds="$(awk -v v="${seconds%m}" 'BEGIN { print v * 60 }')" ;; *) seconds="${seconds%s}" ;; esac
    p99="$(awk '$1 == "99%" {print $2}' <<<"$out")"
    errors="$(awk '/Non-2xx or 3xx responses:/ {print $5}' <<<"$out")"
    round_requests[$key]=$(( ${round_requests[$key]:-0} + requests ))
    round_seconds[$key]="$(awk -v a="${round_seconds[$key]:-0}" -v b="$seconds" 'BEGIN { print a + b }')"
    round_errors[$key]=$(( ${round_errors[$key]:-0} + ${errors:-0} ))
    # The worst round's 99th percentile stands for the side.
    round_p99[$key]="$(awk -v a="${round_p99[$key]:-0ms}" -v b="$p99" 'function ms(x) { if (x ~ /us$/) return x / 1000; if (x ~ /ms$/) return x + 0; if (x ~ /s$/) return x * 1000; return x + 0 }
        BEGIN { print (ms(b) > ms(a)) ? b : a }')"
}
round_rps() { awk -v n="${round_requests[$1]}" -v t="${round_seconds[$1]}" 'BEGIN { printf "%.2f", n / t }'; }
round_result() { # $1 = key, $2 = label
    results+=("$(printf '%-28s %12s req/s   p99 %8s   non-2xx %s' "$2" "$(round_rps "$1")" "${round_p99[$1]}" "${round_errors[$1]}")")
}

rounds="${BENCH_ROUNDS:-5}"
round_duration="$(awk -v d="$duration" -v r="$rounds" 'BEGIN { s = d + 0; if (d ~ /m$/) s *= 60; printf "%ds", (s / r < 1) ? 1 : s / r }')"

for store in $stores; do
    round_requests=(); round_seconds=(); round_p99=(); round_errors=()
    case "$store" in
        sqlite)
            db="sqlite:$work/bench.db"
            compare_db="sqlite:$work/compare.db" ;;
        postgres)
            if [[ -z "${QUILLEX_TEST_PG:-}" ]]; then
                eval "$(bash "$repo/tests/Quillex.Server.Tests/pg-setup.sh")"
            fi
            pg_port="$(sed -n 's/.*Port=\([0-9]*\).*/\1/p' <<<"$QUILLEX_TEST_PG")"
            psql_pg() { (cd / && runuser -u postgres -- psql -h 127.0.0.1 -p "$pg_port" -U postgres -d postgres -qc "$1") >&2; }
            for name in quillex_bench quillex_bench_compare; do
                psql_pg "DROP DATABASE IF EXISTS $name WITH (FORCE)"
                psql_pg "CREATE DATABASE $name"
            done
            db="postgres:$(sed 's/Database=[^;]*/Database=quillex_bench/' <<<"$QUILLEX_TEST_PG");Maximum Pool Size=$((connections + 8))"
            compare_db="postgres:$(sed 's/Database=[^;]*/Database=quillex_bench_compare/' <<<"$QUILLEX_TEST_PG");Maximum Pool Size=$((connections + 8))" ;;
        *) log "unknown store $store"; exit 1 ;;
    esac
    log "store $store"
    start_server "$db"
    size="$(reply_size)"
    start_hello "$size"
    measure "$store config GET" "$base/app_update.php?appId=16&phoneType=android&phoneId=0123456789abcdef&ver=1"
    compare_base=""
    if [[ -n "$compare_dll" ]]; then
        # The other checkout's server runs beside this one, idle while the others are loaded.
        own_pid="$server_pid"; own_base="$base"
        start_server "$compare_db" "$compare_dll" "$work/compare.log"
        compare_pid="$server_pid"; compare_base="$base"
        server_pid="$own_pid"; base="$own_base"
    fi
    # Warm-ups, then the rounds.
    wrk -t"$threads" -c"$connections" -d2s -s "$work/upload.lua" "$hello_base" >/dev/null
    wrk -t"$threads" -c"$connections" -d2s -s "$work/upload.lua" "$base" >/dev/null
    if [[ -n "$compare_base" ]]; then wrk -t"$threads" -c"$connections" -d2s -s "$work/upload.lua" "$compare_base" >/dev/null; fi
    for _ in $(seq 1 "$rounds"); do
        round_run hello -s "$work/upload.lua" "$hello_base"
        round_run post -s "$work/upload.lua" "$base"
        if [[ -n "$compare_base" ]]; then round_run compare -s "$work/upload.lua" "$compare_base"; fi
    done
    round_result hello "hello POST ($size B reply)"
    round_result post "$store progress POST"
    if [[ -n "$compare_base" ]]; then round_result compare "$store POST (compared)"; fi
    measure "$store progress GET" -s "$work/request.lua" "$base"
    stop_server
    hello_rps="$(round_rps hello)"
    ratios+=("$(awk -v a="$(round_rps post)" -v b="$hello_rps" -v s="$store" -v t="$(per_transaction)" 'BEGIN { printf "%-28s %.2fx of hello POST   %s", s " progress POST", a / b, t }')")
    if [[ -n "$compare_base" ]]; then
        kill "$compare_pid" 2>/dev/null || true; wait "$compare_pid" 2>/dev/null || true; compare_pid=""
        ratios+=("$(awk -v a="$(round_rps compare)" -v b="$hello_rps" -v s="$store" -v t="$(per_transaction "$work/compare.log")" 'BEGIN { printf "%-28s %.2fx of hello POST   %s", s " POST (compared)", a / b, t }')")
    fi
    kill "$hello_pid" 2>/dev/null || true; wait "$hello_pid" 2>/dev/null || true; hello_pid=""
done

addresses="${BENCH_ADDRESSES:-100000}"
memory=()
if (( addresses > 0 )); then
    # The default rateLimit, and the client address taken from X-Forwarded-For.
    sed -e 's/"rateLimit": {[^}]*}/"knownProxies": ["127.0.0.1"]/' "$work/quillex-server.json" > "$work/addresses.json"
    grep -q '"knownProxies"' "$work/addresses.json"
    cat > "$work/addresses.lua" <<LUA
-- Configuration GETs, each thread going through its share of the client addresses
-- [first, first + $addresses) in turn: even numbers an IPv6 /64 of their own, odd ones IPv4.
local threads, total, counter = 0, $addresses, 0
function setup(thread) thread:set("id", threads); threads = threads + 1 end
function init(args) first = tonumber(args[1]); step = tonumber(args[2]) end
request = function()
  local n = first + ((id + counter * step) % total)
  counter = counter + 1
  local address
  if n % 2 == 0 then
    address = string.format("2001:db8:%x:%x::1", math.floor(n / 65536), n % 65536)
  else
    address = string.format("10.%d.%d.%d", math.floor(n / 65536) % 256, math.floor(n / 256) % 256, n % 256)
  end
  wrk.headers["X-Forwarded-For"] = address
  return wrk.format("GET", "/app_update.php?appId=16&phoneType=android&phoneId=0123456789abcdef&ver=1")
end
LUA
    rss_kb() { awk '/^VmRSS:/ {print $2}' "/proc/$server_pid/status"; }
    address_run() { # $1 = first address number: wrk until every address of the lot has been sent
        local out; out="$(wrk -t"$threads" -c"$connections" -d5s -s "$work/addresses.lua" "$base" -- "$1" "$threads")"
        echo "$out" >&2
        local requests errors
        requests="$(awk '/ requests in / {print $1}' <<<"$out")"
        errors="$(awk '/Non-2xx or 3xx responses:/ {print $5}' <<<"$out")"
        if (( requests < addresses )); then log "only $requests requests for $addresses addresses"; exit 1; fi
        echo "$requests requests, ${errors:-0} answered 429"
    }
    address_memory() { # $1 = label, $2 = the server's dll
        start_server "sqlite:$work/addresses-$1.db" "$2" "$work/addresses-$1.log" "$work/addresses.json"
        # The same load from one address first, so that the figure before has its threads and JIT.
        wrk -t"$threads" -c"$connections" -d5s -H "X-Forwarded-For: 192.0.2.1" "$base/app_update.php?appId=16&phoneType=android&phoneId=0123456789abcdef&ver=1" >/dev/null
        local before first second run1 run2
        before="$(rss_kb)"
        run1="$(address_run 0)"; first="$(rss_kb)"
        run2="$(address_run "$addresses")"; second="$(rss_kb)"
        stop_server
        memory+=("$(awk -v l="$1" -v a="$before" -v b="$first" -v c="$second" -v n="$addresses" 'BEGIN {
            printf "%-12s RSS %.1f MB before, %.1f MB after %d addresses (%+.1f MB, %.2fx), %.1f MB after %d more (%+.1f MB, %.2fx)",
                l, a / 1024, b / 1024, n, (b - a) / 1024, b / a, c / 1024, n, (c - a) / 1024, c / a }')")
        memory+=("             first lot: $run1; second lot: $run2")
    }
    log "rate limiter memory over $addresses client addresses"
    address_memory "server" "$dll"
    if [[ -n "$compare_dll" ]]; then address_memory "compared" "$compare_dll"; fi
fi

echo
echo "threads $threads, connections $connections, $duration per run ($rounds rounds of $round_duration taking turns for the POSTs), $(nproc) cores"
printf '%s\n' "${results[@]}"
echo
printf '%s\n' "${ratios[@]}"
if (( ${#memory[@]} > 0 )); then
    echo
    printf '%s\n' "${memory[@]}"
fi
