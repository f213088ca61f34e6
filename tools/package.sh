#!/usr/bin/env bash
# Makes the builds players install: the game published for 64-bit Linux or Windows, self-contained (no .NET
# needed on the player's machine), ReadyToRun (compiled ahead, so it starts quickly) and trimmed to what it runs,
# with the game's fonts and their licences, and the pictures its build draws, drawn and packed here.
#
#   tools/package.sh [--rid linux-x64 | --rid win-x64] [OUT_DIR]      (OUT_DIR: out)
#
# linux-x64 (the default) packs OUT_DIR/starfall-<version>-linux-x64.tar.gz, one folder inside:
#   starfall                 runs the game from where it was unpacked (a link into lib/starfall)
#   install.sh               installs for the current user, or with --uninstall removes that again
#   lib/starfall/            the program: the game, the .NET runtime, raylib's native library, fonts/
#   share/applications/starfall.desktop, share/icons/hicolor/NxN/apps/starfall.png
# win-x64 packs OUT_DIR/starfall-<version>-win-x64.zip, one folder inside:
#   Starfall.exe             the game, with its icon and version information, beside the runtime and fonts/
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd -P)
rid=linux-x64
if [ "${1:-}" = --rid ]; then
    rid=${2:-}
    shift 2 || true
fi
case $rid in
    linux-x64 | win-x64) ;;
    *) echo "package.sh: --rid takes linux-x64 or win-x64, not '$rid'" >&2; exit 2 ;;
esac
[ $# -le 1 ] && [[ ${1:-} != -* ]] || { echo "usage: tools/package.sh [--rid linux-x64 | --rid win-x64] [OUT_DIR]" >&2; exit 2; }
out=${1:-out}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

version=$(dotnet msbuild src/Starfall/Starfall.csproj -getProperty:Version)
[[ $version =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "package.sh: no usable version ('$version')" >&2; exit 1; }
name=starfall-$version-$rid

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
root=$work/$name
if [ "$rid" = win-x64 ]; then prog=$root; else prog=$root/lib/starfall; fi

# A build of its own, apart from the checkout's bin/ and obj/ (so a build or test run there is not disturbed),
# that carries no paths of this machine: no symbol files, source paths mapped away.
build=(-c Release --artifacts-path "$work/build" -p:ContinuousIntegrationBuild=true -p:DebugType=none)

echo "== icons"
dotnet build tools/Starfall.Icons "${build[@]}"
dotnet build tools/Starfall.Package "${build[@]}"
icons=(dotnet "$work/build/bin/Starfall.Icons/release/Starfall.Icons.dll")
tool=(dotnet "$work/build/bin/Starfall.Package/release/Starfall.Package.dll")
publish_icon=()
if [ "$rid" = win-x64 ]; then
    # the program's icon goes into Starfall.exe as it is built
    "${icons[@]}" --ico "$work/starfall.ico"
    publish_icon=(-p:StarfallIcon="$work/starfall.ico")
else
    "${icons[@]}" "$root/share"
fi

echo "== publish $name"
dotnet publish src/Starfall "${build[@]}" -r "$rid" --self-contained -p:PublishReadyToRun=true -p:PublishTrimmed=true \
    "${publish_icon[@]}" -o "$prog"
# what a player never runs: the debugger's and the crash dump's helpers, and the garbage collectors the
# runtime takes only when told to
if [ "$rid" = win-x64 ]; then
    drop=(createdump.exe mscordbi.dll mscordaccore.dll 'mscordaccore_*.dll' Microsoft.DiaSymReader.Native.amd64.dll
          clrgc.dll clrgcexp.dll msquic.dll)
else
    drop=(createdump libmscordbi.so libmscordaccore.so libclrgc.so libclrgcexp.so libcoreclrtraceptprovider.so)
fi
for pattern in "${drop[@]}"; do
    find "$prog" -maxdepth 1 -name "$pattern" -delete
done
find "$prog" -name '*.pdb' -delete

echo "== fonts"
# each face of the game's list, from the Debian package that installs it, with that package's licence
mkdir -p "$prog/fonts"
"${tool[@]}" fonts > "$work/fonts.tsv"
while IFS=$'\t' read -r role package file; do
    [ -f "$file" ] || { echo "package.sh: the $role face $file is missing: install the Debian package $package" >&2; exit 1; }
    dpkg -S "$file" 2>/dev/null | grep -q "^$package:" \
        || { echo "package.sh: $file does not come from the Debian package $package" >&2; exit 1; }
    install -m 644 "$file" "$prog/fonts/$(basename "$file")"
    install -m 644 "/usr/share/doc/$package/copyright" "$prog/fonts/$package.copyright"
    echo "$role: $(basename "$file") from $package"
done < "$work/fonts.tsv"

echo "== pictures"
# drawn now for the build just published, so a first start reads them instead of drawing them
"${tool[@]}" pictures "$prog"

if [ "$rid" = linux-x64 ]; then
    install -D -m 644 tools/package/starfall.desktop "$root/share/applications/starfall.desktop"
    install -m 755 tools/package/install.sh "$root/install.sh"
    ln -s lib/starfall/Starfall "$root/starfall"
fi

echo "== checks"
if [ "$rid" = linux-x64 ]; then
    # the program runs with nothing from the machine's .NET: no dotnet on PATH, no DOTNET_ROOT
    said=$(env -i PATH=/usr/bin:/bin HOME="$work" "$root/starfall" --version)
    [[ $said == "starfall $version"* ]] || { echo "package.sh: the packaged program says '$said', not starfall $version" >&2; exit 1; }
    echo "$said"
    [ -f "$prog/libraylib.so" ] || { echo "package.sh: raylib's native library is missing" >&2; exit 1; }
else
    [ -f "$prog/raylib.dll" ] || { echo "package.sh: raylib's native library is missing" >&2; exit 1; }
    python3 tools/package/exe-check.py "$prog/Starfall.exe" "$version"
fi
leaks=$(grep -rlaF -e "$repo" -e "$work/build" "$root" || true)
[ -z "$leaks" ] || { echo "package.sh: these files name paths of the build machine:" >&2; echo "$leaks" >&2; exit 1; }

echo "== archive"
mkdir -p "$out"
# the same sources give the same archive: fixed order, owner and time (the commit's, when known)
stamp=$(git log -1 --format=%ct 2>/dev/null || echo 0)
if [ "$rid" = win-x64 ]; then
    archive=$out/$name.zip
    python3 - "$work" "$name" "$stamp" "$archive.tmp" <<'PY'
import os, sys, time, zipfile
work, name, stamp, dest = sys.argv[1], sys.argv[2], int(sys.argv[3]), sys.argv[4]
when = time.gmtime(max(stamp, 315532800))[:6]   # a zip's clock starts in 1980
with zipfile.ZipFile(dest, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    paths = []
    for top, dirs, files in os.walk(os.path.join(work, name)):
        paths += [os.path.join(top, f) for f in files]
    for path in sorted(paths):
        info = zipfile.ZipInfo(os.path.relpath(path, work), when)
        info.compress_type = zipfile.ZIP_DEFLATED
        info.external_attr = 0o644 << 16
        with open(path, "rb") as f:
            z.writestr(info, f.read())
PY
else
    archive=$out/$name.tar.gz
    tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$work" -cf - "$name" | gzip -9n > "$archive.tmp"
fi
mv "$archive.tmp" "$archive"
echo "$(du -k "$archive" | cut -f1) KiB packed, $(du -sk "$root" | cut -f1) KiB unpacked, $(find "$root" -type f | wc -l) files"
echo "$archive"
