#!/usr/bin/env bash
# Runs every test. Window tests need an X display: without one we start a virtual one with xvfb-run.
# The test projects run one after another (-m:1), and the window tests run in test hosts of their own.
set -uo pipefail
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "test.sh: xvfb-run is missing; install it with: sudo apt-get install -y xvfb xauth libgl1 libglx-mesa0" >&2
    exit 1
  fi
  # A random first display number keeps parallel runs on one machine from sharing (and closing) a display.
  # -noreset: without it Xvfb resets whenever its last client leaves, and a window opening at that moment fails.
  exec xvfb-run -a -n $((200 + RANDOM % 700)) -s "-screen 0 1920x1080x24 -noreset" "$0" "$@"
fi

dotnet test TerraRace.slnx -c Release -m:1 --filter "Category!=Window" "$@" || exit $?
dotnet test TerraRace.slnx -c Release -m:1 --no-build --filter "Category=Window" "$@"
