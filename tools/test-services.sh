#!/usr/bin/env bash
# Private PostgreSQL, Redis and nginx instances for the tests and benchmarks: loopback only, in a temporary folder.
#   tools/test-services.sh start DIR   start them under DIR and write DIR/env (source it: MARLIVO_TEST_PG,
#                                      MARLIVO_TEST_REDIS, MARLIVO_TEST_NGINX, MARLIVO_TEST_NGINX_UPSTREAMS)
#   tools/test-services.sh stop DIR    stop them by process id
# Ports come from PGPORT_TEST / REDISPORT_TEST when set, else free ones are picked. nginx proxies with the shipped
# locations (packaging/server/nginx/marlivo-proxy.conf) to two upstream ports, free now, where a test starts the
# server instances it puts behind it.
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
    nginx=$(command -v nginx || echo /usr/sbin/nginx)
    [[ -x "$nginx" ]] || { echo "test-services: nginx is not installed (apt-get install nginx)" >&2; exit 1; }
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

    nginxport=$(free_port)
    upstream1=$(free_port)
    upstream2=$(free_port)
    root=$(cd "$(dirname "$0")/.." && pwd)
    mkdir -p "$dir/nginx/tmp"
    user_line=""
    if [[ $(id -u) -eq 0 ]]; then
        # As root the workers run as nobody: they write only their temporary folder.
        user_line="user nobody nogroup;"
        chown nobody:nogroup "$dir/nginx/tmp"
    fi
    cat >"$dir/nginx/nginx.conf" <<EOF
$user_line
worker_processes 2;
pid $dir/nginx/nginx.pid;
error_log $dir/nginx/error.log warn;
events { worker_connections 1024; }
http {
    access_log $dir/nginx/access.log;
    client_body_temp_path $dir/nginx/tmp/body;
    proxy_temp_path $dir/nginx/tmp/proxy;
    fastcgi_temp_path $dir/nginx/tmp/fastcgi;
    uwsgi_temp_path $dir/nginx/tmp/uwsgi;
    scgi_temp_path $dir/nginx/tmp/scgi;
    map \$http_upgrade \$connection_upgrade {
        default upgrade;
        ''      close;
    }
    upstream marlivo {
        zone marlivo 64k;
        server 127.0.0.1:$upstream1 max_fails=1 fail_timeout=1s;
        server 127.0.0.1:$upstream2 max_fails=1 fail_timeout=1s;
        keepalive 16;
    }
    server {
        listen 127.0.0.1:$nginxport;
        include $root/packaging/server/nginx/marlivo-proxy.conf;
    }
}
EOF
    "$nginx" -p "$dir/nginx" -c "$dir/nginx/nginx.conf" -e "$dir/nginx/error.log" \
        || { echo "test-services: nginx did not start" >&2; cat "$dir/nginx/error.log" >&2; exit 1; }

    cat >"$dir/env" <<EOF
export MARLIVO_TEST_PG='Host=127.0.0.1;Port=$pgport;Username=postgres;Database=postgres'
export MARLIVO_TEST_REDIS='127.0.0.1:$redisport'
export MARLIVO_TEST_NGINX='127.0.0.1:$nginxport'
export MARLIVO_TEST_NGINX_UPSTREAMS='$upstream1,$upstream2'
EOF
    echo "test-services: PostgreSQL on 127.0.0.1:$pgport, Redis on 127.0.0.1:$redisport, nginx on 127.0.0.1:$nginxport (source $dir/env)"
    ;;
stop)
    [[ -d "$dir" ]] || exit 0
    if [[ -f "$dir/pg/data/postmaster.pid" ]]; then
        pid=$(head -1 "$dir/pg/data/postmaster.pid")
        kill -INT "$pid" 2>/dev/null || true
        for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
        kill -KILL "$pid" 2>/dev/null || true
    fi
    if [[ -f "$dir/nginx/nginx.pid" ]]; then
        pid=$(cat "$dir/nginx/nginx.pid")
        kill -QUIT "$pid" 2>/dev/null || true
        for _ in $(seq 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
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
