"""Checks that a staged release ships a notice for every library its binaries carry.

usage: notices.py [--unbundled] STAGE_DIR

Every binary in the folder (ELF, PE or Mach-O, found by its first bytes) must be one this table
knows; each component whose traces (symbol names or strings) are in a binary must be named in the
notices shipped for that binary. A binary nobody listed, or a component without its notice, fails
the release. Prints what it found, binary by binary.
"""
import re
import sys
from pathlib import Path

# Traces (any one is enough) and the words the shipped notice must contain.
RAYLIB = {
    "raylib": ([b"InitWindow", b"raylib"], ["raylib", "Ramon Santamaria"]),
    "GLFW": ([b"glfwInit", b"GLFW"], ["GLFW", "Camilla L"]),
    "glad": ([b"GLAD", b"gladLoad"], ["glad", "Khronos"]),
    "miniaudio": ([b"miniaudio", b"ma_device_init"], ["miniaudio", "David Reid"]),
    "dr_wav": ([b"drwav"], ["dr_wav"]),
    "dr_mp3": ([b"drmp3"], ["dr_mp3"]),
    "stb": ([b"stbi_", b"stbtt_", b"stb_vorbis", b"stbir_", b"stbrp_", b"stb_image_write"], ["stb_image", "Sean Barrett"]),
    "cgltf": ([b"cgltf"], ["cgltf", "Johannes Kuhlmann"]),
    "par_shapes": ([b"par_shapes"], ["par_shapes", "Philip Rideout"]),
    "tinyobj_loader_c": ([b"tinyobj"], ["tinyobj_loader_c", "Syoyo Fujita"]),
    "QOI": ([b"qoi_decode", b"qoi_encode", b".qoi"], ["QOI", "Dominic Szablewski"]),
    "QOA": ([b"qoa_decode", b"qoa_encode", b".qoa"], ["QOA", "Dominic Szablewski"]),
    "m3d": ([b"m3d_load", b".m3d"], ["m3d", "bzt"]),
    "vox_loader": ([b"Vox_LoadFromMemory", b".vox"], ["vox_loader", "Johann Nadalutti"]),
    "msf_gif": ([b"msf_gif"], ["msf_gif", "Miles Fogle"]),
    "sdefl/sinfl": ([b"sdefl", b"sinfl"], ["sdefl", "sinfl", "Micha Mettke"]),
    "jar_xm": ([b"jar_xm"], ["jar_xm", "libxm"]),
    "jar_mod": ([b"jar_mod"], ["jar_mod", "HxCMOD"]),
}
SKIA = {
    "Skia": ([b"sk_canvas", b"SkCanvas", b"Skia"], ["# skia", "Google"]),
    "SkiaSharp": ([b"sk_canvas"], ["Xamarin"]),
    "libpng": ([b"png_create_read_struct", b"libpng"], ["# libpng"]),
    "libjpeg-turbo": ([b"jpeg_CreateDecompress", b"libjpeg-turbo"], ["# libjpeg-turbo"]),
    "libwebp": ([b"WebPDecode", b"WebP"], ["# libwebp"]),
    "FreeType": ([b"FT_Init_FreeType", b"FreeType"], ["# freetype"]),
    "zlib": ([b"inflateInit", b"deflateInit", b"inflate "], ["# zlib"]),
    "expat": ([b"XML_ParserCreate", b"expat_"], ["# expat"]),
    "Wuffs": ([b"wuffs"], ["Wuffs"]),
}
HARFBUZZ = {
    "HarfBuzz": ([b"hb_buffer_create", b"hb_shape"], ["# HarfBuzz"]),
    "HarfBuzzSharp": ([b"hb_buffer_create"], ["Xamarin"]),
}
PROGRAM = {
    "Ludo": ([b"Ludo.Host"], ["The Ludo developers"]),
    ".NET runtime": ([b"System.Private.CoreLib"], ["Microsoft", ".NET"]),
    "zlib-ng": ([b"deflate 1.", b"zlib-ng"], ["zlib-ng"]),
    "Raylib-cs": ([b"Raylib_cs"], ["Raylib-cs"]),
    "SkiaSharp": ([b"SkiaSharp"], ["Xamarin"]),
    "HarfBuzzSharp": ([b"HarfBuzzSharp"], ["Xamarin"]),
    "MessagePack": ([b"MessagePackSerializer"], ["MessagePack", "Yoshifumi Kawai"]),
    "ASP.NET Core SignalR": ([b"Microsoft.AspNetCore.SignalR"], [".NET Foundation", ".NET Core uses third-party"]),
}
SERVER = {
    "Ludo": ([b"Ludo.Server"], ["The Ludo developers"]),
    ".NET runtime": ([b"System.Private.CoreLib"], ["Microsoft", ".NET"]),
    "ASP.NET Core": ([b"Microsoft.AspNetCore.Server.Kestrel"], [".NET Foundation", ".NET Core uses third-party"]),
    "Orleans": ([b"Orleans.Runtime"], ["Microsoft Orleans"]),
    "MessagePack": ([b"MessagePack.Annotations"], ["MessagePack", "Yoshifumi Kawai"]),
    "Json.NET": ([b"Newtonsoft.Json"], ["James Newton-King"]),
    "Polly": ([b"Polly.Core"], ["App vNext"]),
    "Humanizer": ([b"Humanizer"], ["Humanizer"]),
    "Roslyn": ([b"Microsoft.CodeAnalysis"], [".NET Compiler Platform"]),
}
NOTICES_RAYLIB = ["raylib-LICENSE.txt", "Apache-2.0.txt"]
NOTICES_SKIA = ["SkiaSharp-LICENSE.txt", "SkiaSharp-THIRD-PARTY-NOTICES.txt", "wuffs-LICENSE.txt", "Apache-2.0.txt"]
NOTICES_HARFBUZZ = ["HarfBuzzSharp-LICENSE.txt", "HarfBuzzSharp-THIRD-PARTY-NOTICES.txt"]
NOTICES_PROGRAM = ["../LICENSE.txt", "dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt", "raylib-LICENSE.txt",
                   "SkiaSharp-LICENSE.txt", "HarfBuzzSharp-LICENSE.txt", "MessagePack-LICENSE.txt",
                   "aspnetcore-THIRD-PARTY-NOTICES.txt"]

