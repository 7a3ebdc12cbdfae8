#!/usr/bin/env bash
# Builds the files a parent downloads, for one version of Little Baker (the desktop project's <Version>):
#
#   packaging/publish.sh                  all of them
#   packaging/publish.sh linux macos      only the systems named: linux, windows, macos
#   packaging/publish.sh --quick ...      the same files packed with little compression and not checked by
#                                         lintian, for the tests that look inside them
#
# Into dist/ (or the folder DIST names), each build self-contained (nothing else to install, not even .NET)
# and compiled ahead (ReadyToRun):
#   little-baker-VERSION-linux-x64.tar.gz      the game, its icons, menu entry and man page, and install.sh
#   little-baker_VERSION_amd64.deb             the same for Debian and Ubuntu: installed under /usr
#   LittleBaker-VERSION-windows-x64.zip        the game's folder: unpack anywhere, start LittleBaker.exe
#   LittleBaker-VERSION-windows-x64-setup.exe  installs for the one user, no administrator needed
#   LittleBaker-VERSION-macos.zip              Little Baker.app, for Intel and Apple silicon alike
#
# It runs on Linux with the .NET SDK; every other tool it needs comes from Debian's packages, and it names
# the package of each one that is missing.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

quick=false
systems=()
for arg in "$@"; do
    if [[ "$arg" == --quick ]]; then quick=true; else systems+=("$arg"); fi
