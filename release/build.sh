#!/usr/bin/env bash
# Builds a release for players: release/build.sh RID OUT, RID one of linux-x64, win-x64, osx-arm64.
# OUT receives the game (LapRacer, LapRacer.exe on Windows), the room server (LapRacer.Server), a README for
# players and the licences of everything bundled; OUT.tar.gz (OUT.zip for Windows) is the archive of OUT.
set -euo pipefail

if [ $# -ne 2 ]; then
  echo "usage: release/build.sh linux-x64|win-x64|osx-arm64 OUT" >&2
  exit 2
fi
rid=$1
out=$2
case "$rid" in
  linux-x64|osx-arm64) exe="" ;;
  win-x64) exe=".exe" ;;
  *) echo "release/build.sh: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
esac
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

# One self-contained file per program. Trimming drops the unused parts of the .NET libraries only
# (TrimMode=partial): the game's own assemblies clone components and read track files by reflection, so they
# and the packages are kept whole. The symbols are embedded so that a crash report's stack names the lines.
publish() {
  dotnet publish "$root/src/$1" -c Release -r "$rid" --self-contained -o "$stage/$1" "${@:2}" \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    -p:JsonSerializerIsReflectionEnabledByDefault=true -p:DebugType=embedded
}
# Trimming drops the .NET libraries' precompiled code, so the game is compiled ahead (ReadyToRun) again: without it
# the trimmed game took 1.2 s to its first menu frame instead of 0.4 s. The server starts once and runs for days: it
# stays smaller.
publish LapRacer.Desktop -p:PublishReadyToRun=true
publish LapRacer.Server

rm -rf "${out:?}"/*
cp "$stage/LapRacer.Desktop/LapRacer$exe" "$out/"
cp "$stage/LapRacer.Server/LapRacer.Server$exe" "$out/"
version=$(cat "$root/version.txt")
sed "s/@VERSION@/$version/; s/@PLATFORM@/$rid/; s/@EXE@/LapRacer$exe/g" "$root/release/README.txt" > "$out/README.txt"

# The licence of every package that ends up inside a program; a package without one in release/licenses stops the build.
mkdir -p "$out/licenses"
cp "$root/release/licenses/dotnet-runtime.txt" "$out/licenses/"
cp "$root/src/LapRacer.Engine.Raylib/Ui/Fonts/LICENSE-DejaVu.txt" "$out/licenses/DejaVu-fonts.txt"
missing=0
for program in LapRacer.Desktop LapRacer.Server; do
  for package in $(python3 "$root/release/bundled-packages.py" "$root/src/$program/obj/project.assets.json" "$rid"); do
    if [ -e "$root/release/licenses/$package.txt" ]; then
      cp "$root/release/licenses/$package.txt" "$out/licenses/"
    else
      echo "release/build.sh: no licence for the bundled package $package (add release/licenses/$package.txt)" >&2
      missing=1
    fi
  done
done
[ "$missing" -eq 0 ] || exit 1

cd "$(dirname "$out")"
name=$(basename "$out")
if [ "$rid" = win-x64 ]; then
  rm -f "$name.zip"
  python3 -m zipfile -c "$name.zip" "$name"
  archive="$name.zip"
else
  tar -czf "$name.tar.gz" "$name"
  archive="$name.tar.gz"
fi
ls -l "$out/LapRacer$exe" "$out/LapRacer.Server$exe" "$archive"
