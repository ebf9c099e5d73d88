#!/usr/bin/env bash
# Idle cost of one window on each static screen under software rendering (Mesa llvmpipe on Xvfb):
# the whole process and its main thread, in % of one core, over a few seconds after the screen settles.
# Usage: bench/desktop/idle-cpu.sh [seconds]   (build first: dotnet build Zorblat.slnx -c Release)
set -euo pipefail
cd "$(dirname "$0")/../.."
secs=${1:-8}
exe=src/Zorblat.Desktop/bin/Release/net10.0/zorblat.dll
tick=$(getconf CLK_TCK)
display=":$((RANDOM % 20000 + 5000))"
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1
cpu() { awk '{print $14+$15}' "$1"; }
measure() {
  local label=$1; shift
  local data; data=$(mktemp -d)
  DISPLAY=$display LIBGL_ALWAYS_SOFTWARE=1 dotnet "$exe" --data-dir "$data" "$@" >"$data/out.txt" 2>&1 &
  local pid=$!
  sleep 5
  local p0 m0 p1 m1
  p0=$(cpu /proc/$pid/stat); m0=$(cpu /proc/$pid/task/$pid/stat)
  sleep "$secs"
  p1=$(cpu /proc/$pid/stat); m1=$(cpu /proc/$pid/task/$pid/stat)
  kill "$pid"; wait "$pid" 2>/dev/null || true
  awk -v l="$label" -v p=$((p1 - p0)) -v m=$((m1 - m0)) -v t="$tick" -v s="$secs" \
    'BEGIN { printf "%-12s process %5.1f %%   main thread %5.1f %%\n", l, 100*p/t/s, 100*m/t/s }'
  rm -rf "$data"
}
measure news
measure main --start-screen main
measure lobby --start-screen lobby
measure decks --start-screen decks
measure puzzle --scene SinglePlayer
