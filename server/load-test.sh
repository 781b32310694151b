#!/usr/bin/env bash
# Load test on loopback, not part of CI: a throwaway PostgreSQL cluster, two service instances on it,
# CLIENTS clients submitting and reading for SECONDS seconds (default 16 and 60), then the replay CPU per run.
set -euo pipefail
cd "$(dirname "$0")/.."
clients=${1:-16}; seconds=${2:-60}
psql=$(command -v psql || echo /usr/lib/postgresql/15/bin/psql)
bin=$(dirname "$(command -v initdb || ls /usr/lib/postgresql/*/bin/initdb | tail -1)")
dir=$(mktemp -d /tmp/icewake-load-XXXX); chmod 755 "$dir"
as_pg=(); [ "$(id -u)" = 0 ] && { chown postgres "$dir"; as_pg=(runuser -u postgres --); }
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
"${as_pg[@]}" "$bin/initdb" -D "$dir/data" -U postgres -A trust --no-sync >/dev/null
"${as_pg[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/pg.log" -w -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=300" start >/dev/null
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; "${as_pg[@]}" "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null || true; rm -rf "$dir"; }
trap cleanup EXIT
"$psql" -h 127.0.0.1 -p "$port" -U postgres -qc "CREATE DATABASE icewake" >/dev/null
for p in server/Icewake.Leaderboard server/Icewake.Leaderboard.Load; do dotnet build -c Release "$p" -v q -nologo >/dev/null; done
export ConnectionStrings__Leaderboard="Host=127.0.0.1;Port=$port;Username=postgres;Database=icewake"
export Leaderboard__SubmissionsPerPlayerPerMinute=1000000 Leaderboard__SubmissionsPerAddressPerMinute=1000000 \
  Leaderboard__ReadsPerAddressPerMinute=1000000 Leaderboard__RegistrationsPerAddressPerHour=1000
urls=()
for p in 5181 5182; do
  dotnet server/Icewake.Leaderboard/bin/Release/net10.0/Icewake.Leaderboard.dll --urls "http://127.0.0.1:$p" >"$dir/server-$p.log" 2>&1 &
  pids+=($!); urls+=("http://127.0.0.1:$p")
done
for u in "${urls[@]}"; do for _ in $(seq 100); do curl -sf "$u/ready" >/dev/null && break; sleep 0.2; done; done
dotnet server/Icewake.Leaderboard.Load/bin/Release/net10.0/Icewake.Leaderboard.Load.dll "$(IFS=,; echo "${urls[*]}")" "$clients" "$seconds"
"$psql" -h 127.0.0.1 -p "$port" -U postgres -d icewake -Atc \
  "SELECT 'replay CPU per accepted run: median ' || percentile_cont(0.5) WITHIN GROUP (ORDER BY replay_ms) || ' ms, p99 ' || percentile_cont(0.99) WITHIN GROUP (ORDER BY replay_ms) || ' ms over ' || count(*) || ' runs' FROM runs"
