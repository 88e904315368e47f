#!/usr/bin/env bash
# Release builds of Wrenchwell that players run without the .NET SDK.
#
#   bash packaging/build.sh [linux-x64|win-x64|osx-arm64|all] [--out DIR]
#
# Each is self-contained: one program file with the .NET runtime and the native libraries inside, the Content
# folder, LICENSE and THIRD-PARTY-NOTICES beside it. Written into DIR (default: dist/):
#   linux-x64  wrenchwell-VERSION-linux-x64.tar.gz: the program, a launcher entry (.desktop), AppStream
#              metainfo, icons in share/icons/hicolor/NxN/apps and install.sh (installs into ~/.local)
#   win-x64    wrenchwell-VERSION-win-x64.zip: wrenchwell.exe, a windowed program with the game's icon
#   osx-arm64  wrenchwell-VERSION-osx-arm64.tar.gz: Wrenchwell.app with Info.plist and wrenchwell.icns
# The designers' balance report (wrenchwell-balance) is not part of these.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/dist"
targets=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
        --out=*) out="$(mkdir -p "${1#--out=}" && cd "${1#--out=}" && pwd)"; shift ;;
        all) targets+=(linux-x64 win-x64 osx-arm64); shift ;;
        linux-x64|win-x64|osx-arm64) targets+=("$1"); shift ;;
        -h|--help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "build.sh: unknown target or option '$1' (use linux-x64, win-x64, osx-arm64, all or --out DIR)" >&2; exit 2 ;;
    esac
done
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64)

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -1)"
date="$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)"
id=io.wrenchwell.Wrenchwell
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

publish() { # rid folder
    dotnet publish "$root/src/Wrenchwell.Desktop/Wrenchwell.Desktop.csproj" -c Release -r "$1" --self-contained \
        -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:EnableCompressionInSingleFile=true \
        -p:DebugType=none -p:GenerateDocumentationFile=false -o "$2" --nologo -v quiet
    rm -f "$2"/*.pdb
}

for rid in "${targets[@]}"; do
    name="wrenchwell-$version-$rid"
    stage="$work/$name"
    echo "== $name"
    case "$rid" in
        linux-x64)
            publish "$rid" "$stage"
            install -Dm644 "$root/packaging/linux/$id.desktop" "$stage/share/applications/$id.desktop"
            mkdir -p "$stage/share/metainfo"
            sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" "$root/packaging/linux/$id.metainfo.xml" >"$stage/share/metainfo/$id.metainfo.xml"
            for png in "$root"/packaging/icons/wrenchwell-*.png; do
                side="$(basename "$png" .png)"; side="${side#wrenchwell-}"
                install -Dm644 "$png" "$stage/share/icons/hicolor/${side}x${side}/apps/$id.png"
            done
            install -m755 "$root/packaging/linux/install.sh" "$stage/install.sh"
            tar -C "$work" -czf "$out/$name.tar.gz" "$name"
            echo "$out/$name.tar.gz"
            ;;
        win-x64)
            publish "$rid" "$stage"
            (cd "$work" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "$out/$name" "$name")
            echo "$out/$name.zip"
            ;;
        osx-arm64)
            app="$stage/Wrenchwell.app/Contents"
            publish "$rid" "$app/MacOS"
            mkdir -p "$app/Resources"
            cp "$root/packaging/icons/wrenchwell.icns" "$app/Resources/"
            sed "s/@VERSION@/$version/" "$root/packaging/macos/Info.plist" >"$app/Info.plist"
            cp "$app/MacOS/LICENSE" "$app/MacOS/THIRD-PARTY-NOTICES" "$stage/"
            tar -C "$work" -czf "$out/$name.tar.gz" "$name"
            echo "$out/$name.tar.gz"
            ;;
    esac
done
