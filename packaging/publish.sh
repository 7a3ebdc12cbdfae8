#!/usr/bin/env bash
# Builds Little Baker for parents to install: a self-contained copy for each system, which needs nothing
# else on the computer (not even .NET).
#
#   packaging/publish.sh                  all of them: linux-x64 win-x64 osx-x64 osx-arm64
#   packaging/publish.sh linux-x64        only the ones named
#
# Into dist/ (or the folder DIST names):
#   linux-x64/   game/ (the program and its content), icons/, little-baker.desktop, install.sh
#   win-x64/     LittleBaker/ (LittleBaker.exe and its content: copy the folder anywhere and start the exe)
#   osx-*/       Little Baker.app (drag it into Applications)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

publish() {
    dotnet publish src/desktop/LittleBaker.Desktop.csproj -c Release -r "$1" --self-contained \
        -p:DebugType=none -p:GenerateDocumentationFile=false -o "$2" -v quiet
    # The native libraries come with their debuggers' symbols, which a player never needs.
    find "$2" -name "*.pdb" -delete
}

for rid in "${rids[@]}"; do
    out="${DIST:-dist}/$rid"
    rm -rf "$out"
    case "$rid" in
        linux-*)
            publish "$rid" "$out/game"
            mkdir -p "$out/icons"
            cp packaging/icons/little-baker-*.png "$out/icons/"
            cp packaging/linux/little-baker.desktop packaging/linux/install.sh "$out/"
            ;;
        win-*)
            publish "$rid" "$out/LittleBaker"
            ;;
        osx-*)
            app="$out/Little Baker.app/Contents"
            publish "$rid" "$app/MacOS"
            mkdir -p "$app/Resources"
            cp packaging/macos/Info.plist "$app/"
            cp packaging/macos/LittleBaker.icns "$app/Resources/"
            ;;
        *)
            echo "error: unknown system $rid (linux-x64, win-x64, osx-x64 or osx-arm64)" >&2
            exit 1
            ;;
    esac
    echo "$rid -> $out"
done
