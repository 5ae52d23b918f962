#!/usr/bin/env bash
# Sets up what a fresh Debian machine lacks, builds, and runs every test project.
# Ends with one line of totals over all projects: "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")"

APT_PACKAGES=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxcursor1 libxrandr2
              libxinerama1 libxi6 libxext6 libxrender1 fonts-wqy-microhei)

missing=()
for p in "${APT_PACKAGES[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "Installing: ${missing[*]}"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >/dev/null \
    || { echo "apt-get install failed"; exit 1; }
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet restore Lanternfall.sln || { echo "restore failed"; exit 1; }
dotnet build Lanternfall.sln -c Release --no-restore -warnaserror || { echo "build failed"; exit 1; }

results=$(mktemp -d)

# The game's exit code tells a refused start from a good run.
exe=src/Lanternfall/bin/Release/net10.0/lanternfall
mkdir -p "$results/no-content" "$results/config"
exit_checks=0
XDG_CONFIG_HOME="$results/config" "$exe" --headless --frames 30 --content "$results/no-content" --data-dir "$results/d1" >/dev/null 2>&1 \
  && { echo "a headless start without content exited 0"; exit_checks=1; }
XDG_CONFIG_HOME="$results/config" "$exe" --headless --frames 30 --data-dir "$results/d2" >/dev/null 2>&1 \
  || { echo "a good headless run exited non-zero"; exit_checks=1; }
# A null ALSA device so audio code runs without a sound card.
alsa_conf="$results/asound.conf"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$alsa_conf"

status=$exit_checks
run_tests() {
  local name=$1; shift
  "$@" dotnet test "tests/$name/$name.csproj" -c Release --no-build \
    --logger "trx;LogFileName=$name.trx" --results-directory "$results" || status=1
}
run_tests Engine.Tests env
run_tests Game.Tests env
run_tests Desktop.Tests env ALSA_CONFIG_PATH="$alsa_conf" xvfb-run -a -s "-screen 0 1920x1080x24"

passed=0; failed=0; skipped=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
  passed=$((passed + $(get passed || echo 0)))
  failed=$((failed + $(get failed || echo 0)))
  skipped=$((skipped + $(get notExecuted || echo 0)))
done
[ "$(ls "$results"/*.trx 2>/dev/null | wc -l)" -eq 3 ] || { echo "a test project produced no results"; status=1; }
rm -rf "$results"
echo "$passed passed, $failed failed, $skipped skipped"
[ "$failed" -eq 0 ] && [ $status -eq 0 ]
