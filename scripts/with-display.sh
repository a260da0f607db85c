#!/usr/bin/env bash
# Runs a command on the current display, or on a virtual X screen when none is set.
set -euo pipefail
if [ -n "${DISPLAY:-}" ]; then
  exec "$@"
fi
# The virtual screen draws with Mesa's software rasteriser, which starts a thread per core and
# wakes every one of them each frame; four keep up with the window and cost far less.
export LP_NUM_THREADS="${LP_NUM_THREADS:-4}"
# Its triangle set-up and binning would otherwise run inside every GL call on the game's main
# thread; the driver's own GL thread takes that work, as the drivers of graphics cards do.
# The driver would announce that override on every start; it is ours, so it stays quiet.
if [ -z "${mesa_glthread+x}" ]; then
  export mesa_glthread=true
  export MESA_DEBUG="${MESA_DEBUG:-silent}"
fi
exec xvfb-run -a -s "-screen 0 1920x1080x24 -nolisten tcp" "$@"
