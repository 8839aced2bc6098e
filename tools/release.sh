#!/usr/bin/env bash
# Builds the archives a player downloads: self-contained (no .NET needed), one per system,
# each with the program, its native libraries, the fonts, the room server (server/, for "Host on
# this computer"), a README and the licences, and for Linux also a Debian package. The same tree gives the same files, byte for byte: timestamps
# are the last commit's (or $SOURCE_DATE_EPOCH), names are sorted, owners are root.
#
#   tools/release.sh                     all four: linux-x64, win-x64, osx-x64, osx-arm64
#   tools/release.sh linux-x64 [...]     only these
#   tools/release.sh --out DIR ...       write the archives into DIR (default: dist/)
#   tools/release.sh --unbundled ...     the runtime as separate files, not inside the program
#                                        (for Wine, which cannot start a single-file program)
#
# Compiler output goes under DIR/.build, apart from the working tree's bin/ and obj/. Needs tar,
# gzip, python3; zip and llvm-rc for Windows; llvm-lipo for macOS; dpkg-deb for the package.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
templates="$root/tools/release"
project="$root/src/Ludo.Desktop/Ludo.Desktop.csproj"
server_project="$root/src/Ludo.Server/Ludo.Server.csproj"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out="$root/dist"
rids=()
bundle=()
while (($#)); do
    case "$1" in
        --out) [[ $# -ge 2 ]] || { echo "error: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
        --unbundled) bundle=(-p:PublishSingleFile=false); shift ;;
        linux-x64 | win-x64 | osx-x64 | osx-arm64) rids+=("$1"); shift ;;
        -h | --help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "error: unknown argument '$1' (systems: linux-x64 win-x64 osx-x64 osx-arm64)" >&2; exit 2 ;;
    esac
done
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
# An LLVM tool by its plain name, or by its versioned one as Debian installs it.
llvm_tool() {
    local t
    for t in "$1" $(compgen -c "$1-" | sort -t- -k3 -rn) /usr/lib/llvm-*/bin/"$1"; do
        if command -v "$t" >/dev/null 2>&1; then command -v "$t"; return 0; fi
    done
    return 1
}
need() { command -v "$1" >/dev/null || { echo "error: $1 is needed$2" >&2; exit 1; }; }
for tool in tar gzip python3; do need "$tool"; done
case " ${rids[*]} " in *" linux-x64 "*) need dpkg-deb " for the Debian package (apt-get install dpkg)" ;; esac
if [[ " ${rids[*]} " == *" win-x64 "* ]]; then
    need zip " for the Windows archive"
    rc=$(llvm_tool llvm-rc) || { echo "error: llvm-rc is needed for the Windows program's resources (apt-get install llvm)" >&2; exit 1; }
fi
if [[ " ${rids[*]} " == *" osx-"* ]]; then
    lipo=$(llvm_tool llvm-lipo) || lipo=$(command -v lipo) \
        || { echo "error: llvm-lipo is needed to thin the macOS libraries (apt-get install llvm)" >&2; exit 1; }
fi

# Every timestamp in what is built: the last commit's, so the same tree gives the same bytes.
if [[ -z ${SOURCE_DATE_EPOCH:-} ]]; then
    SOURCE_DATE_EPOCH=$(git -C "$root" log -1 --format=%ct 2>/dev/null || stat -c %Y "$root/Directory.Build.props")
fi
export SOURCE_DATE_EPOCH TZ=UTC LC_ALL=C
year=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y)
day=$(date -u -d "@$SOURCE_DATE_EPOCH" +%F)
umask 022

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

# The release's files in a fixed state: modes by kind, every time the epoch.
settle() {
    find "$1" -type d -exec chmod 755 {} +
    find "$1" -type f ! -perm -u+x -exec chmod 644 {} +
    find "$1" -type f -perm -u+x -exec chmod 755 {} +
    find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
}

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

