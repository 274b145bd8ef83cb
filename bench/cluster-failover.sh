#!/usr/bin/env bash
# A cluster that loses its database primary and must keep every acknowledged write. On network namespaces of
# its own, on one bridge, with traffic only to the hosts it makes there:
#   mon  the pg_auto_failover monitor                  10.213.0.10
#   db1  PostgreSQL primary (at the start)             10.213.0.11
#   db2  PostgreSQL synchronous standby                10.213.0.12
#   n1-3 service nodes, the database named by both     10.213.0.21-23
#        hosts with Target Session Attributes=read-write
#   lb   HAProxy, checking each node's /readyz         10.213.0.30
#   cl   50 clients through HAProxy                    10.213.0.40
# Each round the clients log in, spend, add, pay on the sandbox page and poll for payments for SECONDS; a third
# of the way in the primary fails (odd rounds: kill -9 of its postmaster and its keeper, a dead host; even
# rounds: its host cut off, every packet dropped); the standby is promoted; once the load ends the old primary
# comes back and must rejoin as the standby. Then the clients' own records are held against the database.
# Prints per round how long writes were refused and what they got meanwhile, and ends on
#   failover: N rounds, lost L, doubled D, writes back in S s (max)
# with exit 1 on anything lost or doubled (and 2 when the cluster itself could not be set up).
# With THROUGHPUT seconds, first measures /gem/cost and /shop/list under 50 connections through HAProxy and at one node alone,
# in turns. Needs root and Debian's postgresql-15-auto-failover, haproxy, nftables, curl and wrk (for THROUGHPUT).
# Usage: bench/cluster-failover.sh [ROUNDS] [SECONDS] [THROUGHPUT]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
seconds=${2:-40}
throughput=${3:-0}

if [[ $(id -u) -ne 0 ]]; then
  echo "cluster-failover: must run as root (it makes network namespaces)" >&2
  exit 2
fi
for tool in pg_autoctl haproxy nft; do
  if ! command -v "$tool" >/dev/null; then
    echo "cluster-failover: $tool is missing (apt-get install postgresql-15-auto-failover haproxy nftables)" >&2
    exit 2
  fi
done

net=10.213.0
declare -A address=([mon]=$net.10 [db1]=$net.11 [db2]=$net.12 [n1]=$net.21 [n2]=$net.22 [n3]=$net.23 [lb]=$net.30 [cl]=$net.40)
hosts=(mon db1 db2 n1 n2 n3 lb cl)
# Names of this run's own: several runs (a bench here, CI there) may go at once.
run=f$((RANDOM % 9000 + 1000))
# Every PostgreSQL of the run has a port of its own, since their sockets share one folder of the file system.
base_port=$((20000 + RANDOM % 20000))
declare -A port=([mon]=$base_port [db1]=$((base_port + 1)) [db2]=$((base_port + 2)))
work=$(mktemp -d /tmp/cluster-failover.XXXXXX)
chmod 755 "$work"
# The database hosts' folders belong to postgres, which PostgreSQL insists on.
install -d -o postgres -g postgres "$work/pg"
export PATH=/usr/lib/postgresql/15/bin:$PATH DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

ns() { echo "$run$1"; }

cleanup() {
  set +e
  for host in "${hosts[@]}" sw; do
    if ip netns list | grep -qw "$(ns "$host")"; then
      for pid in $(ip netns pids "$(ns "$host")"); do kill -9 "$pid" 2>/dev/null; done
      ip netns del "$(ns "$host")"
    fi
  done
  if [[ ${WINGSTEP_CLUSTER_KEEP:-} == 1 ]]; then echo "kept $work"; else rm -rf "$work"; fi
}
trap cleanup EXIT
trap 'exit 130' INT TERM

