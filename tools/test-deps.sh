#!/usr/bin/env bash
# Installs what the window and release tests need and the machine lacks, saying what: the virtual
# display, the X and GL libraries the window opens, and what the release tests run (python3, zip
# and unzip, dpkg-deb, llvm-rc and llvm-lipo, appstreamcli, desktop-file-validate, Wine), and the game
# server's bad-network test (iproute2, vde-switch, vde-wirefilter, nftables).
# tools/test.sh runs it before `dotnet test`. Needs Debian's apt-get and root (or sudo without a
# password); elsewhere it says what is missing and leaves it at that.
set -u
[ "$(uname -s)" = Linux ] || exit 0
command -v dpkg-query >/dev/null 2>&1 || { echo "warning: not a Debian system: install Xvfb, Mesa, Wine, LLVM, appstream and desktop-file-utils by hand for the window tests" >&2; exit 0; }

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }
has_llvm_tool() { compgen -c "$1" | grep -q . || ls /usr/lib/llvm-*/bin/"$1" >/dev/null 2>&1; }
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
for pkg in libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2; do
    installed "$pkg" || need+=("$pkg")
done
for pkg in python3 zip unzip dpkg desktop-file-utils appstream; do
    installed "$pkg" || need+=("$pkg")
done
# The game server's bad-network test: network namespaces (iproute2), delay (vde), loss (nftables).
for pkg in iproute2 vde-switch vde-wirefilter nftables; do
    installed "$pkg" || need+=("$pkg")
done
{ has_llvm_tool llvm-rc && has_llvm_tool llvm-lipo; } || need+=(llvm)
# The Windows build runs under Wine's 64-bit loader alone, without its extras.
wine=()
for pkg in wine wine64; do
    installed "$pkg" || wine+=("$pkg")
done
((${#need[@]} + ${#wine[@]})) || exit 0

if [ "$(id -u)" = 0 ]; then sudo=()
elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then sudo=(sudo -n)
else
    echo "warning: the window and release tests need these packages: ${need[*]} ${wine[*]} (apt-get install them as root)" >&2
    exit 0
fi
echo "installing for the window and release tests: ${need[*]} ${wine[*]}"
"${sudo[@]}" apt-get update -qq || true
if ((${#need[@]})); then
    DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq "${need[@]}" >/dev/null \
        || echo "warning: could not install ${need[*]}" >&2
fi
if ((${#wine[@]})); then
    DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${wine[@]}" >/dev/null \
        || echo "warning: could not install ${wine[*]}" >&2
fi
exit 0
