#!/usr/bin/env bash
# Builds every package of the game into artifacts/packages/, each beside a .sha256 file:
#   threefold_VERSION_amd64.deb              Debian and Ubuntu
#   threefold-VERSION-linux-x64.tar.gz       the Linux folder (install-desktop-entry.sh inside)
#   Threefold-VERSION-windows-x64.zip        the Windows folder
#   Threefold-VERSION-macos-arm64.zip        the macOS application, Apple silicon
#   Threefold-VERSION-macos-x64.zip          the macOS application, Intel
# The Debian tools it needs are installed when missing (apt-get, as root). See --help.
set -euo pipefail

cd "$(dirname "$0")/.."
root=$(pwd)
out=$root/artifacts/packages
work=$root/artifacts/package-work
helper=$root/tools/packaging.py
project=src/Threefold.Desktop
id=org.threefold.Threefold
sizes=(16 32 48 64 128 256 512)
all_targets=(linux windows macos)

usage() {
    cat <<EOF
Usage: tools/package.sh [linux] [windows] [macos]

Builds the packages of the named systems (all three when none is named) into
artifacts/packages/, each with a SHA-256 file. Needs the .NET SDK; the Debian packages
librsvg2-bin, dpkg-dev, desktop-file-utils, appstream and python3 (and for Linux the native
compiler's clang, lld and zlib1g-dev) are installed when missing.
EOF
}

targets=()
for arg in "$@"; do
    case $arg in
        -h | --help) usage; exit 0 ;;
        linux | windows | macos) targets+=("$arg") ;;
        *) echo "package.sh: unknown argument '$arg' (see --help)" >&2; exit 2 ;;
    esac
