#!/usr/bin/env bash
# Installs the system packages Ashgrove needs when they are missing (Debian/Ubuntu).
set -euo pipefail

packages=(liblua5.3-0 lua5.3 fonts-droid-fallback xvfb xauth
          libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6
          nginx-light varnish curl zlib1g xdotool xclip xdg-utils
          librsvg2-bin desktop-file-utils groff-base)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  # nginx and varnish are only used by tests, on demand; do not leave the distribution's default services running.
  for service in nginx varnish varnishncsa; do
    if command -v systemctl >/dev/null 2>&1; then $sudo systemctl disable --now "$service" >/dev/null 2>&1 || true; fi
    $sudo service "$service" stop >/dev/null 2>&1 || true
  done
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK is required (https://dotnet.microsoft.com/download) — install it and run again" >&2
  exit 1
fi
