#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES.md from what the game ships: every package in the program's restored
package graph (read from its project.assets.json and each package's nuspec), the .NET runtime that
the self-contained builds carry, and the font in assets/fonts.

    tools/notices/notices.py            write THIRD-PARTY-NOTICES.md
    tools/notices/notices.py --check    fail (exit 1) when the committed file is not what it would write

Run through tools/notices/notices.sh, which restores the program first.
"""
import json
import os
import sys
import xml.etree.ElementTree as ET

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
ASSETS = os.path.join(ROOT, "src", "Bluelight.Desktop", "obj", "project.assets.json")
OUT = os.path.join(ROOT, "THIRD-PARTY-NOTICES.md")
FONT_LICENCE = os.path.join(ROOT, "assets", "fonts", "LICENSE-DejaVu.txt")

# Native code inside a package, which its nuspec does not name: what players get on top of the
# wrapper's own licence.
CARRIES = {
    "raylib-cs": "the native raylib library by Ramon Santamaria and its contributors, with GLFW inside it, both under the zlib licence",
    "sqlite": "the SQLite library, which is in the public domain",
}


def nuspec_of(folder, path):
    pkg = os.path.join(folder, path)
    for name in sorted(os.listdir(pkg)):
        if name.endswith(".nuspec"):
            return pkg, ET.parse(os.path.join(pkg, name)).getroot()
    raise SystemExit(f"notices: no nuspec in {pkg}; restore the program first (tools/notices/notices.sh)")


def field(meta, name):
    for child in meta:
        if child.tag.rsplit("}", 1)[-1] == name:
            return child
    return None


def describe(folder, path):
    pkg, root = nuspec_of(folder, path)
    meta = field(root, "metadata")
    text = lambda n: (field(meta, n).text or "").strip() if field(meta, n) is not None else ""
    licence = field(meta, "license")
    entry = {
        "id": text("id"),
        "version": text("version"),
        "authors": text("authors"),
        "copyright": text("copyright"),
        "url": text("projectUrl"),
        "licence": "",
        "licence_text": None,
    }
    repo = field(meta, "repository")
    if repo is not None and repo.get("url"):
        entry["url"] = entry["url"] or repo.get("url")
    if licence is not None and licence.get("type") == "expression":
        entry["licence"] = (licence.text or "").strip()
    elif licence is not None and licence.get("type") == "file":
        file = os.path.join(pkg, (licence.text or "").strip())
        with open(file, encoding="utf-8-sig") as f:
            entry["licence_text"] = f.read().strip()
        entry["licence"] = "its own licence, in full below"
    else:
        entry["licence"] = text("licenseUrl") or "not stated by the package"
    return entry


def packages():
    with open(ASSETS, encoding="utf-8") as f:
        assets = json.load(f)
    folders = list(assets["packageFolders"].keys())
    found = []
    for key, lib in assets["libraries"].items():
        if lib.get("type") != "package":
            continue
        for folder in folders:
            if os.path.isdir(os.path.join(folder, lib["path"])):
                found.append(describe(folder, lib["path"]))
                break
        else:
            raise SystemExit(f"notices: package {key} is not in {folders}; restore the program first")
    runtime = os.environ.get("NOTICES_RUNTIME_VERSION")
    if runtime:
        # The runtime pack is not in the package graph (and may not be downloaded yet), but every
        # published build carries it: its entry is written out here.
        found.append({"id": "Microsoft.NETCore.App (the .NET runtime, in the self-contained builds)", "version": runtime,
                      "authors": "Microsoft", "copyright": "© Microsoft Corporation. All rights reserved.",
                      "url": "https://github.com/dotnet/runtime", "licence": "MIT", "licence_text": None})
    return sorted(found, key=lambda e: e["id"].lower())


def render(found):
    lines = [
        "# Third-party notices",
        "",
        "Bluelight carries the following libraries and font. This file is written by",
        "`tools/notices/notices.sh` from the program's package graph; do not edit it by hand.",
        "",
        "| Package | Version | Licence | Copyright | Home |",
        "|---|---|---|---|---|",
    ]
    for e in found:
        lines.append(f"| {e['id']} | {e['version']} | {e['licence']} | {e['copyright'] or e['authors']} | {e['url']} |")
    lines += [
        "| DejaVu Sans (the font, regular and bold) | as in assets/fonts | Bitstream Vera licence with DejaVu's changes in the public domain; in full below | Bitstream, Inc.; the DejaVu authors | https://dejavu-fonts.github.io/ |",
        "",
    ]
    for e in found:
        key = e["id"].lower()
        if key in CARRIES:
            lines += [f"{e['id']} carries {CARRIES[key]}.", ""]
    for e in found:
        if e["licence_text"]:
            lines += [f"## {e['id']} {e['version']}", "", "```", e["licence_text"], "```", ""]
    with open(FONT_LICENCE, encoding="utf-8") as f:
        lines += ["## DejaVu Sans", "", "```", f.read().strip(), "```", ""]
    return "\n".join(lines)


def main():
    text = render(packages())
    if "--check" in sys.argv[1:]:
        try:
            with open(OUT, encoding="utf-8") as f:
                committed = f.read()
        except FileNotFoundError:
            committed = ""
        if committed != text:
            print("THIRD-PARTY-NOTICES.md is not what the package graph gives; run tools/notices/notices.sh and commit it", file=sys.stderr)
            return 1
        print("THIRD-PARTY-NOTICES.md matches the package graph")
        return 0
    with open(OUT, "w", encoding="utf-8") as f:
        f.write(text)
    print(f"wrote {os.path.relpath(OUT, ROOT)} ({len(text.splitlines())} lines)")
    return 0


if __name__ == "__main__":
    sys.exit(main())
