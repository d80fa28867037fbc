"""Prints the NuGet packages whose files end up inside a published program: bundled-packages.py ASSETS RID."""
import json
import sys

assets = json.load(open(sys.argv[1]))
target = assets["targets"][f"net10.0/{sys.argv[2]}"]
for key, entry in sorted(target.items()):
    if entry.get("type") != "package":
        continue
    files = [f for kind in ("runtime", "native", "runtimeTargets") for f in entry.get(kind, {})]
    if any(not f.endswith("/_._") for f in files):
        print(key.split("/")[0])