appid=org.ludo_desktop.ludo
# The Debian package from the Linux archive's files: the program under /usr/lib/ludo, the command,
# the menu entry, the icons, the AppStream metadata, the licences.
debian() {
    local from=$1 deb="$build/deb/ludo" pkg="$out/ludo_${version}_amd64.deb" s
    rm -rf "$deb"
    mkdir -p "$deb/DEBIAN" "$deb/usr/lib/ludo" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo" "$deb/usr/share/doc/ludo"
    cp -R "$from/ludo" "$from"/lib*.so "$from/assets" "$from/server" "$deb/usr/lib/ludo/"
    ln -s ../lib/ludo/ludo "$deb/usr/bin/ludo"
    cp "$templates/ludo.desktop" "$deb/usr/share/applications/ludo.desktop"
    cp "$from/$appid.metainfo.xml" "$deb/usr/share/metainfo/"
    for s in $(cd "$from/icons" && ls ludo-*.png | sed 's/ludo-\(.*\)\.png/\1/'); do
        mkdir -p "$deb/usr/share/icons/hicolor/${s}x$s/apps"
        cp "$from/icons/ludo-$s.png" "$deb/usr/share/icons/hicolor/${s}x$s/apps/ludo.png"
    done
    cp -R "$from/LICENSES" "$deb/usr/share/doc/ludo/"
    sed "s/@YEAR@/$year/" "$templates/deb-copyright" > "$deb/usr/share/doc/ludo/copyright"
    # Installed-Size in KiB as dpkg counts it: each file rounded up, one for each folder and link.
    s=$(find "$deb/usr" \( -type f -printf '%s\n' \) -o \( ! -type f -printf '1024\n' \) | awk '{ k += int(($1 + 1023) / 1024) } END { print k }')
    sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$s/" "$templates/deb-control" > "$deb/DEBIAN/control"
    (cd "$deb" && find usr -type f | sort | xargs md5sum) > "$deb/DEBIAN/md5sums"
    settle "$deb"
    rm -f "$pkg"
    dpkg-deb --root-owner-group -Zgzip -z9 --build "$deb" "$pkg" >/dev/null
    archives+=("$pkg")
    unpacked["$pkg"]="$deb"
}

