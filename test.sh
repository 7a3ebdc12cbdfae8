#!/usr/bin/env bash
# Builds Little Baker and runs every test project, side by side. The window tests open the real game, each
# on a virtual X display of its own (Xvfb) that the test starts; what that needs is installed first when it
# is missing.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# Xvfb, xdotool and xprop for the window tests, libXdamage for their count of the frames shown, and openbox
# for those of kiosk mode on a managed desktop; Mesa's software OpenGL and the X libraries that MonoGame's SDL
# opens. MonoGame brings its own SDL and OpenAL Soft, and the game its own Skia, which needs no fontconfig.
packages=(xvfb xdotool x11-utils libxdamage1 openbox libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxext6 libxcursor1 libxi6 libxrandr2
    # What packaging/publish.sh builds the release files with, and what the tests of those files look with.
    dpkg lintian nsis llvm zip unzip appstream desktop-file-utils vorbis-tools binutils p7zip-full)

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
    for p in "${packages[@]}"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
    done
fi
if ((${#missing[@]})); then
    echo "Installing what the window tests need: ${missing[*]}"
    if [[ $(id -u) -eq 0 ]]; then sudo=(); elif command -v sudo >/dev/null 2>&1; then sudo=(sudo); else
        echo "error: not root and no sudo; install these first: ${missing[*]}" >&2
        exit 1
    fi
    "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -q
    "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
fi
for tool in Xvfb xdotool xprop dotnet; do
    command -v "$tool" >/dev/null 2>&1 || { echo "error: $tool is needed to run the tests" >&2; exit 1; }
done

dotnet build LittleBaker.sln
exec dotnet test LittleBaker.sln --no-build
