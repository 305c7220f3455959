#!/usr/bin/env bash
# The frame bench of docs/performance.md: each window in a process of its own on one virtual
# screen (Mesa's software GL), the empty MonoGame window first. Extra arguments go to the bench
# (--only sign-in,lobby; windows: empty, letters, widgets, server, sign-in, lobby, showcase, board,
# quads; letters, widgets and server are the floors under any first screen of the game).
set -euo pipefail
cd "$(dirname "$0")/../.."
export LIBGL_ALWAYS_SOFTWARE=1
dotnet build -c Release bench/Tarvelo.FrameBench -v q -nologo
bin=bench/Tarvelo.FrameBench/bin/Release/net10.0/Tarvelo.FrameBench
if [ -n "${DISPLAY:-}" ] && [ "${FRAME_BENCH_OWN_SCREEN:-1}" = "0" ]; then
  "$bin" "$@"
else
  xvfb-run -a -s "-screen 0 1280x720x24" "$bin" "$@"
fi
