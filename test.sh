#!/usr/bin/env bash
# Builds everything and runs every test project; prints one "tests: N passed, N failed" line at the end.
set -uo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET SDK (dotnet) is required" >&2
  exit 1
fi

dotnet restore Tessaline.slnx || { echo "test.sh: restore failed" >&2; exit 1; }
dotnet build Tessaline.slnx -c Release --no-restore -warnaserror || { echo "test.sh: build failed" >&2; exit 1; }

passed=0
failed=0
status=0
for project in tests/*/*.csproj; do
  log=$(mktemp)
  dotnet test "$project" -c Release --no-build 2>&1 | tee "$log"
  rc=${PIPESTATUS[0]}
  line=$(grep -E '(Passed|Failed)!.*Total:' "$log" | tail -n 1)
  p=$(sed -nE 's/.*Passed: *([0-9]+).*/\1/p' <<<"$line")
  f=$(sed -nE 's/.*Failed: *([0-9]+).*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
  if [ "$rc" -ne 0 ] || [ -z "$line" ]; then
    status=1
    [ -z "$line" ] && echo "test.sh: $project reported no results" >&2
  fi
  rm -f "$log"
done

echo "tests: $passed passed, $failed failed"
exit $status
