#!/usr/bin/env bash
# Builds everything and runs every test project; prints one "tests: N passed, N failed" line at the end.
# Without a display it starts a virtual screen (Xvfb) so the window tests run, installing it when run as root;
# a null ALSA device lets the audio code open a device and really run.
set -uo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET SDK (dotnet) is required" >&2
  exit 1
fi

scratch=$(mktemp -d)
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then
    kill "$xvfb_pid" 2>/dev/null
    wait "$xvfb_pid" 2>/dev/null
  fi
  rm -rf "$scratch"
}
trap cleanup EXIT

# Installs the virtual screen, software GL and the window's libraries when missing and we may (root, apt-get).
ensure_xvfb() {
  local missing=""
  command -v Xvfb >/dev/null 2>&1 || missing="$missing xvfb"
  command -v xauth >/dev/null 2>&1 || missing="$missing xauth"
  # Software GL, and the X11, GL and ALSA client libraries the window backend loads at run time.
  if command -v dpkg-query >/dev/null 2>&1; then
    local pkg
    for pkg in libgl1-mesa-dri libgl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2; do
      dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "ok installed" || missing="$missing $pkg"
    done
  fi
  [ -z "$missing" ] && return 0
  if [ "$(id -u)" -ne 0 ] || ! command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: missing$missing; install them (as root) for the window tests" >&2
    return 1
  fi
  echo "test.sh: installing$missing"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq </dev/null >"$scratch/apt.log" 2>&1 &&
    apt-get install -y -qq --no-install-recommends $missing </dev/null >>"$scratch/apt.log" 2>&1 || {
      cat "$scratch/apt.log" >&2
      echo "test.sh: could not install$missing" >&2
      return 1
    }
}

# Starts Xvfb on the first free display number and waits until it answers.
start_xvfb() {
  local n
  for n in $(seq 99 140); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >"$scratch/xvfb.log" 2>&1 &
    xvfb_pid=$!
    local i
    for i in $(seq 1 50); do
      # The socket may belong to another run that took the number first: ours must still be alive.
      if [ -e "/tmp/.X11-unix/X$n" ]; then
        sleep 0.2
        if kill -0 "$xvfb_pid" 2>/dev/null; then
          export DISPLAY=":$n"
          return 0
        fi
        break
      fi
      kill -0 "$xvfb_pid" 2>/dev/null || break
      sleep 0.1
    done
    kill "$xvfb_pid" 2>/dev/null
    wait "$xvfb_pid" 2>/dev/null
    xvfb_pid=""
  done
  cat "$scratch/xvfb.log" >&2
  return 1
}

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  if ensure_xvfb && start_xvfb; then
    echo "test.sh: virtual screen on $DISPLAY"
  else
    echo "test.sh: no display could be started; window tests will be skipped" >&2
  fi
fi

# A default ALSA device that discards sound, for this run alone.
if [ -f /usr/share/alsa/alsa.conf ]; then
  printf 'pcm.!default { type null }\n' >"$scratch/asound.conf"
  export ALSA_CONFIG_PATH="/usr/share/alsa/alsa.conf:$scratch/asound.conf"
fi

dotnet restore Tessaline.slnx </dev/null || { echo "test.sh: restore failed" >&2; exit 1; }
dotnet build Tessaline.slnx -c Release --no-restore -warnaserror </dev/null || { echo "test.sh: build failed" >&2; exit 1; }

passed=0
failed=0
skipped=0
status=0
for project in tests/*/*.csproj; do
  log="$scratch/test.log"
  dotnet test "$project" -c Release --no-build </dev/null 2>&1 | tee "$log"
  rc=${PIPESTATUS[0]}
  line=$(grep -E '(Passed|Failed|Skipped)!.*Total:' "$log" | tail -n 1)
  p=$(sed -nE 's/.*Passed: *([0-9]+).*/\1/p' <<<"$line")
  f=$(sed -nE 's/.*Failed: *([0-9]+).*/\1/p' <<<"$line")
  s=$(sed -nE "s/.*Skipped: *([0-9]+).*/\1/p" <<<"$line")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
  skipped=$((skipped + ${s:-0}))
  if [ "$rc" -ne 0 ] || [ -z "$line" ]; then
    status=1
    [ -z "$line" ] && echo "test.sh: $project reported no results" >&2
  fi
done

if [ "$skipped" -gt 0 ]; then
  echo "tests: $passed passed, $failed failed, $skipped skipped"
else
  echo "tests: $passed passed, $failed failed"
fi
exit $status
