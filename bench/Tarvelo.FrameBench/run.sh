#!/usr/bin/env bash
# The frame bench of docs/performance.md: each window in a process of its own on one virtual
# screen (Mesa's software GL), the empty MonoGame window first. Extra arguments go to the bench
# (--only sign-in,lobby; windows: empty, letters, widgets, server, sign-in, lobby, showcase, board,
# quads; letters, widgets and server are the floors under any first screen of the game).
# --ready-to-run measures a build compiled ahead of time, as the game's build for players is
# (a publish for this machine's runtime); without it, the Release build the JIT compiles.
set -euo pipefail
cd "$(dirname "$0")/../.."
export LIBGL_ALWAYS_SOFTWARE=1
args=()
ahead=0
for a in "$@"; do
  if [ "$a" = "--ready-to-run" ]; then ahead=1; else args+=("$a"); fi
done
if [ "$ahead" = 1 ]; then
  out=bench/Tarvelo.FrameBench/bin/ready-to-run
  dotnet publish -c Release -r linux-x64 --self-contained false bench/Tarvelo.FrameBench -o "$out" -v q -nologo
  bin=$out/Tarvelo.FrameBench
  # Its own multicore JIT records: the compiled-ahead build runs other code than the JIT's.
  export TMPDIR="${TMPDIR:-/tmp}/tarvelo-frame-bench-ready-to-run"
  mkdir -p "$TMPDIR"
else
  dotnet build -c Release bench/Tarvelo.FrameBench -v q -nologo
  bin=bench/Tarvelo.FrameBench/bin/Release/net10.0/Tarvelo.FrameBench
fi
if [ -n "${DISPLAY:-}" ] && [ "${FRAME_BENCH_OWN_SCREEN:-1}" = "0" ]; then
  "$bin" "${args[@]}"
else
  xvfb-run -a -s "-screen 0 1280x720x24" "$bin" "${args[@]}"
fi