done
[[ ${#targets[@]} -eq 0 ]] && targets=("${all_targets[@]}")
wants() { [[ " ${targets[*]} " == *" $1 "* ]]; }

note() { echo "package: $*"; }
fail() { echo "package: $*" >&2; exit 1; }

# ---- tools --------------------------------------------------------------------------------

need_tools() {
    local missing=() pair
    for pair in rsvg-convert:librsvg2-bin dpkg-deb:dpkg dpkg-shlibdeps:dpkg-dev \
                desktop-file-validate:desktop-file-utils appstreamcli:appstream python3:python3; do
        command -v "${pair%%:*}" >/dev/null 2>&1 || missing+=("${pair#*:}")
    done
    # The native Linux build's compiler and linker.
    if wants linux; then
        command -v clang >/dev/null 2>&1 || missing+=(clang)
        command -v ld.lld >/dev/null 2>&1 || missing+=(lld)
        [[ -e /usr/include/zlib.h ]] || missing+=(zlib1g-dev)
    fi
    [[ ${#missing[@]} -eq 0 ]] && return
    [[ $(id -u) -eq 0 ]] || fail "needs the Debian packages ${missing[*]} (apt-get install ${missing[*]})"
    note "installing ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}
need_tools
command -v dotnet >/dev/null 2>&1 || fail "needs the .NET 10 SDK (dotnet) on PATH"

# The one version, from Directory.Build.props.
version=$(dotnet msbuild "$project" -getProperty:Version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "the version in Directory.Build.props is '$version', not N.N.N"
note "Threefold $version: ${targets[*]}"

rm -rf "$work"
mkdir -p "$work" "$out"

# ---- publishing ---------------------------------------------------------------------------

# The Linux build is the README's release build, whatever that is (the project decides how it
# is compiled); this is the one place that makes it.
publish_linux() {
    dotnet publish "$project" -c Release -r linux-x64 -o "$1" -nologo -v quiet
}

# Windows and macOS: self-contained ReadyToRun (a native build for them cannot be made here).
publish_ready_to_run() {
    local rid=$1 dir=$2
    shift 2
    dotnet publish "$project" -c Release -r "$rid" -o "$dir" -nologo -v quiet \
        -p:PublishAot=false -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:SelfContained=true "$@"
}

# ---- icons: one drawing, every size --------------------------------------------------------

icons=$work/icons
for size in "${sizes[@]}"; do
    mkdir -p "$icons/${size}x$size"
    rsvg-convert -w "$size" -h "$size" "$project/packaging/threefold.svg" -o "$icons/${size}x$size/threefold.png"
done
# The window's own icon in every package is drawn from the same source.
window_icon=$icons/256x256/threefold.png

# Programs and libraries 755, everything else 644, whatever the SDK's packs brought along
# (their notices come marked executable, their libraries unreadable to others).
normalise_modes() {
    find "$1" -type d -exec chmod 755 {} +
    find "$1" -type f -exec chmod 644 {} +
    local f
    while IFS= read -r -d '' f; do
        case $(head -c 4 "$f" | od -An -tx1 | tr -d ' \n') in
            7f454c46 | cffaedfe | cafebabe) chmod 755 "$f" ;;
        esac
    done < <(find "$1" -type f \( -name '*.so' -o -name '*.dylib' -o ! -name '*.*' \) -print0)
    [[ ! -f $1/install-desktop-entry.sh ]] || chmod 755 "$1/install-desktop-entry.sh"
}

built=()
checksum() {
    (cd "$out" && sha256sum "$1" >"$1.sha256")
    built+=("$1")
    note "built artifacts/packages/$1 ($(du -h "$out/$1" | cut -f1))"
}

# ---- Linux: the folder and the .deb --------------------------------------------------------

desktop_entry() { # the entry with the given Exec line
    sed -e "s|^Exec=.*|Exec=$1|" "$project/packaging/$id.desktop"
}

build_linux() {
    local name=threefold-$version
    local folder=$work/linux/$name
    note "publishing linux-x64"
    publish_linux "$folder"
    [[ -f $folder/libraylib.so ]] || fail "the linux-x64 build has no libraylib.so"
    cp "$window_icon" "$folder/Resources/Icon/threefold.png"
    cp "$window_icon" "$folder/threefold.png"
    for size in "${sizes[@]}"; do
        mkdir -p "$folder/icons/${size}x$size"
        cp "$icons/${size}x$size/threefold.png" "$folder/icons/${size}x$size/"
    done
    normalise_modes "$folder"
    tar -C "$work/linux" --owner=0 --group=0 --sort=name -czf "$out/$name-linux-x64.tar.gz" "$name"
    checksum "$name-linux-x64.tar.gz"

    local deb=$work/deb
    mkdir -p "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
             "$deb/usr/share/doc/threefold" "$deb/DEBIAN"
    cp -a "$folder" "$deb/opt/threefold"
    # In /opt the folder is the system's: the menu entry and icons come with the package.
    rm -rf "$deb/opt/threefold/install-desktop-entry.sh" "$deb/opt/threefold/$id.desktop" \
           "$deb/opt/threefold/threefold.png" "$deb/opt/threefold/icons"
    ln -s ../../opt/threefold/Threefold "$deb/usr/bin/threefold"
    desktop_entry threefold >"$deb/usr/share/applications/$id.desktop"
    desktop-file-validate "$deb/usr/share/applications/$id.desktop"
    for size in "${sizes[@]}"; do
        mkdir -p "$deb/usr/share/icons/hicolor/${size}x$size/apps"
        cp "$icons/${size}x$size/threefold.png" "$deb/usr/share/icons/hicolor/${size}x$size/apps/"
    done
    metainfo >"$deb/usr/share/metainfo/$id.metainfo.xml"
    appstreamcli validate --no-net --explain "$deb/usr/share/metainfo/$id.metainfo.xml" >"$work/appstream.log" 2>&1 ||
        { cat "$work/appstream.log" >&2; fail "the AppStream metainfo does not validate"; }
    copyright >"$deb/usr/share/doc/threefold/copyright"

    # What the programs link against, as dpkg-shlibdeps finds it, and what the drawing library
    # opens itself at run time, which no tool can see: OpenGL, the X11 libraries and the sound system.
    # (The runtime's tracing provider is left out: the runtime loads it only where LTTng is installed.)
    local elves=() f
    while IFS= read -r -d '' f; do
        [[ $f == */libcoreclrtraceptprovider.so ]] && continue
        if [[ $(head -c 4 "$f" | od -An -tx1 | tr -d ' \n') == 7f454c46 ]]; then elves+=("$f"); fi
    done < <(find "$deb/opt/threefold" -type f -print0)
    mkdir -p "$work/shlibs/debian"
    printf 'Source: threefold\n\nPackage: threefold\nArchitecture: amd64\n' >"$work/shlibs/debian/control"
    local linked
    linked=$(cd "$work/shlibs" && dpkg-shlibdeps -O --warnings=0 -l"$deb/opt/threefold" "${elves[@]}" 2>"$work/shlibdeps.log" | sed -n 's/^shlibs:Depends=//p')
    [[ -n $linked ]] || { cat "$work/shlibdeps.log" >&2; fail "dpkg-shlibdeps found no libraries for the programs"; }
    local depends="$linked, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libxext6, libxrender1, libasound2t64 | libasound2"

    cat >"$deb/DEBIAN/control" <<EOF
Package: threefold
Version: $version
Architecture: amd64
Maintainer: The Threefold developers <threefold@users.noreply.invalid>
Installed-Size: $(du -sk --exclude=DEBIAN "$deb" | cut -f1)
Depends: $depends
Section: games
Priority: optional
Description: casual tile-matching puzzle in threes
 Tiles lie on up to four stacked layers: tap a free tile to fly it into the
 seven-slot bar, and three equal tiles in the bar vanish together. Clear the
 board before the clock runs out. Eighty levels, nine picture sets.
EOF
    local debname=threefold_${version}_amd64.deb
    dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/$debname" >/dev/null
    checksum "$debname"
}

metainfo() {
    cat <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<component type="desktop-application">
  <id>$id</id>
  <metadata_license>MIT</metadata_license>
  <project_license>MIT AND Zlib AND OFL-1.1 AND ISC AND Apache-2.0</project_license>
  <name>Threefold</name>
  <summary>Match the tiles in threes</summary>
  <developer id="org.threefold">
    <name>The Threefold developers</name>
  </developer>
  <description>
    <p>
      A casual puzzle game: tiles lie on up to four stacked layers. Tap a free tile, one that
      nothing covers, to fly it into the seven-slot bar; three equal tiles in the bar vanish
      together. Clear the board before the clock runs out to keep your three stars.
    </p>
    <p>
      Eighty levels and nine picture sets. Undo, Hint and Shuffle help when you are stuck, and
      the whole game plays from the keyboard too.
    </p>
  </description>
  <launchable type="desktop-id">$id.desktop</launchable>
  <provides>
    <binary>threefold</binary>
  </provides>
  <categories>
    <category>Game</category>
    <category>LogicGame</category>
  </categories>
  <keywords>
    <keyword>puzzle</keyword>
    <keyword>tiles</keyword>
    <keyword>match</keyword>
  </keywords>
  <content_rating type="oars-1.1"/>
  <releases>
    <release version="$version" date="$(git log -1 --format=%cs 2>/dev/null || date -u +%F)"/>
  </releases>
</component>
EOF
}

copyright() {
    cat <<EOF
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Threefold

Files: *
Copyright: 2026 the Threefold developers
License: MIT
 The full texts of the game's licence and of every third-party licence are in
 /opt/threefold/LICENSE, /opt/threefold/THIRD-PARTY-NOTICES.md and the files it names.
EOF
}

# ---- Windows ------------------------------------------------------------------------------

build_windows() {
    local folder=$work/windows/Threefold
    local ico=$work/threefold.ico pngs=() size
    for size in 16 32 48 64 128 256; do pngs+=("$icons/${size}x$size/threefold.png"); done
    python3 "$helper" ico "$ico" "${pngs[@]}"
    note "publishing win-x64"
    publish_ready_to_run win-x64 "$folder" -p:ApplicationIcon="$ico"
    [[ -f $folder/raylib.dll ]] || fail "the win-x64 build has no raylib.dll"
    cp "$window_icon" "$folder/Resources/Icon/threefold.png"
    normalise_modes "$folder"
    local name=Threefold-$version-windows-x64.zip
    python3 "$helper" zip "$out/$name" "$folder" Threefold
    checksum "$name"
}

# ---- macOS --------------------------------------------------------------------------------

build_macos() {
    local arch=$1
    local app=$work/macos-$arch/Threefold.app
    mkdir -p "$app/Contents/Resources"
    note "publishing osx-$arch"
    publish_ready_to_run "osx-$arch" "$app/Contents/MacOS"
    [[ -f $app/Contents/MacOS/libraylib.dylib ]] || fail "the osx-$arch build has no libraylib.dylib"
    cp "$window_icon" "$app/Contents/MacOS/Resources/Icon/threefold.png"
    python3 "$helper" icns "$app/Contents/Resources/threefold.icns" "$icons"
    python3 "$helper" plist "$app" "$version" "$id"
    normalise_modes "$app"
    local name=Threefold-$version-macos-$arch.zip
    python3 "$helper" zip "$out/$name" "$work/macos-$arch" .
    python3 "$helper" check-mac "$out/$name" "$arch" "$version"
    checksum "$name"
}

wants linux && build_linux
wants windows && build_windows
if wants macos; then
    build_macos arm64
    build_macos x64
fi
rm -rf "$work"
note "done, in artifacts/packages: ${built[*]}"
