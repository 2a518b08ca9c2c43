#!/usr/bin/env bash
# Starts a private PostgreSQL cluster on 127.0.0.1 for the server's tests and sets
#   QUILLEX_TEST_PG='Host=127.0.0.1;Port=...;Username=postgres;Database=quillex_test'
# Either source it (the variable is exported into the calling shell) or run it and eval what it
# prints:   eval "$(bash tests/Quillex.Server.Tests/pg-setup.sh)"
# Installs Debian's postgresql when it is missing (needs root). Run again while the cluster is up,
# it only sets the variable again. Progress goes to stderr, the export line to stdout.
#   QUILLEX_PG_DIR   where the cluster lives (default /tmp/quillex-test-pg)
#   --stop           stops the cluster and removes its folder

quillex_pg_setup() {
    # Options set here end with the function, so a sourcing shell keeps its own.
    local -
    set -euo pipefail
    local dir="${QUILLEX_PG_DIR:-/tmp/quillex-test-pg}"
    local database=quillex_test
    local data="$dir/data"
    local bin port candidate

    _qx_log() { echo "pg-setup: $*" >&2; }
    _qx_find_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }
    # The server refuses to run as root; the package creates this user.
    _qx_as_pg() {
        if [[ "$(id -u)" == 0 ]]; then
            (cd / && runuser -u postgres -- "$@")
        else
            "$@"
        fi
    }
    _qx_port_free() { ! (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

    bin="$(_qx_find_bin)"
    if [[ -z "$bin" || ! -x "$bin/initdb" ]]; then
        _qx_log "installing postgresql"
        DEBIAN_FRONTEND=noninteractive apt-get update -qq >&2
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >&2
        bin="$(_qx_find_bin)"
    fi
    if [[ ! -x "$bin/initdb" ]]; then
        _qx_log "no initdb after installing postgresql"
        return 1
    fi

    if [[ "${1:-}" == "--stop" ]]; then
        if [[ -f "$data/postmaster.pid" ]]; then
            _qx_as_pg "$bin/pg_ctl" -D "$data" -m fast -w stop >&2 || true
        fi
        rm -rf "$dir"
        _qx_log "stopped"
        return 0
    fi

    # Asked over TCP rather than through the pid file: a cluster whose processes were killed (as at
    # the end of a shell that started it) can leave a pid file that still looks alive.
    if [[ -f "$dir/port" ]] && "$bin/pg_isready" -q -h 127.0.0.1 -p "$(cat "$dir/port")" -t 3; then
        port="$(cat "$dir/port")"
        _qx_log "cluster already running on port $port"
    else
        if [[ -f "$data/postmaster.pid" ]]; then
            _qx_log "clearing a cluster that does not answer"
            _qx_as_pg "$bin/pg_ctl" -D "$data" -m immediate -w -t 10 stop >/dev/null 2>&1 || true
            rm -f "$data/postmaster.pid"
        fi
        if [[ ! -f "$data/PG_VERSION" ]]; then
            rm -rf "$dir"
            mkdir -p "$dir"
            if [[ "$(id -u)" == 0 ]]; then chown postgres: "$dir"; fi
            _qx_log "creating cluster in $data"
            # Trust is safe only because the cluster listens on 127.0.0.1 alone and holds test data.
            _qx_as_pg "$bin/initdb" -D "$data" -U postgres --auth=trust -E UTF8 --no-locale >/dev/null
        fi

        port=""
        for candidate in $(seq 55432 55532); do
            if _qx_port_free "$candidate"; then port="$candidate"; break; fi
        done
        if [[ -z "$port" ]]; then
            _qx_log "no free port in 55432-55532"
            return 1
        fi

        _qx_as_pg "$bin/pg_ctl" -D "$data" -l "$dir/server.log" -w -t 60 \
            -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir -c max_connections=200" start >&2
        echo "$port" > "$dir/port"
        _qx_log "cluster running on 127.0.0.1:$port"
    fi

    if ! _qx_as_pg "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d postgres -tAc \
        "SELECT 1 FROM pg_database WHERE datname = '$database'" | grep -q 1; then
        _qx_as_pg "$bin/createdb" -h 127.0.0.1 -p "$port" -U postgres "$database"
    fi

    export QUILLEX_TEST_PG="Host=127.0.0.1;Port=$port;Username=postgres;Database=$database"
    echo "export QUILLEX_TEST_PG='$QUILLEX_TEST_PG'"
}

if [[ "${BASH_SOURCE[0]}" != "$0" ]]; then
    # Sourced: leave only the variable behind in the caller's shell.
    quillex_pg_setup "$@"
    _qx_status=$?
    unset -f quillex_pg_setup _qx_log _qx_find_bin _qx_as_pg _qx_port_free
    return $_qx_status
else
    quillex_pg_setup "$@"
fi
