"""Copies the licences of the libraries a release build bundles, read from the packages it restored.

usage: licences.py PROJECT_ASSETS_JSON RID DEST_DIR
"""
import json
import shutil
import sys
from pathlib import Path

assets, rid, dest = Path(sys.argv[1]), sys.argv[2], Path(sys.argv[3])
data = json.loads(assets.read_text(encoding="utf-8"))
root = Path(next(iter(data["packageFolders"])))
packages = {name.split("/")[0].lower(): lib["path"] for name, lib in data["libraries"].items() if lib.get("type") == "package"}
system = "linux" if rid.startswith("linux") else "win32" if rid.startswith("win") else "macos"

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
dest.mkdir(parents=True, exist_ok=True)
for name, folder in sources.items():
    for wanted in ("LICENSE", "THIRD-PARTY-NOTICES"):
        matches = [f for f in folder.iterdir() if f.stem.upper() == wanted and f.suffix.lower() == ".txt"]
        if not matches:
            sys.exit(f"error: {folder} has no {wanted}.txt")
        shutil.copyfile(matches[0], dest / f"{name}-{wanted}.txt")
