#!/usr/bin/env bash
# Private PostgreSQL and Redis instances for the tests and benchmarks: loopback only, in a temporary folder.
#   tools/test-services.sh start DIR   start both under DIR and write DIR/env (source it: MARLIVO_TEST_PG, MARLIVO_TEST_REDIS)
#   tools/test-services.sh stop DIR    stop both by process id
# Ports come from PGPORT_TEST / REDISPORT_TEST when set, else free ones are picked.
set -euo pipefail

cmd=${1:-}
dir=${2:-}
[[ -n "$cmd" && -n "$dir" ]] || { echo "usage: $0 start|stop DIR" >&2; exit 2; }

free_port() {
    python3 - <<'EOF' 2>/dev/null || echo $((20000 + RANDOM % 20000))
import socket
s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()
EOF
}

pg_bin() {
    local d
    for d in /usr/lib/postgresql/*/bin; do
        [[ -x "$d/initdb" ]] && { echo "$d"; return; }
    done
    echo "test-services: PostgreSQL is not installed (apt-get install postgresql)" >&2
    exit 1
}

# initdb refuses to run as root: the cluster belongs to the postgres user when we are root.
as_pg() {
    if [[ $(id -u) -eq 0 ]]; then runuser -u postgres -- "$@"; else "$@"; fi
}

case "$cmd" in
start)
    mkdir -p "$dir"
    dir=$(cd "$dir" && pwd)
    bin=$(pg_bin)
    command -v redis-server >/dev/null || { echo "test-services: redis-server is not installed (apt-get install redis-server)" >&2; exit 1; }
    pgport=${PGPORT_TEST:-$(free_port)}
    redisport=${REDISPORT_TEST:-$(free_port)}

    mkdir -p "$dir/pg" "$dir/redis"
    [[ $(id -u) -eq 0 ]] && chown postgres "$dir/pg"
    chmod 700 "$dir/pg"
    as_pg "$bin/initdb" -D "$dir/pg/data" -U postgres --auth=trust -E UTF8 --no-locale >"$dir/pg/initdb.log" 2>&1 \
        || { cat "$dir/pg/initdb.log" >&2; exit 1; }
    as_pg "$bin/pg_ctl" -D "$dir/pg/data" -l "$dir/pg/server.log" -w -t 30 \
        -o "-p $pgport -c listen_addresses=127.0.0.1 -k $dir/pg -c max_connections=400 -c fsync=off" start >/dev/null \
        || { cat "$dir/pg/server.log" >&2; exit 1; }

    redis-server --port "$redisport" --bind 127.0.0.1 --save '' --appendonly no --daemonize yes \
        --pidfile "$dir/redis/redis.pid" --logfile "$dir/redis/redis.log" --dir "$dir/redis"
    for _ in $(seq 50); do
        redis-cli -p "$redisport" ping >/dev/null 2>&1 && break
        sleep 0.1
    done
    redis-cli -p "$redisport" ping >/dev/null || { echo "test-services: redis did not start" >&2; cat "$dir/redis/redis.log" >&2; exit 1; }

    cat >"$dir/env" <<EOF
export MARLIVO_TEST_PG='Host=127.0.0.1;Port=$pgport;Username=postgres;Database=postgres'
export MARLIVO_TEST_REDIS='127.0.0.1:$redisport'
EOF
    echo "test-services: PostgreSQL on 127.0.0.1:$pgport, Redis on 127.0.0.1:$redisport (source $dir/env)"
    ;;
stop)
    [[ -d "$dir" ]] || exit 0
    if [[ -f "$dir/pg/data/postmaster.pid" ]]; then
        pid=$(head -1 "$dir/pg/data/postmaster.pid")
        kill -INT "$pid" 2>/dev/null || true
        for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
        kill -KILL "$pid" 2>/dev/null || true
    fi
    if [[ -f "$dir/redis/redis.pid" ]]; then
        pid=$(cat "$dir/redis/redis.pid")
        kill -TERM "$pid" 2>/dev/null || true
        for _ in $(seq 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
        kill -KILL "$pid" 2>/dev/null || true
    fi
    ;;
*)
    echo "usage: $0 start|stop DIR" >&2; exit 2 ;;
esac
