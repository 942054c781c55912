#!/usr/bin/env bash
# Installs the system packages the app and its tests need. Sourced by ./run and ./test.
# As root it installs them with apt-get; otherwise it prints the exact command to run.
set -u

photocard_missing_packages() {
  local missing=()
  ldconfig -p 2>/dev/null | grep -q 'libgtk-3.so.0' || missing+=(libgtk-3-0)
  fc-list 2>/dev/null | grep -qi 'nanum' || missing+=(fonts-nanum)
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
    echo "Installing system packages: $missing" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null 2>&1 || true
    # shellcheck disable=SC2086
    apt-get install -y -qq --no-install-recommends $missing >/dev/null 2>&1 \
      || echo "Could not install: $missing (the app runs without them, with less)" >&2
  else
    echo "Missing system packages: $missing" >&2
    echo "Install them with: sudo apt-get install -y $missing" >&2
  fi
}
