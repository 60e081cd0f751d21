#!/usr/bin/env bash
# Builds the downloadable game: self-contained builds that need no .NET on the player's machine.
#   ./release.sh VERSION [RID ...]     RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (all four by default)
# Writes dist/Dustline-VERSION-linux-x64.tar.gz, dist/Dustline-VERSION-win-x64.zip and
# dist/Dustline-VERSION-osx-{arm64,x64}.zip (an .app bundle each), and prints each archive's size.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

version="${1:-}"
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
    echo "usage: ./release.sh VERSION [RID ...]   (VERSION like 1.2.3; RIDs: linux-x64 win-x64 osx-arm64 osx-x64)" >&2
    exit 2
fi
shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
    case "$rid" in linux-x64|win-x64|osx-arm64|osx-x64) ;; *) echo "release: unknown RID $rid" >&2; exit 2 ;; esac
done
command -v zip >/dev/null || { echo "release: zip is needed (Debian: apt-get install zip)" >&2; exit 1; }
command -v python3 >/dev/null || { echo "release: python3 is needed to draw the icon" >&2; exit 1; }

dist="$PWD/dist"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"
python3 packaging/draw-icon.py "$work/icon"

# Trimmed (the runtime's own libraries only: ours and the packages' stay whole, so the
# reflection they use keeps working) and ReadyToRun (trimming drops the runtime's
# precompiled code; without it every start compiles it again).
publish() {
    dotnet publish src/Desktop/Desktop.csproj -c Release -r "$1" --self-contained -o "$2" \
        -p:Version="$version" -p:PublishTrimmed=true -p:TrimMode=partial \
        -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
        -p:JsonSerializerIsReflectionEnabledByDefault=true -p:PublishReadyToRun=true \
        -p:DebugType=none -p:SatelliteResourceLanguages=en -nologo -v quiet
    # What a player never needs: the crash-dump writer, debugger support, the spare collectors and
    # HTTP/3 (the game speaks HTTP/1.1 and 2).
    rm -f "$2"/createdump* "$2"/*mscordaccore* "$2"/*mscordbi* "$2"/*clrgc* \
          "$2"/*coreclrtraceptprovider* "$2"/Microsoft.DiaSymReader.Native* "$2"/msquic.dll
}

size() { du -h "$1" | cut -f1; }

for rid in "${rids[@]}"; do
    name="Dustline-$version-$rid"
    out="$work/$rid"
    echo "release: building $name"
    case "$rid" in
    linux-x64)
        root="$out/$name"
        publish "$rid" "$root"
        mv "$root/Dustline.Desktop" "$root/Dustline"
        cp "$work/icon/dustline.png" "$root/dustline.png"
        sed "s/@VERSION@/$version/" packaging/dustline.desktop > "$root/dustline.desktop"
        cp packaging/install-desktop-entry.sh "$root/install-desktop-entry.sh"
        chmod +x "$root/Dustline" "$root/install-desktop-entry.sh"
        tar -C "$out" -czf "$dist/$name.tar.gz" "$name"
        archive="$dist/$name.tar.gz"
        ;;
    win-x64)
        root="$out/$name"
        publish "$rid" "$root"
        mv "$root/Dustline.Desktop.exe" "$root/Dustline.exe"
        cp "$work/icon/dustline.ico" "$root/dustline.ico"
        rm -f "$dist/$name.zip"
        (cd "$out" && zip -qr -9 "$dist/$name.zip" "$name")
        archive="$dist/$name.zip"
        ;;
    osx-*)
        app="$out/Dustline.app"
        publish "$rid" "$app/Contents/MacOS"
        mv "$app/Contents/MacOS/Dustline.Desktop" "$app/Contents/MacOS/Dustline"
        chmod +x "$app/Contents/MacOS/Dustline"
        mkdir -p "$app/Contents/Resources"
        cp "$work/icon/dustline.icns" "$app/Contents/Resources/dustline.icns"
        sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Contents/Info.plist"
        rm -f "$dist/$name.zip"
        (cd "$out" && zip -qry -9 "$dist/$name.zip" Dustline.app)
        archive="$dist/$name.zip"
        ;;
    esac
    echo "release: $(basename "$archive") $(size "$archive") ($(du -sh "$out" | cut -f1) unpacked)"
done