done
((${#systems[@]})) || systems=(linux windows macos)
for system in "${systems[@]}"; do
    case "$system" in
        linux | windows | macos) ;;
        *) echo "error: unknown system \"$system\" (linux, windows or macos)" >&2; exit 1 ;;
    esac
done
wants() { [[ " ${systems[*]} " == *" $1 "* ]]; }

# ---- the tools, each with the Debian package that brings it ----
missing=()
need() { command -v "$1" >/dev/null 2>&1 || missing+=("$1 (sudo apt install $2)"); }
need dotnet "the .NET 10 SDK: dotnet-sdk-10.0"
need oggenc vorbis-tools
if wants linux; then
    need strip binutils
    need dpkg-deb dpkg
    $quick || need lintian lintian
    need appstreamcli appstream
    need desktop-file-validate desktop-file-utils
    need gzip gzip
fi
if wants windows; then
    need makensis nsis
    need zip zip
fi
if wants macos; then
    # Debian's llvm names it with its version, llvm-lipo-14; any version serves.
    lipo=$(command -v llvm-lipo || compgen -c llvm-lipo- | sort -V | tail -1 || true)
    [[ -n "$lipo" ]] || missing+=("llvm-lipo (sudo apt install llvm)")
    need zip zip
fi
if ((${#missing[@]})); then
    echo "error: publish.sh needs tools that are not installed:" >&2
    printf '  %s\n' "${missing[@]}" >&2
    exit 1
fi

version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' src/desktop/LittleBaker.Desktop.csproj | head -1)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "error: the desktop project's <Version> \"$version\" is not a plain version like 1.2.3" >&2; exit 1; }
# The release's date is its last commit's, so that building the same commit again gives the same files.
epoch=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
day=$(date -u -d "@$epoch" +%F)
year=$(date -u -d "@$epoch" +%Y)
rfcdate=$(date -u -R -d "@$epoch")
copyright="Copyright © $year the makers of Little Baker"

dist=$(mkdir -p "${DIST:-dist}" && cd "${DIST:-dist}" && pwd)
work="$dist/.work"
rm -rf "$work"
mkdir -p "$work"
trap 'rm -rf "$work"' EXIT

fill() { # template -> file, with the version, the date and the copyright written in
    sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$day|g" -e "s|@RFCDATE@|$rfcdate|g" -e "s|@YEAR@|$year|g" -e "s|@COPYRIGHT@|$copyright|g" "$1" > "$2"
}

# publish RID FOLDER [APPHOST_FOLDER]: the game, self-contained and compiled ahead for one system.
publish() {
    local rid=$1 out=$2
    local extra=()
    [[ -n "${3:-}" ]] && extra=(-p:AppHostFolder="$3")
    echo "building $rid"
    dotnet publish src/desktop/LittleBaker.Desktop.csproj -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false "${extra[@]}" -o "$out" -v quiet -nologo
    # The native libraries come with their debuggers' symbols, which a player never needs.
    find "$out" -name "*.pdb" -delete
    # The music ships as Ogg Vorbis, a thirteenth of the WAV that tools/soundgen writes; the game plays either.
    rm "$out/scenes/audio/Music.wav"
    cp "$work/Music.ogg" "$out/scenes/audio/Music.ogg"
}

# Encoded once, with a fixed stream number, so every build carries the same file.
oggenc --quiet --quality 6 --serial 1 --output "$work/Music.ogg" scenes/audio/Music.wav

size() { du -h "$1" | cut -f1; }

# How hard each archive is packed: a download as small as it gets, or (--quick) one written fast.
if $quick; then
    gzip_level=1 deb_compression=(-Zgzip -z1) zip_level=-1 nsis_compression=-DQUICK
else
    gzip_level=9 deb_compression=(-Zxz) zip_level=-9 nsis_compression=
fi

# ---- Linux ----
if wants linux; then
    name="little-baker-$version"
    folder="$work/linux/$name"
    publish linux-x64 "$folder/game"
    # Some native libraries come with their builders' symbols, which only a debugger reads.
    strip --strip-unneeded "$folder"/game/*.so*
    mkdir -p "$folder/icons"
    for png in packaging/icons/little-baker-*.png; do
        n=${png##*-}
        cp "$png" "$folder/icons/org.littlebaker.LittleBaker-$n"
    done
    cp packaging/icon.svg "$folder/icons/org.littlebaker.LittleBaker.svg"
    cp packaging/linux/org.littlebaker.LittleBaker.desktop packaging/linux/install.sh packaging/linux/settings.example.json "$folder/"
    fill packaging/linux/org.littlebaker.LittleBaker.metainfo.xml "$folder/org.littlebaker.LittleBaker.metainfo.xml"
    fill packaging/linux/little-baker.6 "$folder/little-baker.6"
    desktop-file-validate "$folder/org.littlebaker.LittleBaker.desktop"
    appstreamcli validate --no-net --explain "$folder/org.littlebaker.LittleBaker.metainfo.xml" >/dev/null \
        || { appstreamcli validate --no-net --explain "$folder/org.littlebaker.LittleBaker.metainfo.xml" >&2; exit 1; }
    tarball="$dist/$name-linux-x64.tar.gz"
    tar --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner -C "$work/linux" -cf - "$name" | gzip -n "-$gzip_level" > "$tarball"
    echo "$(size "$tarball")  $tarball"

    # The .deb: the same game under /usr for every user of the computer.
    deb="$work/deb"
    lib="$deb/usr/lib/little-baker"
    mkdir -p "$deb/DEBIAN" "$lib" "$deb/usr/games" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
        "$deb/usr/share/man/man6" "$deb/usr/share/doc/little-baker" "$deb/usr/share/icons/hicolor/scalable/apps"
    cp -R "$folder/game/." "$lib/"
    ln -s ../lib/little-baker/LittleBaker "$deb/usr/games/little-baker"
    cp "$folder/org.littlebaker.LittleBaker.desktop" "$deb/usr/share/applications/"
    cp "$folder/org.littlebaker.LittleBaker.metainfo.xml" "$deb/usr/share/metainfo/"
    for png in "$folder"/icons/*.png; do
        n=${png##*-}
        n=${n%.png}
        mkdir -p "$deb/usr/share/icons/hicolor/${n}x${n}/apps"
        cp "$png" "$deb/usr/share/icons/hicolor/${n}x${n}/apps/org.littlebaker.LittleBaker.png"
    done
    cp "$folder/icons/org.littlebaker.LittleBaker.svg" "$deb/usr/share/icons/hicolor/scalable/apps/"
    gzip -9n < "$folder/little-baker.6" > "$deb/usr/share/man/man6/little-baker.6.gz"
    fill packaging/linux/debian/copyright "$deb/usr/share/doc/little-baker/copyright"
    fill packaging/linux/debian/changelog "$work/changelog"
    gzip -9n < "$work/changelog" > "$deb/usr/share/doc/little-baker/changelog.gz"
    cp packaging/linux/settings.example.json "$deb/usr/share/doc/little-baker/"
    mkdir -p "$deb/usr/share/lintian/overrides"
    cp packaging/linux/debian/lintian-overrides "$deb/usr/share/lintian/overrides/little-baker"
    # What the package holds: folders and programs open to all, everything else readable by all.
    find "$deb" -type d -exec chmod 755 {} +
    find "$deb" -type f -exec chmod 644 {} +
    chmod 755 "$lib/LittleBaker"
    size_kb=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
    sed -e "s|@VERSION@|$version|g" -e "s|@SIZE_KB@|$size_kb|g" packaging/linux/debian/control > "$deb/DEBIAN/control"
    (cd "$deb" && find usr -type f -print0 | sort -z | xargs -0 md5sum > DEBIAN/md5sums)
    chmod 644 "$deb/DEBIAN/control" "$deb/DEBIAN/md5sums"
    find "$deb" -exec touch -h -d "@$epoch" {} +
    package="$dist/little-baker_${version}_amd64.deb"
    SOURCE_DATE_EPOCH=$epoch dpkg-deb --root-owner-group "${deb_compression[@]}" --build "$deb" "$package" >/dev/null
    # The package must pass Debian's own check with no error; what it says besides is shown.
    $quick || lintian --fail-on error --profile debian "$package"
    echo "$(size "$package")  $package"
fi

# ---- Windows ----
if wants windows; then
    folder="$work/windows/LittleBaker"
    publish win-x64 "$folder"
    archive="$dist/LittleBaker-$version-windows-x64.zip"
    rm -f "$archive"
    (cd "$work/windows" && find LittleBaker -exec touch -h -d "@$epoch" {} + && zip -q -r "$zip_level" -X "$archive" LittleBaker)
    echo "$(size "$archive")  $archive"

    installer="$dist/LittleBaker-$version-windows-x64-setup.exe"
    makensis -V2 -INPUTCHARSET UTF8 $nsis_compression \
        -DVERSION="$version" -DSOURCE="$folder" -DOUTFILE="$installer" -DICON="$repo/src/desktop/Icon.ico" \
        -DCOPYRIGHT="$copyright" -DSIZE_KB="$(du -sk "$folder" | cut -f1)" packaging/windows/installer.nsi
    echo "$(size "$installer")  $installer"
fi

# ---- macOS ----
if wants macos; then
    # One app for Intel and Apple silicon. The program's code is compiled ahead for each processor, so each
    # keeps its own runtime, in Contents/MacOS/x64 and Contents/MacOS/arm64; the one launcher, merged from
    # both, starts the one that fits the Mac it runs on. The content, the same for both, is in Resources.
    app="$work/macos/Little Baker.app/Contents"
    mkdir -p "$app/MacOS" "$app/Resources"
    for arch in x64 arm64; do
        publish "osx-$arch" "$app/MacOS/$arch" "$arch"
    done
    diff -r "$app/MacOS/x64/scenes" "$app/MacOS/arm64/scenes" >/dev/null || { echo "error: the two macOS builds' content differs" >&2; exit 1; }
    mv "$app/MacOS/arm64/scenes" "$app/Resources/scenes"
    rm -rf "$app/MacOS/x64/scenes"
    # The libraries that come for both processors in one file (SDL, OpenAL, Skia) keep only their own
    # processor's half in each folder: the other half would never run there.
    for arch in x64 arm64; do
        slice=$([[ $arch == x64 ]] && echo x86_64 || echo arm64)
        for native in "$app/MacOS/$arch"/*.dylib; do
            if "$lipo" -info "$native" | grep -q "^Architectures in the fat file"; then
                "$lipo" "$native" -thin "$slice" -output "$native.thin"
                mv "$native.thin" "$native"
            fi
        done
    done
    "$lipo" -create "$app/MacOS/x64/LittleBaker" "$app/MacOS/arm64/LittleBaker" -output "$app/MacOS/LittleBaker"
    rm "$app/MacOS/x64/LittleBaker" "$app/MacOS/arm64/LittleBaker"
    chmod 755 "$app/MacOS/LittleBaker"
    fill packaging/macos/Info.plist "$app/Info.plist"
    printf 'APPL????' > "$app/PkgInfo"
    cp packaging/macos/LittleBaker.icns "$app/Resources/"
    archive="$dist/LittleBaker-$version-macos.zip"
    rm -f "$archive"
    (cd "$work/macos" && find "Little Baker.app" -exec touch -h -d "@$epoch" {} + && zip -q -r -y "$zip_level" -X "$archive" "Little Baker.app")
    echo "$(size "$archive")  $archive"
fi
