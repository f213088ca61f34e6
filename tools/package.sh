#!/usr/bin/env bash
# Makes the build players install: the game published for linux-x64, self-contained (no .NET needed on the
# player's machine) and ReadyToRun (compiled ahead, so it starts quickly), with its desktop entry, icons and
# install script, packed as OUT_DIR/starfall-<version>-linux-x64.tar.gz (OUT_DIR: out).
#
#   tools/package.sh [OUT_DIR]
#
# Inside the archive, one folder starfall-<version>-linux-x64/:
#   starfall                 runs the game from where it was unpacked (a link into lib/starfall)
#   install.sh               installs for the current user, or with --uninstall removes that again
#   lib/starfall/            the program: the game, the .NET runtime and raylib's native library
#   share/applications/starfall.desktop, share/icons/hicolor/NxN/apps/starfall.png
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd -P)
out=${1:-out}
rid=linux-x64
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

version=$(dotnet msbuild src/Starfall/Starfall.csproj -getProperty:Version)
[[ $version =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "package.sh: no usable version ('$version')" >&2; exit 1; }
name=starfall-$version-$rid

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
root=$work/$name

# A build of its own, apart from the checkout's bin/ and obj/ (so a build or test run there is not disturbed),
# that carries no paths of this machine: no symbol files, source paths mapped away.
build=(-c Release --artifacts-path "$work/build" -p:ContinuousIntegrationBuild=true -p:DebugType=none)

echo "== publish $name"
dotnet publish src/Starfall "${build[@]}" -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$root/lib/starfall"

echo "== icons"
dotnet build tools/Starfall.Icons "${build[@]}"
dotnet "$work/build/bin/Starfall.Icons/release/Starfall.Icons.dll" "$root/share"

install -D -m 644 tools/package/starfall.desktop "$root/share/applications/starfall.desktop"
install -m 755 tools/package/install.sh "$root/install.sh"
ln -s lib/starfall/Starfall "$root/starfall"

echo "== checks"
# the program runs with nothing from the machine's .NET: no dotnet on PATH, no DOTNET_ROOT
said=$(env -i PATH=/usr/bin:/bin HOME="$work" "$root/starfall" --version)
[[ $said == "starfall $version"* ]] || { echo "package.sh: the packaged program says '$said', not starfall $version" >&2; exit 1; }
echo "$said"
[ -f "$root/lib/starfall/libraylib.so" ] || { echo "package.sh: raylib's native library is missing" >&2; exit 1; }
leaks=$(grep -rlaF -e "$repo" -e "$work/build" "$root" || true)
[ -z "$leaks" ] || { echo "package.sh: these files name paths of the build machine:" >&2; echo "$leaks" >&2; exit 1; }

echo "== archive"
mkdir -p "$out"
tarball=$out/$name.tar.gz
# the same sources give the same archive: fixed order, owner and time (the commit's, when known)
stamp=$(git log -1 --format=%ct 2>/dev/null || echo 0)
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$work" -cf - "$name" | gzip -9n > "$tarball.tmp"
mv "$tarball.tmp" "$tarball"
echo "$(du -k "$tarball" | cut -f1) KiB packed, $(du -sk "$root" | cut -f1) KiB unpacked, $(find "$root" -type f | wc -l) files"
echo "$tarball"
