#!/usr/bin/env bash
# The table run of docs/performance.md, on loopback only: 10,000 clients at six-seat practice tables,
# playing at a person's pace for 60 s. It starts its own room server process and stops by itself.
set -euo pipefail
cd "$(dirname "$0")/../.."

# 10,000 clients need about 10,000 descriptors in each of the two processes: raise the soft limit as
# far as the hard limit allows, and say so.
want=24000
hard=$(ulimit -Hn)
if [ "$hard" != "unlimited" ] && [ "$hard" -lt "$want" ]; then want=$hard; fi
if [ "$(ulimit -Sn)" != "unlimited" ] && [ "$(ulimit -Sn)" -lt "$want" ]; then
  ulimit -Sn "$want"
  echo "raised the open-file limit to $(ulimit -Sn) for this run"
fi

export DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS="${DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS:-1}"
# The clients' collector, with 10,000 pinned receive buffers, paused them 10 % of the time and more, which
# the answer times they measure took in; a 128 MiB first generation brings that under 2 %. The server
# process is started without it (ServerProcess.cs).
export DOTNET_GCgen0size="${DOTNET_GCgen0size:-0x8000000}"
dotnet build -c Release bench/Tarvelo.RoomLoad -v q -nologo
# The server GC, as the server runs alone (docs/server-operations.md); add --clients/--seconds to change the run.
dotnet bench/Tarvelo.RoomLoad/bin/Release/net10.0/Tarvelo.RoomLoad.dll --tables --clients 10000 --seconds 60 --warmup 15 --server-gc "$@"
