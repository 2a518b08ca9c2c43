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

start_server() { # $1 = --db value, $2 = the server's dll (default this checkout's)
    local port; port="$(free_port)"
    base="http://127.0.0.1:$port"
    dotnet "${2:-$dll}" --urls "$base" --config "$work/quillex-server.json" --db "$1" > "$work/server.log" 2>&1 &
    server_pid=$!
    for _ in $(seq 1 150); do
        if curl -sf "$base/app_update.php?appId=16&phoneType=android&phoneId=warm&ver=0" >/dev/null; then return 0; fi
        sleep 0.2
    done
    log "server did not answer; its log:"; cat "$work/server.log" >&2; return 1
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

per_transaction() { # what the stopped server logged about its upload transactions
    grep -o 'Stored [0-9]* uploads in [0-9]* transactions ([0-9.]* per transaction)' "$work/server.log" | tail -1
}

results=()
ratios=()
last_rps=""
hello_pid=""
measure() { # $1 = label, rest = wrk arguments
    local label="$1"; shift
    # A short warm-up lets the JIT settle before the measured run.
    wrk -t"$threads" -c"$connections" -d2s "$@" >/dev/null
    local out; out="$(wrk -t"$threads" -c"$connections" -d"$duration" --latency "$@")"
    echo "$out" >&2
    local rps p99 errors
    rps="$(awk '/^Requests\/sec:/ {print $2}' <<<"$out")"
    last_rps="$rps"
    p99="$(awk '$1 == "99%" {print $2}' <<<"$out")"
    errors="$(awk '/Non-2xx or 3xx responses:/ {print $5}' <<<"$out")"
    results+=("$(printf '%-28s %12s req/s   p99 %8s   non-2xx %s' "$label" "$rps" "$p99" "${errors:-0}")")
}

for store in $stores; do
    case "$store" in
        sqlite)
            db="sqlite:$work/bench.db" ;;
        postgres)
            if [[ -z "${QUILLEX_TEST_PG:-}" ]]; then
                eval "$(bash "$repo/tests/Quillex.Server.Tests/pg-setup.sh")"
            fi
            pg_port="$(sed -n 's/.*Port=\([0-9]*\).*/\1/p' <<<"$QUILLEX_TEST_PG")"
            psql_pg() { (cd / && runuser -u postgres -- psql -h 127.0.0.1 -p "$pg_port" -U postgres -d postgres -qc "$1") >&2; }
            psql_pg "DROP DATABASE IF EXISTS quillex_bench WITH (FORCE)"
            psql_pg "CREATE DATABASE quillex_bench"
            db="postgres:$(sed 's/Database=[^;]*/Database=quillex_bench/' <<<"$QUILLEX_TEST_PG");Maximum Pool Size=$((connections + 8))" ;;
        *) log "unknown store $store"; exit 1 ;;
    esac
    log "store $store"
    start_server "$db"
    size="$(reply_size)"
    start_hello "$size"
    measure "$store config GET" "$base/app_update.php?appId=16&phoneType=android&phoneId=0123456789abcdef&ver=1"
    measure "hello POST ($size B reply)" -s "$work/upload.lua" "$hello_base"
    hello_rps="$last_rps"
    measure "$store progress POST" -s "$work/upload.lua" "$base"
    post_rps="$last_rps"
    measure "$store progress GET" -s "$work/request.lua" "$base"
    stop_server
    ratios+=("$(awk -v a="$post_rps" -v b="$hello_rps" -v s="$store" -v t="$(per_transaction)" 'BEGIN { printf "%-28s %.2fx of hello POST   %s", s " progress POST", a / b, t }')")
    if [[ -n "$compare_dll" ]]; then
        if [[ "$store" == postgres ]]; then
            psql_pg "DROP DATABASE IF EXISTS quillex_bench WITH (FORCE)"
            psql_pg "CREATE DATABASE quillex_bench"
        else
            db="sqlite:$work/compare.db"
        fi
        start_server "$db" "$compare_dll"
        measure "$store POST (compared)" -s "$work/upload.lua" "$base"
        compare_rps="$last_rps"
        stop_server
        ratios+=("$(awk -v a="$compare_rps" -v b="$hello_rps" -v s="$store" -v t="$(per_transaction)" 'BEGIN { printf "%-28s %.2fx of hello POST   %s", s " POST (compared)", a / b, t }')")
    fi
    kill "$hello_pid" 2>/dev/null || true; wait "$hello_pid" 2>/dev/null || true; hello_pid=""
done

echo
echo "threads $threads, connections $connections, $duration per run, $(nproc) cores"
printf '%s\n' "${results[@]}"
echo
printf '%s\n' "${ratios[@]}"
