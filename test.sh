#!/usr/bin/env bash
# Runs every test. Window tests need an X display: without one we start a virtual one with xvfb-run.
# The test projects run one after another (-m:1), and the window tests run in test hosts of their own.
set -uo pipefail
# A relative TERRARACE_EXE (README: TERRARACE_EXE=out-aot/TerraRace) names a file from the caller's folder.
if [ -n "${TERRARACE_EXE:-}" ] && [ "${TERRARACE_EXE#/}" = "$TERRARACE_EXE" ]; then
  export TERRARACE_EXE="$PWD/$TERRARACE_EXE"
fi
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "test.sh: xvfb-run is missing; install what the tests need with: sudo apt-get install -y $(grep -v '^#' scripts/debian-packages.txt | tr '\n' ' ')" >&2
    exit 1
  fi
  # A random first display number keeps parallel runs on one machine from sharing (and closing) a display.
  # -noreset: without it Xvfb resets whenever its last client leaves, and a window opening at that moment fails.
  exec xvfb-run -a -n $((200 + RANDOM % 700)) -s "-screen 0 1920x1080x24 -noreset" "$0" "$@"
fi

dotnet test TerraRace.slnx -c Release -m:1 --filter "Category!=Window" "$@" || exit $?
dotnet test TerraRace.slnx -c Release -m:1 --no-build --filter "Category=Window" "$@"
