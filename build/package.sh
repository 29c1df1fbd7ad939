#!/usr/bin/env bash
# Publishes the game for Linux and Windows (x64, self-contained: players need no .NET of their own) and packs each
# into a versioned archive beside a short read-me for players and the third-party notices of what it ships:
#   artifacts/Cellarium-<version>-linux-x64.tar.gz
#   artifacts/Cellarium-<version>-win-x64.zip
# The version is the game project's <Version>. Run from anywhere: bash build/package.sh
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
project=src/Game/Game.csproj
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
out="$root/artifacts"
mkdir -p "$out"

for rid in linux-x64 win-x64; do
    name="Cellarium-$version-$rid"
    stage="$out/stage/$name"
    rm -rf "$stage"
    dotnet publish "$project" -c Release -r "$rid" --self-contained true -p:DebugType=none -o "$stage" -nologo
    cp build/player/README.txt "$stage/README.txt"
    sed -i "s/{version}/$version/g" "$stage/README.txt"
    dotnet run tools/Notices/third-party-notices.cs -- "$stage/Cellarium.deps.json" "$stage/THIRD-PARTY-NOTICES.txt" \
        "Cellarium $version ($rid): third-party notices"
    if [[ $rid == win-* ]]; then
        # Windows readers want CRLF line ends in text files.
        sed -i 's/$/\r/' "$stage/README.txt" "$stage/THIRD-PARTY-NOTICES.txt"
        rm -f "$out/$name.zip"
        (cd "$out/stage" && zip -qr9 "$out/$name.zip" "$name")
        echo "packed $out/$name.zip"
    else
        chmod +x "$stage/Cellarium" "$stage/install-desktop-entry.sh"
        tar -C "$out/stage" -czf "$out/$name.tar.gz" "$name"
        echo "packed $out/$name.tar.gz"
    fi
done
rm -rf "$out/stage"