NOTICES_SERVER = ["../LICENSE.txt", "dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt", "aspnetcore-LICENSE.txt",
                  "aspnetcore-runtime-THIRD-PARTY-NOTICES.txt", "Orleans-LICENSE.txt", "MessagePack-LICENSE.txt",
                  "Newtonsoft.Json-LICENSE.txt", "Polly-LICENSE.txt", "Humanizer-LICENSE.txt", "Roslyn-THIRD-PARTY-NOTICES.rtf"]

# Binary file names, by system, and what they are. The program file is the .NET host with the
# runtime and the game's code bundled in (unbundled, the runtime's own files sit beside it).
BINARIES = {
    "libraylib.so": (RAYLIB, NOTICES_RAYLIB), "raylib.dll": (RAYLIB, NOTICES_RAYLIB), "libraylib.dylib": (RAYLIB, NOTICES_RAYLIB),
    "libSkiaSharp.so": (SKIA, NOTICES_SKIA), "libSkiaSharp.dll": (SKIA, NOTICES_SKIA), "libSkiaSharp.dylib": (SKIA, NOTICES_SKIA),
    "libHarfBuzzSharp.so": (HARFBUZZ, NOTICES_HARFBUZZ), "libHarfBuzzSharp.dll": (HARFBUZZ, NOTICES_HARFBUZZ),
    "libHarfBuzzSharp.dylib": (HARFBUZZ, NOTICES_HARFBUZZ),
    "ludo": (PROGRAM, NOTICES_PROGRAM), "Ludo.exe": (PROGRAM, NOTICES_PROGRAM), "Ludo": (PROGRAM, NOTICES_PROGRAM),
    # The room server: one file with its runtime and libraries bundled.
    "Ludo.Server": (SERVER, NOTICES_SERVER), "Ludo.Server.exe": (SERVER, NOTICES_SERVER),
}
# Unbundled (for Wine), the runtime's own files lie beside the program: its notices cover them.
RUNTIME_FILE = re.compile(r"^(System(\..*)?|Microsoft\..*|mscor.*|msquic|netstandard|WindowsBase|coreclr|clrjit|clrgc.*|clretwrc|hostfxr|hostpolicy|createdump"
                          r"|Ludo|Ludo\.Engine|Ludo\.Desktop|Raylib-cs|SkiaSharp.*|HarfBuzzSharp|MessagePack(\..*)?)\.dll$")
MAGIC = (b"\x7fELF", b"MZ", b"\xcf\xfa\xed\xfe", b"\xce\xfa\xed\xfe", b"\xca\xfe\xba\xbe")


def is_binary(path):
    with open(path, "rb") as f:
        return f.read(4).startswith(MAGIC)


def check(stage, unbundled=False):
    licences = stage / "LICENSES"
    problems, report = [], []
    for path in sorted(p for p in stage.rglob("*") if p.is_file() and not p.is_symlink()):
        if not is_binary(path):
            continue
        rel = path.relative_to(stage)
        if unbundled and RUNTIME_FILE.match(path.name):
            components, notices = PROGRAM, NOTICES_PROGRAM
        elif path.name in BINARIES:
            components, notices = BINARIES[path.name]
        else:
            problems.append(f"{rel}: no notice is known for this binary (add it to tools/release/notices.py with its licences)")
            continue
        text = ""
        for n in notices:
            f = licences / n
            if not f.is_file():
                problems.append(f"{rel}: the notice {f.relative_to(stage)} is not shipped")
                continue
            text += f.read_text(encoding="utf-8", errors="replace")
        data = path.read_bytes()
        found = []
        for name, (traces, words) in components.items():
            if not any(t in data for t in traces):
                continue
            found.append(name)
            missing = [w for w in words if w not in text]
            if missing:
                problems.append(f"{rel} carries {name}, but no shipped notice names it (wanted: {', '.join(missing)})")
        if components is not PROGRAM or path.name in BINARIES:
            report.append(f"  {rel}: {', '.join(found) or 'nothing known'}")
    return problems, report


def main():
    args = sys.argv[1:]
    unbundled = args[:1] == ["--unbundled"]
    if unbundled:
        args = args[1:]
    if len(args) != 1:
        sys.exit(__doc__)
    stage = Path(args[0])
    problems, report = check(stage, unbundled)
    print(f"notices for {stage.name}:")
    print("\n".join(report))
    if problems:
        print("\n".join("error: " + p for p in problems), file=sys.stderr)
        sys.exit(1)


if __name__ == "__main__":
    main()
