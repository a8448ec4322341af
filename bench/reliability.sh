#!/usr/bin/env bash
# The long reliability suite: 100,000 variants of the shipped level files through the parser, 1,000 kill -9s of the
# game while it colours and saves, corrupt and foreign saves at start, malformed scene data, settings and input
# scripts, and a 10-minute soak of random play in the window on the largest picture. ./test.sh runs the same tests
# in short form. Needs a display for the soak: without one, run it under
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/reliability.sh
# Sizes can be changed: FUZZ=... KILLS=... SOAK_FRAMES=... bench/reliability.sh
set -uo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export TESSALINE_FUZZ_CASES="${FUZZ:-100000}"
export TESSALINE_KILLS="${KILLS:-1000}"
export TESSALINE_SOAK_FRAMES="${SOAK_FRAMES:-36000}"
report=$(mktemp)
export TESSALINE_RELIABILITY_REPORT="$report"
scratch=$(mktemp -d)
trap 'rm -rf "$scratch" "$report"' EXIT

# A default ALSA device that discards sound, as ./test.sh sets up.
if [ -f /usr/share/alsa/alsa.conf ]; then
  printf 'pcm.!default { type null }\n' >"$scratch/asound.conf"
  export ALSA_CONFIG_PATH="/usr/share/alsa/alsa.conf:$scratch/asound.conf"
fi

dotnet build Tessaline.slnx -c Release -warnaserror </dev/null >"$scratch/build.log" 2>&1 || { cat "$scratch/build.log"; exit 1; }

status=0
run() {
  local project=$1 filter=$2
  dotnet test "$project" -c Release --no-build --filter "$filter" </dev/null >"$scratch/test.log" 2>&1
  local rc=$?
  grep -E '(Passed|Failed|Skipped)!' "$scratch/test.log"
  if [ $rc -ne 0 ]; then
    grep -E '^\s+Failed |Error Message' -A4 "$scratch/test.log" >&2
    status=1
  fi
}

started=$(date +%s)
run tests/Tessaline.Tests "FullyQualifiedName~ShippedLevelFuzzTests|FullyQualifiedName~SaveFileFaultTests|FullyQualifiedName~CurrencySaveFaultTests|FullyQualifiedName~GameManagerFaultTests|FullyQualifiedName~MalformedDataTests"
run tests/Window.Tests "FullyQualifiedName~KillTests|FullyQualifiedName~CorruptSaveTests|FullyQualifiedName~StartFailureTests|FullyQualifiedName~InputScriptTests|FullyQualifiedName~ExecutableTests"
if [ -n "${DISPLAY:-}" ]; then
  run tests/Window.Tests "FullyQualifiedName~SoakTests"
else
  echo "reliability.sh: no display; the soak was not run (see the head of this script)" >&2
  status=1
fi

echo
echo "reliability figures ($(date -u +%Y-%m-%d), $(( $(date +%s) - started )) s):"
cat "$report"
exit $status
