#!/usr/bin/env bash
# Runs the whole test suite on a fresh machine: installs what the window tests need, then dotnet test.
set -euo pipefail
cd "$(dirname "$0")/.."

# The window tests run the real desktop program under Xvfb. Raylib's GLFW opens these X and OpenGL libraries
# at run time (checked by tracing a run of the window), so a fresh Debian lacks them without failing to link.
# xdotool taps the window of a game run as its own process; ss (iproute2) tells who listens on a port.
packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libx11-xcb1 libxcursor1 libxext6 libxfixes3
          libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1 libasound2 xdotool iproute2)
need=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || need+=("$p")
  done
elif ! command -v Xvfb >/dev/null 2>&1; then
  echo "test.sh: not a Debian system; install Xvfb and OpenGL/X11 libraries yourself or the window tests fail" >&2
fi
if [ ${#need[@]} -gt 0 ]; then
  echo "test.sh: installing ${need[*]}" >&2
  if [ "$(id -u)" = 0 ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  elif command -v sudo >/dev/null 2>&1; then
    sudo apt-get update -qq >/dev/null
    sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "test.sh: missing ${need[*]} and no way to install them; the window tests will fail" >&2
  fi
fi

dotnet build Phalanx.slnx -c Release -nologo -v q
dotnet test Phalanx.slnx -c Release --no-build -nologo "$@"

# Each battle benchmark once, briefly, so the scenarios keep working; the figures come from longer runs.
# "render" draws in a window; without a display it runs itself under xvfb-run (from the xvfb package above).
for scenario in standard melee sweep render; do
  dotnet run -c Release --no-build --project bench/Phalanx.Bench -- "$scenario" --frames 20
done
dotnet run -c Release --no-build --project bench/Phalanx.Bench -- play --seeds 1
