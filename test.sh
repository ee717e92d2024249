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
  exec xvfb-run -a -n $((200 + RANDOM % 700)) -s "-screen 0 1920x1080x24 -noreset" "$0" "$@"
fi

# A test host that crashes (rather than a test that fails) is run once more and reported loudly: a rare native
# crash in a window test host is still being tracked down.
run() {
  local log
  log=$(mktemp)
  dotnet test TerraRace.slnx -c Release -m:1 "$@" 2>&1 | tee "$log"
  local status=${PIPESTATUS[0]}
  if [ "$status" -ne 0 ] && grep -q "Test host process crashed" "$log" && ! grep -qE "^\s+Failed [A-Za-z]" "$log"; then
    echo "test.sh: WARNING: a test host crashed; running that set once more" >&2
    dotnet test TerraRace.slnx -c Release -m:1 --no-build "$@"
    status=$?
  fi
  rm -f "$log"
  return "$status"
}

run --filter "Category!=Window" "$@" || exit $?
run --no-build --filter "Category=Window" "$@"
