#!/usr/bin/env bash
# Player packages: a self-contained single-file build per system, each an archive with raylib's native
# library and content/ beside the executable. No .NET is needed where they run.
#
#   tools/Packaging/package.sh [RID...]    (default: linux-x64 win-x64 osx-x64 osx-arm64)
#
# Archives go to dist/ (BRINDLECOVE_DIST replaces it): brindlecove-VERSION-RID.tar.gz for Linux and macOS
# (tar keeps the executable bit), .zip for Windows.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
cd "$root"

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
  rids=(linux-x64 win-x64 osx-x64 osx-arm64)
fi

dist=$(realpath -m "${BRINDLECOVE_DIST:-$root/dist}")
version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
mkdir -p "$dist"

# The icon is drawn by the game itself; every package takes its files from one export.
echo "package: icons"
dotnet run -c Release --project src/Desktop -- --export-icons "$stage/icons" >/dev/null

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
    *) echo "package: unknown runtime '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2 ;;
  esac

  echo "package: $rid"
  publish="$stage/publish-$rid"
  # No culture-dependent text in the game: invariant globalization spares players the ICU libraries.
  # Ready-to-run code: the start compiles almost nothing before the first picture (about half the time to it).
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained true --nologo -v quiet \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none -p:InvariantGlobalization=true \
    -p:ApplicationIcon="$stage/icons/brindlecove.ico" -o "$publish"

  name="brindlecove-$version-$rid"
  folder="$stage/$name"
  mkdir -p "$folder"
  case "$rid" in
    linux-*)
      cp "$publish/Brindlecove.Desktop" "$folder/brindlecove"
      cp "$publish/libraylib.so" "$folder/"
      cp -r "$publish/content" "$folder/"
      for png in "$stage"/icons/brindlecove-*.png; do
        size=$(basename "$png" .png); size=${size#brindlecove-}
        mkdir -p "$folder/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$folder/icons/hicolor/${size}x${size}/apps/brindlecove.png"
      done
      sed "s/@VERSION@/$version/" "$here/brindlecove.desktop" > "$folder/brindlecove.desktop"
      cp "$here/install-desktop-entry.sh" "$folder/"
      chmod 755 "$folder/brindlecove" "$folder/install-desktop-entry.sh"
      tar -C "$stage" -czf "$dist/$name.tar.gz" "$name"
      echo "package: $dist/$name.tar.gz"
      ;;
    win-*)
      cp "$publish/Brindlecove.Desktop.exe" "$folder/Brindlecove.exe"
      cp "$publish/raylib.dll" "$folder/"
      cp -r "$publish/content" "$folder/"
      rm -f "$dist/$name.zip"
      (cd "$stage" && zip -qr "$dist/$name.zip" "$name")
      echo "package: $dist/$name.zip"
      ;;
    osx-*)
      app="$folder/Brindlecove.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp "$publish/Brindlecove.Desktop" "$app/MacOS/Brindlecove"
      cp "$publish/libraylib.dylib" "$app/MacOS/"
      cp -r "$publish/content" "$app/MacOS/"
      cp "$stage/icons/brindlecove.icns" "$app/Resources/"
      sed "s/@VERSION@/$version/" "$here/Info.plist" > "$app/Info.plist"
      chmod 755 "$app/MacOS/Brindlecove"
      tar -C "$stage" -czf "$dist/$name.tar.gz" "$name"
      echo "package: $dist/$name.tar.gz"
      ;;
  esac
done
