"""Copies the licences into a release: the game's own, the notices kept here, and those of the
packages the build restored. Fails on a package it knows no notice for.

usage: licences.py PROJECT_ASSETS_JSON RID STAGE_DIR [--server SERVER_PROJECT_ASSETS_JSON]
"""
import json
import shutil
import sys
from pathlib import Path

args = sys.argv[1:]
server_assets = None
if "--server" in args:
    i = args.index("--server")
    server_assets = Path(args[i + 1])
    del args[i:i + 2]
if len(args) != 3:
    sys.exit(__doc__)
assets, rid, stage = Path(args[0]), args[1], Path(args[2])
here = Path(__file__).resolve().parent
data = json.loads(assets.read_text(encoding="utf-8"))
root = Path(next(iter(data["packageFolders"])))


def restored(d):
    return {name.split("/")[0].lower(): lib["path"] for name, lib in d["libraries"].items() if lib.get("type") == "package"}


packages = restored(data)
server = json.loads(server_assets.read_text(encoding="utf-8")) if server_assets else None
# The room server's packages are checked like the game's: each must have its notice.
if server:
    packages = {**restored(server), **packages}
system = "linux" if rid.startswith("linux") else "win32" if rid.startswith("win") else "macos"

# Each package the program references, and the notice that covers what it puts into a release.
# Packages of build tools put nothing into it.
KNOWN = {
    "raylib-cs": "raylib-LICENSE.txt",
    "skiasharp": "SkiaSharp", "skiasharp.harfbuzz": "SkiaSharp",
    "harfbuzzsharp": "HarfBuzzSharp",
    "microsoft.net.illink.tasks": None,
    # The online client's wire form.
    "messagepack": "MessagePack-LICENSE.txt", "messagepack.annotations": "MessagePack-LICENSE.txt",
    # The online client's SignalR and what it pulls in: .NET's own MIT licence (shipped for the
    # runtime) and ASP.NET Core's third-party notices.
    "microsoft.net.stringtools": "dotnet",
    # The room server's: Orleans and Humanizer under their MIT licences kept here, Roslyn and
    # System.* under .NET's, Json.NET and Polly under their packages' own.
    "humanizer.core": "Humanizer-LICENSE.txt",
    "newtonsoft.json": "Newtonsoft.Json", "polly": "Polly", "polly.core": "Polly", "polly.extensions": "Polly",
    "microsoft.codeanalysis.common": "Roslyn", "microsoft.codeanalysis.workspaces.common": "Roslyn",
    "microsoft.codeanalysis.analyzers": None,
    "system.io.hashing": "dotnet", "system.memory.data": "dotnet", "system.composition": "dotnet",
}
COVERED = ("skiasharp.nativeassets.", "harfbuzzsharp.nativeassets.", "microsoft.aspnetcore.", "microsoft.extensions.",
           "microsoft.orleans.", "system.composition.")
unknown = [n for n in packages if n not in KNOWN and not n.startswith(COVERED)]
if unknown:
    sys.exit(f"error: no notice is known for the package(s) {', '.join(sorted(unknown))}: add their licences to tools/release/licences.py")


def package(prefix):
    found = sorted(p for n, p in packages.items() if n == prefix or n.startswith(prefix + "."))
    if not found:
        sys.exit(f"error: no package {prefix} for {rid} in {assets}")
    return root / found[0]


runtime = None
for dep in data["project"]["frameworks"]["net10.0"].get("downloadDependencies", []):
    if dep["name"].lower() == f"microsoft.netcore.app.runtime.{rid}":
        runtime = root / dep["name"].lower() / dep["version"].strip("[]").split(",")[0].strip()
if runtime is None:
    sys.exit(f"error: the .NET runtime for {rid} is not among the restored packages")

sources = {
    "dotnet": runtime,
    "SkiaSharp": package(f"skiasharp.nativeassets.{system}"),
    "HarfBuzzSharp": package(f"harfbuzzsharp.nativeassets.{system}"),
}
dest = stage / "LICENSES"
dest.mkdir(parents=True, exist_ok=True)
shutil.copyfile(here.parent.parent / "LICENSE", stage / "LICENSE.txt")
for kept in ("raylib-LICENSE.txt", "wuffs-LICENSE.txt", "Apache-2.0.txt", "MessagePack-LICENSE.txt"):
    shutil.copyfile(here / kept, dest / kept)
for name, folder in sources.items():
    for wanted in ("LICENSE", "THIRD-PARTY-NOTICES"):
        matches = [f for f in folder.iterdir() if f.stem.upper() == wanted and f.suffix.lower() == ".txt"]
        if not matches:
            sys.exit(f"error: {folder} has no {wanted}.txt")
        shutil.copyfile(matches[0], dest / f"{name}-{wanted}.txt")
if any(n.startswith("microsoft.aspnetcore.") for n in packages):
    notices = package("microsoft.aspnetcore.signalr.client") / "THIRD-PARTY-NOTICES.TXT"
    if not notices.is_file():
        sys.exit(f"error: {notices} is missing")
    shutil.copyfile(notices, dest / "aspnetcore-THIRD-PARTY-NOTICES.txt")


def copy_first(folder, names, to):
    for f in sorted(folder.iterdir()):
        if f.name.upper() in names:
            shutil.copyfile(f, dest / to)
            return
    sys.exit(f"error: {folder} has none of {', '.join(names)}")


if server:
    aspnet = None
    for dep in server["project"]["frameworks"]["net10.0"].get("downloadDependencies", []):
        if dep["name"].lower() == f"microsoft.aspnetcore.app.runtime.{rid}":
            aspnet = root / dep["name"].lower() / dep["version"].strip("[]").split(",")[0].strip()
    if aspnet is None:
        sys.exit(f"error: the ASP.NET Core runtime for {rid} is not among the server's restored packages")
    copy_first(aspnet, ("LICENSE.TXT",), "aspnetcore-LICENSE.txt")
    copy_first(aspnet, ("THIRD-PARTY-NOTICES.TXT",), "aspnetcore-runtime-THIRD-PARTY-NOTICES.txt")
    server_packages = restored(server)
    sroot = Path(next(iter(server["packageFolders"])))

    def server_package(name):
        if name not in server_packages:
            sys.exit(f"error: no package {name} for the server in {server_assets}")
        return sroot / server_packages[name]

    copy_first(server_package("newtonsoft.json"), ("LICENSE.MD", "LICENSE.TXT", "LICENSE"), "Newtonsoft.Json-LICENSE.txt")
    copy_first(server_package("polly.core"), ("LICENSE", "LICENSE.TXT"), "Polly-LICENSE.txt")
    copy_first(server_package("microsoft.codeanalysis.common"), ("THIRDPARTYNOTICES.RTF",), "Roslyn-THIRD-PARTY-NOTICES.rtf")
    for kept in ("Orleans-LICENSE.txt", "Humanizer-LICENSE.txt"):
        shutil.copyfile(here / kept, dest / kept)
