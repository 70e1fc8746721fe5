#!/usr/bin/env bash
# A throwaway PostgreSQL server in a folder, listening only on a socket in that folder.
#   tools/pg-temp.sh start DIR   → starts it and prints its connection string
#   tools/pg-temp.sh stop DIR    → stops it (DIR is left for the caller to remove)
# Installs the postgresql package with apt-get where it is missing (as root).
set -euo pipefail
cmd=${1:?start or stop}
dir=${2:?folder}
find_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }
bin=$(find_bin)
if [ -z "$bin" ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    apt-get update -qq >&2
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >&2
    bin=$(find_bin)
  fi
  [ -n "$bin" ] || { echo "pg-temp: PostgreSQL is not installed" >&2; exit 1; }
fi
# The server refuses to run as root: root hands the folder to the postgres account.
run=()
if [ "$(id -u)" = 0 ]; then run=(runuser -u postgres --); fi
case "$cmd" in
  start)
    mkdir -p "$dir"
    dir=$(cd "$dir" && pwd)
    if [ "$(id -u)" = 0 ]; then
      chown postgres "$dir"
      # The postgres account must be able to reach the folder (a mktemp -d parent is private).
      chmod a+x "$(dirname "$dir")"
    fi
    "${run[@]}" "$bin/initdb" -D "$dir/data" -U postgres -A trust -E UTF8 --no-sync >"$dir/initdb.log" 2>&1
    # Commits are not flushed one by one (like SQLite's normal sync in WAL mode): a crash of the
    # machine may lose the last moments, never the database.
    "${run[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
      -o "-k $dir -h '' -c max_connections=300 -c synchronous_commit=off -c shared_buffers=128MB" start >&2
    echo "Host=$dir;Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=100"
    ;;
  stop)
    dir=$(cd "$dir" && pwd)
    "${run[@]}" "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >&2 || true
    ;;
  *) echo "usage: $0 start|stop DIR" >&2; exit 2 ;;
esac
