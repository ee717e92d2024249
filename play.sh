#!/usr/bin/env bash
# Plays TerraRace from a precompiled build in .play/: compiled ahead of time (NativeAOT) where that works (it needs clang
# and zlib), else ReadyToRun. The build is made on the first start and again after a change under src/ or data/;
# every argument goes to the game (./play.sh --help). TERRARACE_PLAY_BUILD=r2r asks for the ReadyToRun build.
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
out="$root/.play"
stamp="$out/.built"
kind="${TERRARACE_PLAY_BUILD:-aot}"

stale() {
  [ -x "$out/TerraRace" ] && [ -f "$stamp" ] && [ "$(cat "$stamp")" = "$kind" ] || return 0
  [ -n "$(find "$root/src" "$root/data" "$root/Directory.Build.props" "$root/Directory.Packages.props" "$root/global.json" \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}

publish() {
  # Stamped with the time the build began, so a change made meanwhile makes the next start build again.
  echo "$kind" > "$root/.play.next"
  rm -rf "$out"
  if [ "$kind" = aot ]; then
    echo "play.sh: compiling the game ahead of time into .play/ (once per change of the sources)..." >&2
    if dotnet publish "$root/src/App" -c Release -r linux-x64 -p:PublishAot=true -o "$out" -nologo -v quiet >"$root/.play.log" 2>&1; then
      mv "$root/.play.next" "$stamp"
      return
    fi
    echo "play.sh: NativeAOT did not build (see .play.log; it needs clang and zlib1g-dev): a ReadyToRun build instead." >&2
    rm -rf "$out"
  fi
  echo "play.sh: precompiling the game and its runtime (ReadyToRun) into .play/..." >&2
  # With the runtime in one composite image the generic code over the game's own types is precompiled as well.
  if ! dotnet publish "$root/src/App" -c Release -r linux-x64 --self-contained true -p:PublishReadyToRunComposite=true -o "$out" -nologo -v quiet >"$root/.play.log" 2>&1; then
    cat "$root/.play.log" >&2
    exit 1
  fi
  mv "$root/.play.next" "$stamp"
}

# One build at a time when two starts meet.
exec 9>"$root/.play.lock"
flock 9
if stale; then publish; fi
exec 9>&-
exec "$out/TerraRace" "$@"
