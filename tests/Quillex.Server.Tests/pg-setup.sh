#!/usr/bin/env bash
# Starts a private PostgreSQL cluster on 127.0.0.1 for the server's tests and prints the line
#   export QUILLEX_TEST_PG='Host=127.0.0.1;Port=...;Username=postgres;Database=quillex_test'
# so that a caller can run:  eval "$(bash tests/Quillex.Server.Tests/pg-setup.sh)"
# Installs Debian's postgresql when it is missing (needs root). Running it again while the
# cluster is up only prints the line again. Progress goes to stderr, the line to stdout.
#   QUILLEX_PG_DIR   where the cluster lives (default /tmp/quillex-test-pg)
#   --stop           stops the cluster and removes its folder
set -euo pipefail

dir="${QUILLEX_PG_DIR:-/tmp/quillex-test-pg}"
database=quillex_test
log() { echo "pg-setup: $*" >&2; }

find_bin() {
    ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1
}

bin="$(find_bin)"
if [[ -z "$bin" || ! -x "$bin/initdb" ]]; then
    log "installing postgresql"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2
    apt-get install -y -qq postgresql >&2
    bin="$(find_bin)"
fi
[[ -x "$bin/initdb" ]] || { log "no initdb after installing postgresql"; exit 1; }

# The server refuses to run as root; the package creates this user.
run_as_pg() {
    if [[ "$(id -u)" == 0 ]]; then
        (cd / && runuser -u postgres -- "$@")
    else
        "$@"
    fi
}

data="$dir/data"

if [[ "${1:-}" == "--stop" ]]; then
    if [[ -f "$data/postmaster.pid" ]]; then
        run_as_pg "$bin/pg_ctl" -D "$data" -m fast -w stop >&2 || true
    fi
    rm -rf "$dir"
    log "stopped"
    exit 0
fi

connection() {
    echo "Host=127.0.0.1;Port=$(cat "$dir/port");Username=postgres;Database=$database"
}

if [[ -f "$dir/port" ]] && run_as_pg "$bin/pg_ctl" -D "$data" status >/dev/null 2>&1; then
    log "cluster already running on port $(cat "$dir/port")"
    echo "export QUILLEX_TEST_PG='$(connection)'"
    exit 0
fi

port_free() { ! (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

if [[ ! -f "$data/PG_VERSION" ]]; then
    rm -rf "$dir"
    mkdir -p "$dir"
    if [[ "$(id -u)" == 0 ]]; then chown postgres: "$dir"; fi
    log "creating cluster in $data"
    # Trust is safe only because the cluster listens on 127.0.0.1 alone and holds test data.
    run_as_pg "$bin/initdb" -D "$data" -U postgres --auth=trust -E UTF8 --no-locale >/dev/null
fi

port=""
for candidate in $(seq 55432 55532); do
    if port_free "$candidate"; then port="$candidate"; break; fi
done
[[ -n "$port" ]] || { log "no free port in 55432-55532"; exit 1; }

run_as_pg "$bin/pg_ctl" -D "$data" -l "$dir/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir -c max_connections=200" start >&2
echo "$port" > "$dir/port"

if ! run_as_pg "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d postgres -tAc "SELECT 1 FROM pg_database WHERE datname = '$database'" | grep -q 1; then
    run_as_pg "$bin/createdb" -h 127.0.0.1 -p "$port" -U postgres "$database"
fi

log "cluster running on 127.0.0.1:$port"
echo "export QUILLEX_TEST_PG='$(connection)'"
