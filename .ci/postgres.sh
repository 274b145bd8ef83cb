# A throwaway PostgreSQL server on 127.0.0.1 for the tests and benchmarks; source this file, then
#   postgres_start      starts one in a new temporary folder and exports WINGSTEP_TEST_POSTGRES
#   postgres_stop       stops it and removes the folder (safe to call twice, and from an EXIT trap)
# The server runs as the postgres user (it refuses root), trusts local connections and keeps nothing.

postgres_bin() {
  local dir
  for dir in /usr/lib/postgresql/*/bin; do
    if [[ -x $dir/initdb ]]; then
      echo "$dir"
      return 0
    fi
  done
  return 1
}

postgres_free_port() {
  python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'
}

postgres_as() {
  if [[ $(id -un) == postgres ]]; then
    "$@"
  else
    runuser -u postgres -- "$@"
  fi
}

postgres_start() {
  local bin
  bin=$(postgres_bin) || { echo "postgres: no initdb under /usr/lib/postgresql" >&2; return 1; }
  WINGSTEP_PG_DIR=$(mktemp -d /tmp/wingstep-pg.XXXXXX)
  chown postgres "$WINGSTEP_PG_DIR" 2>/dev/null || true
  WINGSTEP_PG_PORT=$(postgres_free_port)
  postgres_as "$bin/initdb" -D "$WINGSTEP_PG_DIR/data" -U postgres --auth=trust >"$WINGSTEP_PG_DIR/initdb.log" 2>&1 ||
    { cat "$WINGSTEP_PG_DIR/initdb.log" >&2; return 1; }
  postgres_as "$bin/pg_ctl" -D "$WINGSTEP_PG_DIR/data" -l "$WINGSTEP_PG_DIR/server.log" \
    -o "-p $WINGSTEP_PG_PORT -k $WINGSTEP_PG_DIR -c listen_addresses=127.0.0.1 -c max_connections=300" -w start >/dev/null ||
    { cat "$WINGSTEP_PG_DIR/server.log" >&2; return 1; }
  export WINGSTEP_PG_DIR WINGSTEP_PG_PORT
  export WINGSTEP_TEST_POSTGRES="Host=127.0.0.1;Port=$WINGSTEP_PG_PORT;Username=postgres;Database=postgres"
  echo "PostgreSQL test server on 127.0.0.1:$WINGSTEP_PG_PORT"
}

postgres_stop() {
  if [[ -n ${WINGSTEP_PG_DIR:-} && -d $WINGSTEP_PG_DIR ]]; then
    local bin
    if bin=$(postgres_bin) && [[ -f $WINGSTEP_PG_DIR/data/postmaster.pid ]]; then
      postgres_as "$bin/pg_ctl" -D "$WINGSTEP_PG_DIR/data" -m immediate -w stop >/dev/null 2>&1 || true
    fi
    rm -rf "$WINGSTEP_PG_DIR"
  fi
  unset WINGSTEP_PG_DIR WINGSTEP_PG_PORT WINGSTEP_TEST_POSTGRES
}