fail_setup() {
  echo "cluster-failover: $1; logs in $work" >&2
  tail -n 20 "$work"/*.log >&2 || true
  WINGSTEP_CLUSTER_KEEP=1
  exit 2
}

# --- the network: a bridge in a namespace of its own, one veth per host --------------------------------------
make_network() {
  ip netns add "$(ns sw)"
  ip -n "$(ns sw)" link add br0 type bridge
  ip -n "$(ns sw)" link set br0 up
  for host in "${hosts[@]}"; do
    ip netns add "$(ns "$host")"
    ip link add "$run$host" type veth peer name e0 netns "$(ns "$host")"
    ip link set "$run$host" netns "$(ns sw)"
    ip -n "$(ns sw)" link set "$run$host" master br0 up
    ip -n "$(ns "$host")" addr add "${address[$host]}/24" dev e0
    ip -n "$(ns "$host")" link set e0 up
    ip -n "$(ns "$host")" link set lo up
  done
}

# --- PostgreSQL under pg_auto_failover ----------------------------------------------------------------------
as_postgres() {
  local host=$1
  shift
  mkdir -p "$work/home/$host"
  chown postgres: "$work/home/$host"
  ip netns exec "$(ns "$host")" runuser -u postgres -- env PATH=/usr/lib/postgresql/15/bin:/usr/bin:/bin \
    XDG_CONFIG_HOME="$work/home/$host/config" XDG_DATA_HOME="$work/home/$host/data" XDG_RUNTIME_DIR="$work/home/$host/run" \
    "$@"
}

monitor_sql() {
  as_postgres mon psql -X -q -At -h /var/run/postgresql -p "${port[mon]}" -d pg_auto_failover -c "$1"
}

start_keeper() {
  local host=$1
  as_postgres "$host" setsid pg_autoctl run --pgdata "$work/pg/$host" </dev/null >>"$work/$host-keeper.log" 2>&1 &
  disown
}

# The state each database host reports, as "db1:primary db2:secondary".
states() {
  monitor_sql "SELECT string_agg(nodename || ':' || reportedstate, ' ' ORDER BY nodename) FROM pgautofailover.node;" 2>/dev/null || true
}

wait_states() {
  local want=$1 limit=$2 started=$SECONDS
  until [[ " $(states) " == *" $want "* ]]; do
    if ((SECONDS - started > limit)); then return 1; fi
    sleep 0.5
  done
}

# The host taking writes: a lost primary still shows the last state it reported, but no longer the one asked of it.
primary() {
  monitor_sql "SELECT nodename FROM pgautofailover.node
               WHERE reportedstate IN ('primary', 'wait_primary', 'single') AND goalstate = reportedstate;" 2>/dev/null || true
}

create_database_host() {
  local host=$1
  as_postgres "$host" pg_autoctl create postgres --pgdata "$work/pg/$host" --pgport "${port[$host]}" \
    --hostname "${address[$host]}" --name "$host" --dbname wingstep --auth trust --no-ssl \
    --monitor "postgres://autoctl_node@${address[mon]}:${port[mon]}/pg_auto_failover?sslmode=disable" \
    >>"$work/$host-create.log" 2>&1 || fail_setup "pg_autoctl create postgres failed on $host"
  # A host cut off from the monitor and its standby stops taking writes after this long; it must be shorter than
  # the monitor's wait for a lost primary to demote itself, so two primaries never take writes at once.
  as_postgres "$host" pg_autoctl config set --pgdata "$work/pg/$host" timeout.network_partition_timeout 3 >/dev/null
  as_postgres "$host" pg_autoctl config set --pgdata "$work/pg/$host" timeout.prepare_promotion_walreceiver 1 >/dev/null
}

make_database() {
  install -d -o postgres -g postgres /var/run/postgresql
  as_postgres mon pg_autoctl create monitor --pgdata "$work/pg/mon" --pgport "${port[mon]}" \
    --hostname "${address[mon]}" --auth trust --no-ssl >>"$work/mon-create.log" 2>&1 || fail_setup "pg_autoctl create monitor failed"
  start_keeper mon
  local started=$SECONDS
  until monitor_sql "SELECT 1;" >/dev/null 2>&1; do
    ((SECONDS - started < 30)) || fail_setup "the monitor did not start"
    sleep 0.5
  done
  # Decide a primary lost within a few seconds rather than the defaults' half a minute.
  local setting
  for setting in health_check_period=1000 health_check_timeout=1000 health_check_max_retries=1 \
    health_check_retry_delay=500 node_considered_unhealthy_timeout=2000 primary_demote_timeout=6000; do
    monitor_sql "ALTER SYSTEM SET pgautofailover.${setting%=*} = ${setting#*=};"
  done
  monitor_sql "SELECT pg_reload_conf();" >/dev/null

  create_database_host db1
  # The service nodes' own rule, made before the standby copies the primary, so both have it.
  echo "host wingstep postgres $net.0/24 trust" >>"$work/pg/db1/pg_hba.conf"
  start_keeper db1
  wait_states db1:single 60 || fail_setup "db1 did not become the primary"
  create_database_host db2
  start_keeper db2
  wait_states db2:secondary 120 || fail_setup "db2 did not become the standby"
  wait_states db1:primary 60 || fail_setup "db1 did not become a primary with a standby"
}

# --- the service nodes and the balancer --------------------------------------------------------------------
database="Host=${address[db1]}:${port[db1]},${address[db2]}:${port[db2]};Database=wingstep;Username=postgres;Target Session Attributes=read-write;Host Recheck Seconds=1;Timeout=2;Command Timeout=3;Cancellation Timeout=500"

start_nodes() {
  dotnet publish src/Wingstep.Service -c Release -o "$work/service" >"$work/publish.log" 2>&1 || fail_setup "dotnet publish failed"
  dotnet build bench/Wingstep.Bench -c Release >"$work/bench-build.log" 2>&1 || fail_setup "the bench did not build"
  local secret
  secret=$(head -c 24 /dev/urandom | base64)
  for node in n1 n2 n3; do
    ip netns exec "$(ns "$node")" env WINGSTEP_SERVICE_DB="$database" WINGSTEP_SERVICE_SANDBOX=true \
      WINGSTEP_SERVICE_PAYMENTSECRET="$secret" WINGSTEP_SERVICE_LOGINLIMIT=100000 WINGSTEP_SERVICE_LOGFORMAT=json \
      setsid dotnet "$work/service/Wingstep.Service.dll" --urls "http://${address[$node]}:5080" \
      </dev/null >"$work/$node.log" 2>&1 &
    disown
    # One at a time: the first creates the tables.
    local started=$SECONDS
    until ip netns exec "$(ns cl)" curl -sf "http://${address[$node]}:5080/readyz" >/dev/null 2>&1; do
      ((SECONDS - started < 60)) || fail_setup "service node $node did not become ready"
      sleep 0.5
    done
  done

  cat >"$work/haproxy.cfg" <<EOF
global
  maxconn 4096
defaults
  mode http
  timeout connect 1s
  timeout client 30s
  timeout server 30s
  # Only a request no node has seen is sent again: a retried write could be applied twice.
  retries 2
  retry-on conn-failure
  option redispatch
frontend game
  bind ${address[lb]}:8080
  default_backend nodes
backend nodes
  balance roundrobin
  option httpchk GET /readyz
  http-check expect status 200
  default-server inter 500ms fall 2 rise 2
  server n1 ${address[n1]}:5080 check
  server n2 ${address[n2]}:5080 check
  server n3 ${address[n3]}:5080 check
EOF
  ip netns exec "$(ns lb)" setsid haproxy -db -f "$work/haproxy.cfg" </dev/null >"$work/haproxy.log" 2>&1 &
  disown
  local started=$SECONDS
  until ip netns exec "$(ns cl)" curl -sf "http://${address[lb]}:8080/readyz" >/dev/null 2>&1; do
    ((SECONDS - started < 30)) || fail_setup "HAProxy did not pass requests"
    sleep 0.5
  done
}

bench() {
  ip netns exec "$(ns cl)" dotnet bench/Wingstep.Bench/bin/Release/net10.0/Wingstep.Bench.dll cluster "$@"
}

# --- one round -----------------------------------------------------------------------------------------------
now_ms() { date +%s%3N; }

fail_primary() {
  local host=$1 kind=$2
  if [[ $kind == kill ]]; then
    local postmaster pids
    postmaster=$(head -n 1 "$work/pg/$host/postmaster.pid")
    # The keeper would restart the postmaster at once, and a dead host has no keeper either: everything on the
    # host is frozen first, so nothing there can react, then killed.
    pids=$(ip netns pids "$(ns "$host")")
    kill -STOP $pids 2>/dev/null || true
    kill -9 "$postmaster"
    kill -9 $pids 2>/dev/null || true
    while [[ -n $(ip netns pids "$(ns "$host")") ]]; do
      kill -9 $(ip netns pids "$(ns "$host")") 2>/dev/null || true
      sleep 0.1
    done
  else
    ip netns exec "$(ns "$host")" nft -f - <<EOF
table inet cut {
  chain in { type filter hook input priority 0; policy drop; iif lo accept; }
  chain out { type filter hook output priority 0; policy drop; oif lo accept; }
}
EOF
  fi
}

restore_primary() {
  local host=$1 kind=$2
  if [[ $kind == kill ]]; then start_keeper "$host"; else ip netns exec "$(ns "$host")" nft delete table inet cut; fi
}

lost_total=0
doubled_total=0
back_max=0
failed_rounds=0

round() {
  local number=$1 kind old new fault promoted
  if ((number % 2 == 1)); then kind=kill; else kind=partition; fi
  old=$(primary)
  [[ $old == db1 || $old == db2 ]] || fail_setup "no primary before round $number (states: $(states))"
  if [[ $old == db1 ]]; then new=db2; else new=db1; fi

  bench run "http://${address[lb]}:8080" "$seconds" "$work/round-$number.json" >"$work/round-$number-load.log" 2>&1 &
  local load=$!
  sleep $((seconds / 3))
  fault=$(now_ms)
  fail_primary "$old" "$kind"
  local started=$SECONDS
  until [[ $(primary) == "$new" ]] || ((SECONDS - started > 60)); do sleep 0.2; done
  if [[ $(primary) == "$new" ]]; then
    promoted=$((($(now_ms) - fault) / 100))
    echo "round $number: $kind of $old; $new promoted after $((promoted / 10)).$((promoted % 10)) s"
  else
    echo "round $number: $kind of $old; $new was not promoted within 60 s (states: $(states))"
  fi
  wait "$load" || true
  cat "$work/round-$number-load.log"

  restore_primary "$old" "$kind"
  if wait_states "$old:secondary" 180 && wait_states "$new:primary" 60; then
    echo "round $number: $old back as the standby of $new"
  else
    echo "round $number: $old did not come back as a standby (states: $(states))"
    failed_rounds=$((failed_rounds + 1))
  fi

  local check
  # Its exit code says what its last line says, which is read below.
  check=$(bench check "$work/round-$number.json" "$database" "$fault" 2>&1) || true
  echo "$check" | sed "s/^/round $number: /"
  local summary
  summary=$(grep '^summary:' <<<"$check" || true)
  if [[ $summary =~ lost\ ([0-9]+),\ doubled\ ([0-9]+),\ writes\ back\ in\ ([0-9.]+) ]]; then
    lost_total=$((lost_total + BASH_REMATCH[1]))
    doubled_total=$((doubled_total + BASH_REMATCH[2]))
    back_max=$(awk -v a="$back_max" -v b="${BASH_REMATCH[3]}" 'BEGIN { print (b > a) ? b : a }')
  else
    echo "round $number: the check did not run" >&2
    failed_rounds=$((failed_rounds + 1))
  fi
}

make_network
make_database
start_nodes
echo "cluster up: $(states); 3 service nodes behind HAProxy; load average $(cut -d' ' -f1-3 /proc/loadavg)"
if ((throughput > 0)); then
  bench throughput "http://${address[lb]}:8080,http://${address[n1]}:5080" "$throughput"
  echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
fi
for ((number = 1; number <= rounds; number++)); do round "$number"; done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
if awk -v s="$back_max" 'BEGIN { exit !(s > 15) }'; then echo "goal missed: writes were back only after $back_max s (goal: 15 s)"; fi
echo "failover: $rounds rounds, lost $lost_total, doubled $doubled_total, writes back in $back_max s (max)"
((lost_total == 0 && doubled_total == 0 && failed_rounds == 0))
