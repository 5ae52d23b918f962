#!/usr/bin/env bash
# Builds and starts the game. Options:
#   --xvfb                run in a virtual display (for a scripted look without a screen)
#   any other options are passed to the game (see ./run.sh --help)
# Paths in the options (--screenshot, --data-dir, --content) are taken from the folder it is called from.
set -euo pipefail
caller=$PWD
cd "$(dirname "$0")"
repo=$PWD
use_xvfb=0
args=()
for a in "$@"; do
  if [ "$a" = "--xvfb" ]; then use_xvfb=1; else args+=("$a"); fi
done

need=()
command -v dotnet >/dev/null || { echo "dotnet (the .NET 10 SDK) is required"; exit 1; }
for p in libgl1 libgl1-mesa-dri fonts-wqy-microhei; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || need+=("$p")
done
[ $use_xvfb -eq 1 ] && { command -v xvfb-run >/dev/null || need+=(xvfb xauth); }
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  echo "Installing: ${need[*]}"
  $SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
exe="$repo/src/Lanternfall/bin/Release/net10.0/lanternfall"
# Build only when a source or project file changed since the last build made here.
stamp="$repo/src/Lanternfall/bin/Release/net10.0/.run-build-stamp"
if [ ! -x "$exe" ] || [ ! -f "$stamp" ] || [ -n "$(find src Directory.Build.props -newer "$stamp" -type f \
     -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]; then
  dotnet build src/Lanternfall/Lanternfall.csproj -c Release -v quiet -nologo >/dev/null || {
    dotnet build src/Lanternfall/Lanternfall.csproj -c Release; exit 1; }
  touch "$stamp"
fi

is_headless=0
for a in ${args[@]+"${args[@]}"}; do
  case "$a" in
    --help|-h)
      echo "Usage: ./run.sh [--xvfb] [options]"
      echo "  --xvfb              run in a virtual display (xvfb-run), for a screenshot without a screen"
      echo
      exec "$exe" --help ;;
    --headless|--check-content) is_headless=1 ;;
  esac
done

cd "$caller"

if [ $use_xvfb -eq 1 ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$exe" ${args[@]+"${args[@]}"}
fi
if [ $is_headless -eq 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "No display found (DISPLAY and WAYLAND_DISPLAY are unset). Use ./run.sh --xvfb, or --headless." >&2
  exit 2
fi
exec "$exe" ${args[@]+"${args[@]}"}
