#!/usr/bin/env bash
# Scrolls the library grid of every shipped picture (input.txt) with --frame-report and compares the scrolling
# frames with the idle main screen of the same run: medians, the ratio of the medians, and the worst scrolling
# frame against the scrolling median, the scrolling frames over twice it and the generation-0 collections in each
# part. Run from the repository root: bench/library-scroll/run.sh [--fps N]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/../.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
fps="${2:-0}"
[ "${1:-}" = "--fps" ] || fps=0
dotnet build "$root/Tessaline.csproj" -c Release -v q -nologo >/dev/null
run=(dotnet "$root/bin/Release/net10.0/Tessaline.dll" --size 540x960 --fps "$fps" --frames 1800 --input "$here/input.txt"
  --frame-report "$work/frames.csv" --data-dir "$work/data")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}" >/dev/null 2>&1
else
  "${run[@]}" >/dev/null 2>&1
fi
# Frames 61-600 are idle (after the first thumbnails settle); 601-1800 scroll.
awk -F, 'NR > 1 && $1 > 60 && $1 <= 600 { print $2, $3, $4 > "'"$work"'/idle" } NR > 1 && $1 > 600 { print $2, $3, $4 > "'"$work"'/scroll" }' "$work/frames.csv"
median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
for col in 1 2; do
  name=$([ $col = 1 ] && echo cpu_ms || echo frame_ms)
  idle=$(awk -v c=$col '{ print $c }' "$work/idle" | median)
  scroll=$(awk -v c=$col '{ print $c }' "$work/scroll" | median)
  worst=$(awk -v c=$col '{ print $c }' "$work/scroll" | sort -g | tail -1)
  over=$(awk -v c=$col -v s="$scroll" '$c > 2 * s { n++ } END { print n + 0 }' "$work/scroll")
  awk -v n="$name" -v i="$idle" -v s="$scroll" -v w="$worst" -v o="$over" 'BEGIN { printf "%-8s idle median %.3f ms, scrolling median %.3f ms (%.2fx idle), worst scrolling frame %.3f ms (%.2fx its median), %d frames over 2x\n", n, i, s, s / i, w, w / s, o }'
done
awk '{ n += $3 } END { printf "gen-0 collections: %d in the idle frames, ", n }' "$work/idle"
awk '{ n += $3 } END { printf "%d while scrolling\n", n }' "$work/scroll"
