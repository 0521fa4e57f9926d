# Sourced by test.sh: starts a private PostgreSQL in a temporary folder for the server tests, listening
# only on 127.0.0.1 and a unix socket in that folder, and exports SURF_TEST_POSTGRES for them. As root
# it installs Debian's postgresql package when missing. When none can be had, the PostgreSQL tests skip
# and say why. stop_private_postgres ends the server and removes its folder.

pg_private_dir=""
pg_private_bin=""

pg_log() { echo "postgres.sh: $*" >&2; }

start_private_postgres() {
    [ -n "${SURF_TEST_POSTGRES:-}" ] && { pg_log "using SURF_TEST_POSTGRES as given"; return 0; }
    if ! ls /usr/lib/postgresql/*/bin/pg_ctl >/dev/null 2>&1; then
        if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
            pg_log "installing postgresql"
            export DEBIAN_FRONTEND=noninteractive
            { apt-get update -qq && apt-get install -y -qq --no-install-recommends postgresql >/dev/null; } \
                || { pg_log "could not install postgresql: the PostgreSQL tests will skip"; return 1; }
        else
            pg_log "no PostgreSQL here (and not root to install it): the PostgreSQL tests will skip"
            return 1
        fi
    fi
    pg_private_bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n1)"
    pg_private_dir="$(mktemp -d /tmp/surf-postgres.XXXXXX)"
    local run=()
    # The server refuses to run as root: as root it runs as the package's postgres user.
    if [ "$(id -u)" = 0 ]; then
        id postgres >/dev/null 2>&1 || { pg_log "no postgres user: the PostgreSQL tests will skip"; return 1; }
        chown postgres "$pg_private_dir"
        run=(runuser -u postgres --)
    fi
    local port=$(( 20000 + RANDOM % 20000 ))
    if ! "${run[@]}" "$pg_private_bin/initdb" -D "$pg_private_dir/data" -A trust -U postgres >"$pg_private_dir/initdb.log" 2>&1; then
        pg_log "initdb failed (see $pg_private_dir/initdb.log): the PostgreSQL tests will skip"
        return 1
    fi
    if ! "${run[@]}" "$pg_private_bin/pg_ctl" -D "$pg_private_dir/data" -l "$pg_private_dir/server.log" -w -t 30 \
            -o "-c listen_addresses=127.0.0.1 -p $port -k $pg_private_dir -c fsync=off -c max_connections=200" start >/dev/null 2>&1; then
        pg_log "the private PostgreSQL did not start (see $pg_private_dir/server.log): the PostgreSQL tests will skip"
        return 1
    fi
    export SURF_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Pooling=true"
    pg_log "private PostgreSQL on 127.0.0.1:$port"
}

stop_private_postgres() {
    [ -n "$pg_private_dir" ] || return 0
    if [ -d "$pg_private_dir/data" ]; then
        if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$pg_private_bin/pg_ctl" -D "$pg_private_dir/data" -m fast -w stop >/dev/null 2>&1 || true
        else "$pg_private_bin/pg_ctl" -D "$pg_private_dir/data" -m fast -w stop >/dev/null 2>&1 || true; fi
    fi
    rm -rf "$pg_private_dir"
    pg_private_dir=""
}