archives=()
declare -A unpacked
for rid in "${rids[@]}"; do
    name="ludo-$version-$rid"
    pub="$build/publish/$rid"
    stage="$build/stage/$name"
    rm -rf "$pub" "$stage"
    extra=()
    if [[ $rid == win-* ]]; then
        # The version information names the player's Ludo.exe, which the compiler's own would not.
        IFS=. read -r v1 v2 v3 _ <<<"${version%%[-+]*}"
        mkdir -p "$build/win"
        sed -e '/^\/\//d' -e "s/@VERSION_COMMAS@/${v1:-0},${v2:-0},${v3:-0},0/" -e "s/@VERSION@/$version/" -e "s/@YEAR@/$year/" \
            -e "s|@ICON@|$icons/ludo.ico|" -e "s|@MANIFEST@|$root/src/Ludo.Desktop/app.manifest|" "$templates/ludo.rc" > "$build/win/ludo.rc"
        "$rc" -no-preprocess -fo "$build/win/ludo.res" "$build/win/ludo.rc"
        extra=("-p:Win32Resource=$build/win/ludo.res")
    fi
    echo "building $rid"
    # No symbols and no build folder in the output: what differs between two build folders.
    dotnet publish "$project" -c Release -r "$rid" -p:DebugType=none "-p:PathMap=$root=/src" -p:Deterministic=true \
        --disable-build-servers --artifacts-path "$build/artifacts" -o "$pub" -v quiet -nologo "${bundle[@]}" "${extra[@]}" >/dev/null
    # The room server: one file, self-contained but untrimmed (its web framework and grains are
    # not trim-safe), compressed in its bundle. Single-file even when the game is unbundled, as
    # nothing but the game starts it.
    spub="$build/publish/$rid-server"
    rm -rf "$spub"
    dotnet publish "$server_project" -c Release -r "$rid" --self-contained -p:PublishSingleFile=true \
        -p:IncludeNativeLibrariesForSelfExtract=true -p:EnableCompressionInSingleFile=true -p:EnableSingleFileAnalyzer=false -p:DebugType=none \
        "-p:PathMap=$root=/src" -p:Deterministic=true --disable-build-servers --artifacts-path "$build/server-artifacts" \
        -o "$spub" -v quiet -nologo >/dev/null
    server_exe=Ludo.Server$([[ $rid == win-* ]] && echo .exe || true)
    [[ -s "$spub/$server_exe" ]] || { echo "error: the server build for $rid lacks $server_exe" >&2; exit 1; }
    mkdir -p "$stage/LICENSES"
    python3 "$templates/licences.py" "$build/artifacts/obj/Ludo.Desktop/project.assets.json" "$rid" "$stage" \
        --server "$build/server-artifacts/obj/Ludo.Server/project.assets.json"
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
            sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$day/" "$templates/ludo.metainfo.xml" > "$stage/$appid.metainfo.xml"
            sed "s/@VERSION@/$version/" "$templates/README-linux.txt" > "$stage/README.txt"
            mkdir -p "$stage/server"
            cp "$spub/$server_exe" "$stage/server/"
            chmod 755 "$stage/ludo" "$stage/install.sh" "$stage"/*.so "$stage/server/$server_exe"
            ;;
        win-*)
            check_files "$pub" Ludo.Desktop.exe raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll
            cp -R "$pub/assets" "$pub"/*.dll "$stage/"
            cp "$pub/Ludo.Desktop.exe" "$stage/Ludo.exe"
            copy_runtime "$stage"
            mkdir -p "$stage/server"
            cp "$spub/$server_exe" "$stage/server/"
            sed "s/@VERSION@/$version/" "$templates/README-windows.txt" | sed 's/$/\r/' > "$stage/README.txt"
            ;;
        osx-*)
            check_files "$pub" Ludo.Desktop libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib
            app="$stage/Ludo.app/Contents"
            mkdir -p "$app/MacOS" "$app/Resources"
            cp "$pub/Ludo.Desktop" "$app/MacOS/Ludo"
            cp "$pub"/*.dylib "$app/MacOS/"
            copy_runtime "$app/MacOS"
            mkdir -p "$app/MacOS/server"
            cp "$spub/$server_exe" "$app/MacOS/server/"
            cp -R "$pub/assets" "$app/Resources/"
            cp "$icons/ludo.icns" "$app/Resources/"
            sed -e "s/@VERSION@/$version/" -e "s/@YEAR@/$year/" "$templates/Info.plist" > "$app/Info.plist"
            printf 'APPL????' > "$app/PkgInfo"
            if [[ $rid == osx-arm64 ]]; then machine="Apple silicon" long="Macs with Apple silicon (M1 and later)"
            else machine="Intel" long="Macs with an Intel processor"; fi
            title="Ludo $version for macOS ($machine)"
            sed -e "s/@VERSION@/$version/" -e "s/@MACHINE@/$machine/" -e "s/@MACHINE_LONG@/$long/" \
                -e "s/@UNDERLINE@/$(printf '%*s' ${#title} '' | tr ' ' '=')/" "$templates/README-macos.txt" > "$stage/README.txt"
            # The libraries come for both processors: each archive keeps only its own.
            arch=$([[ $rid == osx-arm64 ]] && echo arm64 || echo x86_64)
            for lib in "$app/MacOS"/*.dylib; do
                archs=$("$lipo" -archs "$lib")
                if [[ $archs == *[^\ ]\ [^\ ]* ]]; then
                    "$lipo" "$lib" -thin "$arch" -output "$lib.thin"
                    mv "$lib.thin" "$lib"
                fi
            done
            chmod 755 "$app/MacOS/Ludo" "$app/MacOS"/*.dylib "$app/MacOS/server/$server_exe"
            ;;
    esac
    # The server's build output is large and staged now: a build of all four fits a small disk.
    rm -rf "$spub" "$build/server-artifacts/bin"
    notices=()
    ((${#bundle[@]})) && notices=(--unbundled)
    python3 "$templates/notices.py" "${notices[@]}" "$stage"

    # Sorted names, root as owner, the epoch as every time, no compressor's own timestamp.
    settle "$stage"
    if [[ $rid == win-* ]]; then
        archive="$out/$name.zip"
        rm -f "$archive"
        (cd "$build/stage" && find "$name" -print | sort | zip -q -X -9 -@ "$archive")
    else
        archive="$out/$name.tar.gz"
        tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" --format=gnu \
            -C "$build/stage" -cf - "$name" | gzip -9n > "$archive"
    fi
    archives+=("$archive")
    [[ $rid == linux-x64 ]] && debian "$stage"
done

(cd "$out" && sha256sum "${archives[@]##*/}" > "SHA256SUMS-$version")
echo
for a in "${archives[@]}"; do
    dir=${unpacked[$a]:-$build/stage/$(basename "${a%.tar.gz}" .zip)}
    printf '%-40s %6s download, %6s unpacked\n' "${a##*/}" "$(du -h --apparent-size "$a" | cut -f1)" "$(du -sh --apparent-size "$dir" | cut -f1)"
done
echo "written to $out"
