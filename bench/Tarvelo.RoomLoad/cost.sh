#!/usr/bin/env bash
# What a room connection costs (docs/performance.md, "Connection cost"): idle links, links that chat
# once every 5 s, 1,000 clients chatting every 20 ms and 10,000 chatting once a second, all with the
# server GC the room server runs with. Loopback only; each run starts its own server and stops by itself.
set -euo pipefail
cd "$(dirname "$0")/../.."

# 19,800 clients need that many descriptors in each process; the hard limit decides how far this goes.
want=20000
hard=$(ulimit -Hn)
if [ "$hard" != "unlimited" ] && [ "$hard" -lt "$want" ]; then want=$hard; fi
if [ "$(ulimit -Sn)" != "unlimited" ] && [ "$(ulimit -Sn)" -lt "$want" ]; then
  ulimit -Sn "$want"
  echo "raised the open-file limit to $(ulimit -Sn) for these runs"
fi
links=${LINKS:-19800}

export DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS="${DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS:-1}"
dotnet build -c Release bench/Tarvelo.RoomLoad -v q -nologo
bin=bench/Tarvelo.RoomLoad/bin/Release/net10.0/Tarvelo.RoomLoad.dll
# Idle: a long warm-up so that the first keep-alive round and the JIT's late tiers are behind it.
dotnet "$bin" --clients "$links" --idle --warmup 20 --seconds 20 --server-gc
dotnet "$bin" --clients "$links" --interval-ms 5000 --seconds 20 --server-gc
dotnet "$bin" --clients 1000 --seconds 20 --server-gc
dotnet "$bin" --clients 10000 --interval-ms 1000 --seconds 20 --server-gc
