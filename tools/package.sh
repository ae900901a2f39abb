#!/usr/bin/env bash
# Self-contained ReadyToRun builds of the game, one archive per system, with the licence files beside the executable;
# the Linux one also has a .desktop file, the icon and a script that installs both for the user. THIRD-PARTY-NOTICES.md
# is written from each build's own files (tools/ThirdPartyNotices.cs); only the .NET runtime pack is restored for it.
#
#   tools/package.sh [linux-x64] [win-x64] [osx-arm64] [--out DIR]    (all three when none is named)
#
# The version is the release tag on HEAD (v1.2.3 gives 1.2.3), else the <Version> of Directory.Build.props.
# Archives: DIR/marlivo-VERSION-RID.tar.gz (linux, macOS) or .zip (Windows); DIR defaults to artifacts/packages.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

out=artifacts/packages
rids=()
while (( $# )); do
    case $1 in
        --out) [[ $# -ge 2 ]] || { echo "package.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
        linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
        *) echo "package.sh: unknown argument '$1' (systems: linux-x64 win-x64 osx-arm64; --out DIR)" >&2; exit 2 ;;
    esac
done
(( ${#rids[@]} )) || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

tag=$(git describe --tags --exact-match --match 'v[0-9]*' 2>/dev/null || true)
if [[ -n $tag ]]; then
    version=${tag#v}
else
    version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)
fi
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
    echo "package.sh: '$version' is not a version (tag v1.2.3, or <Version> in Directory.Build.props)" >&2
    exit 1
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')

for rid in "${rids[@]}"; do
    name=marlivo-$version-$rid
    stage=$work/$name
    echo "package.sh: $name"
    # A build folder of its own, so the checkout's bin/ and obj/ (and a test run using them) are left alone.
    dotnet publish src/Marlivo.Desktop -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true -p:Version="$version" -p:DebugType=none -p:DebugSymbols=false \
        --artifacts-path "$work/build-$rid" -o "$stage" -v quiet -nologo

    mkdir -p "$stage/licenses"
    cp packaging/licenses/*.txt "$stage/licenses/"
    runtime=$(grep -o "runtimepack.Microsoft.NETCore.App.Runtime.$rid/[0-9][^\"]*" "$stage/Marlivo.deps.json" | head -n1 | cut -d/ -f2)
    pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
    if [[ -z $runtime || ! -f $pack/LICENSE.TXT ]]; then
        echo "package.sh: the .NET runtime pack of $rid ($runtime) has no licence files at $pack" >&2
        exit 1
    fi
    cp "$pack/LICENSE.TXT" "$stage/licenses/dotnet-LICENSE.TXT"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-THIRD-PARTY-NOTICES.TXT"
    [[ -f $stage/content/fonts/LICENSE-Lato.txt ]] || { echo "package.sh: the font licence is missing from the build" >&2; exit 1; }
    dotnet run tools/ThirdPartyNotices.cs -- "$stage" "$packages"

    case $rid in
        linux-*)
            cp packaging/marlivo.desktop "$stage/marlivo.desktop"
            cp content/images/logo/emblem.png "$stage/marlivo.png"
            cp packaging/install-desktop-entry.sh "$stage/install-desktop-entry.sh"
            chmod 755 "$stage/Marlivo" "$stage/install-desktop-entry.sh"
            tar -C "$work" -czf "$out/$name.tar.gz" "$name"
            echo "package.sh: $out/$name.tar.gz" ;;
        osx-*)
            chmod 755 "$stage/Marlivo"
            tar -C "$work" -czf "$out/$name.tar.gz" "$name"
            echo "package.sh: $out/$name.tar.gz" ;;
        win-*)
            rm -f "$out/$name.zip"
            (cd "$work" && zip -qr "$out/$name.zip" "$name")
            echo "package.sh: $out/$name.zip" ;;
    esac
done
cd "$root"
