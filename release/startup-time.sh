#!/usr/bin/env bash
# Start-up time of the game to its first frame, ready-to-run release against `dotnet run`, side by side.
#
#   release/startup-time.sh RELEASE_FOLDER [RUNS]
#
# Each run opens the window, draws the first frame of level 1's start screen and exits (--frames 1); the
# time is the wall clock of the whole command, so `dotnet run` includes its up-to-date check of the build
# (the build itself is made once before the runs). Needs a display; under none, run it in xvfb-run. Prints
# the median and the range of RUNS runs (default 5) of each, and of the Debug build started directly.
set -euo pipefail
cd "$(dirname "$0")/.."
release=${1:?usage: release/startup-time.sh RELEASE_FOLDER [RUNS]}
runs=${2:-5}
prefs=$(mktemp -d)
trap 'rm -rf "$prefs"' EXIT
dotnet build game -v quiet -nologo >/dev/null

measure() {
  local label=$1; shift
  local times=()
  for _ in $(seq "$runs"); do
    rm -f "$prefs"/*
    local start end
    start=$(date +%s.%N)
    "$@" --frames 1 --prefs "$prefs/prefs.json" >/dev/null 2>&1
    end=$(date +%s.%N)
    times+=("$(awk -v a="$start" -v b="$end" 'BEGIN { print b - a }')")
  done
  printf '%s\n' "${times[@]}" | sort -n | awk -v label="$label" '{ t[NR] = $1 } END { printf "%-28s median %.2f s  (%.2f to %.2f s over %d runs)\n", label, t[int((NR + 1) / 2)], t[1], t[NR], NR }'
}

measure "ready-to-run release" "$release/tetherfall"
measure "dotnet run --project game" dotnet run --project game --no-launch-profile --
# The same Debug build `dotnet run` starts, without its up-to-date check: what compiling as it goes costs.
measure "the dotnet run build, direct" dotnet game/bin/Debug/net10.0/tetherfall.dll
