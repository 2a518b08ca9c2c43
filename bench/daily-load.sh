#!/usr/bin/env bash
# Proven daily submissions per second on one server instance, with wrk on loopback: every
# request is a whole finished daily game (the same record of today's board, made by
# bench/Quillex.Bench.Server) that the server reads, plays through the rules and stores for a
# device. Two mixes: each request a new device (an entry made every time), and BENCH_DEVICES
# devices handing in again and again (mostly an attempt that keeps the best). Then the rank and
# top reads of the board so filled. First on SQLite, then on PostgreSQL (from QUILLEX_TEST_PG, or
# tests/Quillex.Server.Tests/pg-setup.sh). Only 127.0.0.1 is loaded and every run is bounded by
# BENCH_DURATION.
#
#   BENCH_DURATION (10s)  BENCH_THREADS (4)  BENCH_CONNECTIONS (64)  BENCH_DEVICES (10000)
#   BENCH_STORES ("sqlite postgres")
set -euo pipefail

repo="$(cd "$(dirname "$0")/.." && pwd)"
duration="${BENCH_DURATION:-10s}"
threads="${BENCH_THREADS:-4}"
connections="${BENCH_CONNECTIONS:-64}"
devices="${BENCH_DEVICES:-10000}"
stores="${BENCH_STORES:-sqlite postgres}"
log() { echo "daily-load: $*" >&2; }

if ! command -v wrk >/dev/null; then
    log "installing wrk"
    apt-get update -qq >&2 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq wrk >&2
fi

