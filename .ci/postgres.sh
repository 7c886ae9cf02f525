#!/usr/bin/env bash
# Starts a throw-away PostgreSQL for the game server's tests and exports VARNICLE_TEST_PG.
# Use it sourced:   source .ci/postgres.sh      (safe under set -euo pipefail; returns non-zero on failure)
# Installs Debian's postgresql if it is missing; the cluster listens on 127.0.0.1 only, on a free port,
# with trust authentication limited to that address. Sourcing it again reuses the running cluster.
# Stop it with:     varnicle_pg_stop  (stops only a cluster this shell started; a reused one keeps running
#                   for whoever started it. varnicle_pg_stop --force stops it anyway.)

VARNICLE_PG_DIR="${VARNICLE_PG_DIR:-/tmp/varnicle-pg-$(id -u)}"

varnicle_pg_bin() {
    local dir
    dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1) || true
    if [ -n "$dir" ] && [ -x "$dir/initdb" ]; then
        echo "$dir"
    fi
    return 0
}

varnicle_pg_as_owner() {
    # CI runs as root, and PostgreSQL refuses to run as root.
    if [ "$(id -u)" = 0 ]; then
        runuser -u postgres -- "$@"
    else
        "$@"
    fi
}

varnicle_pg_stop() {
    local bin
    if [ "${VARNICLE_PG_OWNED:-0}" != 1 ] && [ "${1:-}" != --force ]; then
        unset VARNICLE_TEST_PG
        return 0
    fi
    bin=$(varnicle_pg_bin)
    if [ -n "$bin" ] && [ -f "$VARNICLE_PG_DIR/data/postmaster.pid" ]; then
        varnicle_pg_as_owner "$bin/pg_ctl" -D "$VARNICLE_PG_DIR/data" -m fast -w stop >/dev/null || true
    fi
    rm -rf "$VARNICLE_PG_DIR"
    unset VARNICLE_TEST_PG VARNICLE_PG_OWNED
}

varnicle_pg_start() {
    local bin port p
    bin=$(varnicle_pg_bin)
    if [ -z "$bin" ]; then
        echo "postgres.sh: installing PostgreSQL from the system's packages..."
        if ! { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null; }; then
            echo "postgres.sh: could not install postgresql" >&2
            return 1
        fi
        bin=$(varnicle_pg_bin)
        if [ -z "$bin" ]; then
            echo "postgres.sh: postgresql is installed but initdb was not found" >&2
            return 1
        fi
    fi

    # Already running from an earlier call and answering: reuse it. A cluster left by a killed
    # session has a stale pid file and does not answer, so it is made afresh.
    port=""
    VARNICLE_PG_OWNED=0
    if [ -f "$VARNICLE_PG_DIR/port" ]; then
        port=$(cat "$VARNICLE_PG_DIR/port")
        if ! varnicle_pg_as_owner "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d varnicle_test -qAt -c "SELECT 1" >/dev/null 2>&1; then
            port=""
        fi
    fi
    if [ -z "$port" ]; then
        # A server of ours that still runs but does not answer is stopped; a pid left by a killed
        # one may belong to another process by now, so only a postgres process is signalled.
        if [ -f "$VARNICLE_PG_DIR/data/postmaster.pid" ]; then
            p=$(head -n 1 "$VARNICLE_PG_DIR/data/postmaster.pid" 2>/dev/null) || true
            if [ -n "$p" ] && [ "$(ps -p "$p" -o comm= 2>/dev/null || true)" = postgres ]; then
                varnicle_pg_as_owner "$bin/pg_ctl" -D "$VARNICLE_PG_DIR/data" -m immediate -w stop >/dev/null 2>&1 || true
            fi
        fi
        rm -rf "$VARNICLE_PG_DIR"
        mkdir -p "$VARNICLE_PG_DIR"
        if [ "$(id -u)" = 0 ]; then
            chown postgres: "$VARNICLE_PG_DIR"
        fi
        if ! varnicle_pg_as_owner "$bin/initdb" -D "$VARNICLE_PG_DIR/data" -U postgres -A trust -E UTF8 --locale=C --no-sync >"$VARNICLE_PG_DIR/initdb.log" 2>&1; then
            echo "postgres.sh: initdb failed; see $VARNICLE_PG_DIR/initdb.log" >&2
            return 1
        fi
        # Only the local socket and 127.0.0.1 may connect.
        varnicle_pg_as_owner sh -c "printf 'local all all trust\nhost all all 127.0.0.1/32 trust\n' > '$VARNICLE_PG_DIR/data/pg_hba.conf'"

        # A port found free may be taken by a cluster that another run starts at the same moment: then the next one.
        local started=""
        for p in $(seq 55432 55632); do
            if (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then
                continue
            fi
            port=$p
            if varnicle_pg_as_owner "$bin/pg_ctl" -D "$VARNICLE_PG_DIR/data" -l "$VARNICLE_PG_DIR/server.log" -w -t 60 \
                -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$VARNICLE_PG_DIR -c max_connections=300" start >/dev/null; then
                started=1
                break
            fi
            if ! grep -q "could not bind\|Address already in use" "$VARNICLE_PG_DIR/server.log" 2>/dev/null; then
                break
            fi
        done
        if [ -z "$started" ]; then
            echo "postgres.sh: PostgreSQL did not start on a free port between 55432 and 55632; see $VARNICLE_PG_DIR/server.log" >&2
            return 1
        fi
        varnicle_pg_as_owner "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d postgres -qAt -c "CREATE DATABASE varnicle_test" >/dev/null || return 1
        echo "$port" | varnicle_pg_as_owner tee "$VARNICLE_PG_DIR/port" >/dev/null
        VARNICLE_PG_OWNED=1
    fi

    export VARNICLE_TEST_PG="Host=127.0.0.1;Port=$port;Username=postgres;Database=varnicle_test"
    echo "postgres.sh: PostgreSQL on 127.0.0.1:$port (data in $VARNICLE_PG_DIR); VARNICLE_TEST_PG is set."
    echo "postgres.sh: stop it with: varnicle_pg_stop   (or: runuser -u postgres -- $bin/pg_ctl -D $VARNICLE_PG_DIR/data stop)"
}

varnicle_pg_start || return 1 2>/dev/null || exit 1
