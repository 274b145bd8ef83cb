#!/usr/bin/env bash
# CI's short cluster failover trial: one failover under 20 s of load (bench/cluster-failover.sh 1 20), after the
# tests. Installs what it needs; exits non-zero on any lost or doubled write, or when the cluster cannot be set up,
# and 77 (skipped) where it cannot run at all.
set -euo pipefail
cd "$(dirname "$0")/.."

if [[ $(id -u) -ne 0 ]]; then
  echo "WARNING: the cluster trial needs root (network namespaces); skipped." >&2
  exit 77
fi

# pg_auto_failover for the database hosts, HAProxy in front of the nodes, nftables to cut a host off, curl to
# wait for each piece to answer.
packages=(postgresql postgresql-15-auto-failover haproxy nftables curl)
missing=()
for package in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
done
if ((${#missing[@]} > 0)); then
  echo "Installing: ${missing[*]}"
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

bash bench/cluster-failover.sh 1 20
