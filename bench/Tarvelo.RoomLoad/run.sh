#!/usr/bin/env bash
# The room load runs of docs/performance.md, on loopback only. Each run starts its own room server
# process and stops by itself.
set -euo pipefail
cd "$(dirname "$0")/../.."

# 10,000 clients need about 10,000 descriptors in each of the two processes (driver and server):
# raise the soft limit as far as the hard limit allows, and say so.
want=24000
hard=$(ulimit -Hn)
if [ "$hard" != "unlimited" ] && [ "$hard" -lt "$want" ]; then want=$hard; fi
if [ "$(ulimit -Sn)" != "unlimited" ] && [ "$(ulimit -Sn)" -lt "$want" ]; then
  ulimit -Sn "$want"
  echo "raised the open-file limit to $(ulimit -Sn) for these runs"
fi
echo "ephemeral ports: $(cat /proc/sys/net/ipv4/ip_local_port_range 2>/dev/null || echo unknown) (10,000 clients need 10,000 of them)"

# Socket completions run on the event threads instead of hopping to the thread pool (see docs/performance.md).
export DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS="${DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS:-1}"

dotnet build -c Release bench/Tarvelo.RoomLoad -v q -nologo
bin=bench/Tarvelo.RoomLoad/bin/Release/net10.0/Tarvelo.RoomLoad.dll
dotnet "$bin" --clients 1000 --seconds 20 "$@"
# Overloaded (a chat every 20 ms) with the workstation GC, the server fell behind (likely GC pauses on a
# heap of queued frames) until every client passed its byte budget; the server GC kept them (docs/performance.md).
dotnet "$bin" --clients 10000 --seconds 20 --server-gc "$@"