work="$(mktemp -d /tmp/quillex-daily-bench.XXXXXX)"
server_pid=""
cleanup() {
    if [[ -n "$server_pid" ]]; then kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

log "building the server and the record maker (Release)"
dotnet build "$repo/src/Quillex.Server" -c Release -v quiet -nologo >&2
dotnet build "$repo/bench/Quillex.Bench.Server" -c Release -v quiet -nologo >&2
dll="$repo/src/Quillex.Server/bin/Release/net10.0/Quillex.Server.dll"
maker="$repo/bench/Quillex.Bench.Server/bin/Release/net10.0/Quillex.Bench.Server.dll"

today="$(date -u +%F)"
for v in $(seq 0 19); do dotnet "$maker" record "$today" "$v" > "$work/record-$v.json"; done
log "today's records: $(cat "$work"/record-*.json | wc -c) bytes, scores $(sed -n 's/.*"score":\([0-9]*\).*/\1/p' "$work"/record-*.json | sort -n | tr '\n' ' ')"

cat > "$work/quillex-server.json" <<'JSON'
{
  "server": { "rateLimit": { "enabled": true, "permitsPerSecond": 100000000, "burst": 100000000 } },
  "apps": [ { "appId": 16, "reply": {
      "updateVer": 1, "Submit_Cha": 1, "InAdShow": 1, "TuiRate": 3, "TuiIcon": "", "TuiAppId": "",
      "IAd_Show": 0, "FlowTuiIcon": "", "FlowTuiAppleId": "" } } ]
}
JSON

# The records' JSON as Lua strings: only quotes need escaping (they hold no backslash and no line break).
bodies="$(for f in "$work"/record-*.json; do printf '"%s",' "$(tr -d '\n' < "$f" | sed 's/"/\\"/g')"; done)"
submit_lua() { # $1 = file, $2 = how many device ids (0: a new one for every request)
    cat > "$1" <<LUA
-- Each thread draws its own device ids: a Lua state per thread, each seeded by its number.
local next_id = 0
function setup(thread) thread:set("id", next_id); next_id = next_id + 1 end
function init(args) math.randomseed(os.time() * 100 + id) end
local bodies = { $bodies }
local counter = 0
request = function()
  local device
  if $2 == 0 then counter = counter + 1; device = "new" .. id .. "x" .. math.random(1, 1000000000) .. "x" .. counter
  else device = "dev" .. math.random(1, $2) end
  return wrk.format("POST", "/daily/$today/scores?device=" .. device .. "&name=Bench", {["Content-Type"] = "application/json"}, bodies[math.random(1, #bodies)])
end
LUA
}
submit_lua "$work/new.lua" 0
submit_lua "$work/again.lua" "$devices"
cat > "$work/rank.lua" <<LUA
local next_id = 0
function setup(thread) thread:set("id", next_id); next_id = next_id + 1 end
function init(args) math.randomseed(os.time() * 100 + 50 + id) end
request = function()
  return wrk.format("GET", "/daily/$today/rank?device=dev" .. math.random(1, $devices))
end
LUA

free_port() {
    for p in $(seq 58280 58380); do
        if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then echo "$p"; return; fi
    done
    return 1
}

start_server() { # $1 = --db value
    local port; port="$(free_port)"
    base="http://127.0.0.1:$port"
    dotnet "$dll" --urls "$base" --config "$work/quillex-server.json" --db "$1" > "$work/server.log" 2>&1 &
    server_pid=$!
    for _ in $(seq 1 150); do
        if curl -sf "$base/daily/$today/top?n=1" >/dev/null; then return 0; fi
        sleep 0.2
    done
    log "server did not answer; its log:"; cat "$work/server.log" >&2; return 1
}

stop_server() { kill "$server_pid"; wait "$server_pid" 2>/dev/null || true; server_pid=""; }

results=()
measure() { # $1 = label, rest = wrk arguments
    local label="$1"; shift
    wrk -t"$threads" -c"$connections" -d2s "$@" >/dev/null
    local out; out="$(wrk -t"$threads" -c"$connections" -d"$duration" --latency "$@")"
    echo "$out" >&2
    local rps p99 errors
    rps="$(awk '/^Requests\/sec:/ {print $2}' <<<"$out")"
    p99="$(awk '$1 == "99%" {print $2}' <<<"$out")"
    errors="$(awk '/Non-2xx or 3xx responses:/ {print $5}' <<<"$out")"
    results+=("$(printf '%-44s %12s req/s   p99 %8s   non-2xx %s' "$label" "$rps" "$p99" "${errors:-0}")")
}

for store in $stores; do
    case "$store" in
        sqlite) db="sqlite:$work/daily.db" ;;
        postgres)
            if [[ -z "${QUILLEX_TEST_PG:-}" ]]; then
                eval "$(bash "$repo/tests/Quillex.Server.Tests/pg-setup.sh")"
            fi
            pg_port="$(sed -n 's/.*Port=\([0-9]*\).*/\1/p' <<<"$QUILLEX_TEST_PG")"
            psql_pg() { (cd / && runuser -u postgres -- psql -h 127.0.0.1 -p "$pg_port" -U postgres -d postgres -qc "$1") >&2; }
            psql_pg "DROP DATABASE IF EXISTS quillex_daily_bench WITH (FORCE)"
            psql_pg "CREATE DATABASE quillex_daily_bench"
            db="postgres:$(sed 's/Database=[^;]*/Database=quillex_daily_bench/' <<<"$QUILLEX_TEST_PG")" ;;
        *) log "unknown store $store"; exit 2 ;;
    esac
    log "$store: starting the server"
    start_server "$db"
    measure "$store: submission, a new device each" -s "$work/new.lua" "$base"
    measure "$store: submission, $devices devices again" -s "$work/again.lua" "$base"
    measure "$store: rank GET over $devices devices" -s "$work/rank.lua" "$base"
    measure "$store: top 100 GET" "$base/daily/$today/top"
    players="$(curl -s "$base/daily/$today/top?n=1" | sed -n 's/.*"players":\([0-9]*\).*/\1/p')"
    results+=("$store: entries on the board at the end: $players")
    stop_server
    if [[ "$store" == postgres ]]; then psql_pg "DROP DATABASE IF EXISTS quillex_daily_bench WITH (FORCE)"; fi
done

printf '%s\n' "${results[@]}"
