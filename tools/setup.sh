#!/usr/bin/env bash
# Installs the system packages the app and its tests need. Sourced by ./run and ./test.
# As root it installs them with apt-get; otherwise it prints the exact command to run.
# Runs at once take turns: installing (and the callers' builds) happen under one lock.
set -u

# The lock that serialises setup and builds between runs started at the same time.
photocard_lock_file() {
  echo "${XDG_RUNTIME_DIR:-/tmp}/photocard-setup-$(id -u).lock"
}

# Runs "$@" while holding the setup lock (without flock it just runs it).
photocard_locked() {
  if command -v flock >/dev/null 2>&1; then
    flock "$(photocard_lock_file)" "$@"
  else
    "$@"
  fi
}

photocard_missing_packages() {
  local missing=() libraries fonts
  # Whole listings first, then the search: a grep that stops at its first match would break the
  # listing's pipe, and under pipefail that would count as "missing".
  libraries=$(ldconfig -p 2>/dev/null || true)
  fonts=$(fc-list 2>/dev/null || true)
  grep -q 'libgtk-3.so.0' <<<"$libraries" || missing+=(libgtk-3-0)
  grep -qi 'nanum' <<<"$fonts" || missing+=(fonts-nanum)
  command -v ffmpeg >/dev/null 2>&1 || missing+=(ffmpeg)
  if [ "${1:-}" = test ]; then
    command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
  fi
  command -v fc-match >/dev/null 2>&1 || missing+=(fontconfig)
  echo "${missing[@]:-}"
}

photocard_setup() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK is needed: install it (https://dotnet.microsoft.com/download, or your system's dotnet-sdk-10.0 package) and run this again." >&2
    exit 1
  fi
  local missing
  missing=$(photocard_missing_packages "${1:-}")
  [ -z "$missing" ] && return 0
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    photocard_locked bash -c "source '${BASH_SOURCE[0]}'; photocard_install '${1:-}'"
  else
    echo "Missing system packages: $missing" >&2
    echo "Install them with: sudo apt-get install -y $missing" >&2
  fi
}

# Installs what is still missing; called under the lock, so a run that waited finds it done.
photocard_install() {
  local missing
  missing=$(photocard_missing_packages "${1:-}")
  [ -z "$missing" ] && return 0
  echo "Installing system packages: $missing" >&2
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null 2>&1 || true
  # shellcheck disable=SC2086
  apt-get install -y -qq --no-install-recommends $missing >/dev/null 2>&1 \
    || echo "Could not install: $missing (the app runs without them, with less)" >&2
}
