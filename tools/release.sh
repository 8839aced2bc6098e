#!/usr/bin/env bash
# Builds the archives a player downloads: self-contained (no .NET needed), one per system,
# each with the program, its native libraries, the fonts, a README and the licences.
#
#   tools/release.sh                     all four: linux-x64, win-x64, osx-x64, osx-arm64
#   tools/release.sh linux-x64 [...]     only these
#   tools/release.sh --out DIR ...       write the archives into DIR (default: dist/)
#   tools/release.sh --unbundled ...     the runtime as separate files, not inside the program
#                                        (for Wine, which cannot start a single-file program)
#
# Compiler output goes under DIR/.build, apart from the working tree's bin/ and obj/.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
templates="$root/tools/release"
project="$root/src/Ludo.Desktop/Ludo.Desktop.csproj"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out="$root/dist"
rids=()
bundle=()
while (($#)); do
    case "$1" in
        --out) [[ $# -ge 2 ]] || { echo "error: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
        --unbundled) bundle=(-p:PublishSingleFile=false); shift ;;
        linux-x64 | win-x64 | osx-x64 | osx-arm64) rids+=("$1"); shift ;;
        -h | --help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "error: unknown argument '$1' (systems: linux-x64 win-x64 osx-x64 osx-arm64)" >&2; exit 2 ;;
    esac
done
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for tool in tar python3; do command -v "$tool" >/dev/null || { echo "error: $tool is needed" >&2; exit 1; }; done
if [[ " ${rids[*]} " == *" win-x64 "* ]] && ! command -v zip >/dev/null; then echo "error: zip is needed for the Windows archive" >&2; exit 1; fi

mkdir -p "$out"
out=$(cd "$out" && pwd)
build="$out/.build"
version=$(dotnet msbuild "$project" -getProperty:Version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "error: no version from the build ('$version')" >&2; exit 1; }
echo "Ludo $version: ${rids[*]}"

icons="$build/icons"
rm -rf "$icons"
# No build servers: nothing of the build stays running after it (a test or CI waits for the end).
dotnet run --project "$root/tools/IconExport" -c Release --disable-build-servers --artifacts-path "$build/artifacts" -- "$icons" >/dev/null

# Fails the build when an archive would miss the program, a native library or a font.
check_files() {
    local dir=$1; shift
    local missing=()
    for f in "$@" assets/fonts/OFL.txt assets/fonts/NotoSans-Regular.ttf assets/fonts/NotoSans-Bold.ttf \
        assets/fonts/NotoSansArabic-Regular.ttf assets/fonts/NotoSansDevanagari-Regular.ttf assets/fonts/NotoSansBengali-Regular.ttf; do
        [[ -s "$dir/$f" ]] || missing+=("$f")
    done
    if ((${#missing[@]})); then echo "error: $dir lacks ${missing[*]}" >&2; exit 1; fi
}

# Unbundled, the runtime's own files go beside the program.
copy_runtime() {
    if ((${#bundle[@]})); then cp "$pub"/*.dll "$pub"/*.json "$1/"; fi
}

archives=()
for rid in "${rids[@]}"; do
    name="ludo-$version-$rid"
    pub="$build/publish/$rid"
    stage="$build/stage/$name"
    rm -rf "$pub" "$stage"
    extra=()
    [[ $rid == win-* ]] && extra=("-p:ApplicationIcon=$icons/ludo.ico")
    echo "building $rid"
    dotnet publish "$project" -c Release -r "$rid" --disable-build-servers --artifacts-path "$build/artifacts" -o "$pub" -v quiet -nologo "${bundle[@]}" "${extra[@]}" >/dev/null
    mkdir -p "$stage/LICENSES"
    python3 "$templates/licences.py" "$build/artifacts/obj/Ludo.Desktop/project.assets.json" "$rid" "$stage/LICENSES"
    cp "$templates/raylib-LICENSE.txt" "$stage/LICENSES/"
    cp "$pub/assets/fonts/OFL.txt" "$stage/LICENSES/fonts-OFL.txt"

    case "$rid" in
        linux-*)
            check_files "$pub" Ludo.Desktop libraylib.so libSkiaSharp.so libHarfBuzzSharp.so
            cp -R "$pub/assets" "$pub"/*.so "$stage/"
            cp "$pub/Ludo.Desktop" "$stage/ludo"
            copy_runtime "$stage"
            mkdir -p "$stage/icons"
            cp "$icons"/ludo-*.png "$stage/icons/"
            cp "$templates/ludo.desktop" "$templates/install.sh" "$stage/"
            sed "s/@VERSION@/$version/" "$templates/README-linux.txt" > "$stage/README.txt"
            chmod 755 "$stage/ludo" "$stage/install.sh" "$stage"/*.so
            ;;
        win-*)
            check_files "$pub" Ludo.Desktop.exe raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll
            cp -R "$pub/assets" "$pub"/*.dll "$stage/"
            cp "$pub/Ludo.Desktop.exe" "$stage/Ludo.exe"
            copy_runtime "$stage"
            sed "s/@VERSION@/$version/" "$templates/README-windows.txt" | sed 's/$/\r/' > "$stage/README.txt"
            ;;
        osx-*)
            check_files "$pub" Ludo.Desktop libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib
            app="$stage/Ludo.app/Contents"
            mkdir -p "$app/MacOS" "$app/Resources"
            cp "$pub/Ludo.Desktop" "$app/MacOS/Ludo"
            cp "$pub"/*.dylib "$app/MacOS/"
            copy_runtime "$app/MacOS"
            cp -R "$pub/assets" "$app/Resources/"
            cp "$icons/ludo.icns" "$app/Resources/"
            sed "s/@VERSION@/$version/" "$templates/Info.plist" > "$app/Info.plist"
            printf 'APPL????' > "$app/PkgInfo"
            if [[ $rid == osx-arm64 ]]; then machine="Apple silicon" long="Macs with Apple silicon (M1 and later)"
            else machine="Intel" long="Macs with an Intel processor"; fi
            title="Ludo $version for macOS ($machine)"
            sed -e "s/@VERSION@/$version/" -e "s/@MACHINE@/$machine/" -e "s/@MACHINE_LONG@/$long/" \
                -e "s/@UNDERLINE@/$(printf '%*s' ${#title} '' | tr ' ' '=')/" "$templates/README-macos.txt" > "$stage/README.txt"
            chmod 755 "$app/MacOS/Ludo" "$app/MacOS"/*.dylib
            ;;
    esac

    # The same archive from the same tree: sorted names, no build machine's user.
    find "$stage" -type d -exec chmod 755 {} +
    find "$stage" -type f ! -perm -u+x -exec chmod 644 {} +
    if [[ $rid == win-* ]]; then
        archive="$out/$name.zip"
        rm -f "$archive"
        (cd "$build/stage" && find "$name" -print | LC_ALL=C sort | zip -q -X -@ "$archive")
    else
        archive="$out/$name.tar.gz"
        tar --sort=name --owner=0 --group=0 --numeric-owner -C "$build/stage" -czf "$archive" "$name"
    fi
    archives+=("$archive")
done

(cd "$out" && sha256sum "${archives[@]##*/}" > "SHA256SUMS-$version")
echo
for a in "${archives[@]}"; do
    printf '%-40s %6s download, %6s unpacked\n' "${a##*/}" "$(du -h "$a" | cut -f1)" "$(du -sh "$build/stage/$(basename "${a%.tar.gz}" .zip)" | cut -f1)"
done
echo "written to $out"
