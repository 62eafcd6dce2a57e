#!/usr/bin/env python3
"""Folder dependencies of a C# project, and the cycles among its folders.

    tools/folder-deps.py src/Engine              edges from the files' using lines
    tools/folder-deps.py --types src/Game        edges from the type names a file mentions
    tools/folder-deps.py --why Core Time src/Engine   the files behind one edge

Each folder directly under the project is one node (files at the project's root are "(root)";
a deeper folder counts with its top folder). With using lines (the default), a file in folder A
that has `using N;` (plain, static or alias) where N is the namespace of files in folder B of the
same project gives the edge A -> B; usings of other projects are listed apart. With --types, a file
in A that mentions a type declared in B gives A -> B: that reads a project whose folders share one
namespace, where no using line shows a dependency. Each edge shows how many files make it.

Cycles are the strongly connected components of the graph with more than one folder; for each,
the script prints its edges, so one can see which to cut.
"""
import argparse
import os
import re
import sys
from collections import defaultdict

USING = re.compile(r"^\s*(?:global\s+)?using\s+(static\s+|\w+\s*=\s*)?([\w.]+)(?:<[^;]*>)?\s*;", re.M)
NAMESPACE = re.compile(r"^\s*namespace\s+([\w.]+)", re.M)
TYPE_DECL = re.compile(r"\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(\w+)")
DELEGATE_DECL = re.compile(r"\bdelegate\s+[\w<>\[\],.? ]+?\s+(\w+)\s*[<(]")
IDENT = re.compile(r"\b[A-Za-z_]\w*\b")
COMMENTS_AND_STRINGS = re.compile(
    r'//[^\n]*|/\*.*?\*/|@"(?:[^"]|"")*"|"""(?:.|\n)*?"""|"(?:\\.|[^"\\\n])*"|\'(?:\\.|[^\'\\\n])+\'',
    re.S)
SKIP_DIRS = {"bin", "obj"}


def source_files(project):
    for root, dirs, files in os.walk(project):
        dirs[:] = sorted(d for d in dirs if d not in SKIP_DIRS)
        for name in sorted(files):
            if name.endswith(".cs"):
                yield os.path.join(root, name)


def folder_of(project, path):
    rel = os.path.relpath(path, project)
    parts = rel.split(os.sep)
    return parts[0] if len(parts) > 1 else "(root)"


def read(path):
    with open(path, encoding="utf-8-sig") as f:
        return f.read()


def using_edges(project):
    texts = {p: read(p) for p in source_files(project)}
    folders_of_ns = defaultdict(set)
    for path, text in texts.items():
        for ns in NAMESPACE.findall(text):
            folders_of_ns[ns].add(folder_of(project, path))
    edges = defaultdict(set)
    outside = defaultdict(set)
    for path, text in texts.items():
        here = folder_of(project, path)
        # Only the lines before the namespace: usings inside a type body do not exist in C#.
        head = text.split("\nnamespace", 1)[0]
        for kind, name in USING.findall(head):
            # `using static N.T;` and `using A = N.T;` name a type: its namespace is what it depends on.
            ns = name.rsplit(".", 1)[0] if kind and name not in folders_of_ns else name
            if ns in folders_of_ns:
                for there in folders_of_ns[ns]:
                    if there != here:
                        edges[(here, there)].add(path)
            elif ns.startswith("GizmoDepot."):
                outside[(here, ns)].add(path)
    return edges, outside


def type_edges(project):
    texts = {p: COMMENTS_AND_STRINGS.sub(" ", read(p)) for p in source_files(project)}
    home = defaultdict(set)
    for path, text in texts.items():
        for name in TYPE_DECL.findall(text) + DELEGATE_DECL.findall(text):
            home[name].add(folder_of(project, path))
    # A name declared in several folders (a nested type, say) says nothing about which one is meant.
    home = {name: next(iter(fs)) for name, fs in home.items() if len(fs) == 1}
    edges = defaultdict(set)
    for path, text in texts.items():
        here = folder_of(project, path)
        for name in set(IDENT.findall(text)):
            there = home.get(name)
            if there is not None and there != here:
                edges[(here, there)].add(path)
    return edges, {}


def strongly_connected(nodes, succ):
    index, low, stack, on_stack, out = {}, {}, [], set(), []
    counter = [0]

    def visit(v):
        index[v] = low[v] = counter[0]
        counter[0] += 1
        stack.append(v)
        on_stack.add(v)
        for w in sorted(succ[v]):
            if w not in index:
                visit(w)
                low[v] = min(low[v], low[w])
            elif w in on_stack:
                low[v] = min(low[v], index[w])
        if low[v] == index[v]:
            comp = []
            while True:
                w = stack.pop()
                on_stack.discard(w)
                comp.append(w)
                if w == v:
                    break
            out.append(sorted(comp))

    sys.setrecursionlimit(10000)
    for v in sorted(nodes):
        if v not in index:
            visit(v)
    return out


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("project", help="a project folder, e.g. src/Engine")
    ap.add_argument("--types", action="store_true", help="edges from type names instead of using lines")
    ap.add_argument("--why", nargs=2, metavar=("FROM", "TO"), help="list the files behind one edge")
    args = ap.parse_args()
    project = os.path.normpath(args.project)
    edges, outside = (type_edges if args.types else using_edges)(project)

    if args.why:
        for path in sorted(edges.get(tuple(args.why), ())):
            print(os.path.relpath(path, project))
        return

    nodes = {folder_of(project, p) for p in source_files(project)}
    succ = defaultdict(set)
    for a, b in edges:
        succ[a].add(b)
    print(f"{project}: {len(nodes)} folders, {len(edges)} edges ({'type names' if args.types else 'using lines'})")
    for a in sorted(nodes):
        targets = ", ".join(f"{b} ({len(edges[(a, b)])})" for b in sorted(succ[a]))
        print(f"  {a} -> {targets or '-'}")
    if outside:
        print("other projects:")
        by_folder = defaultdict(list)
        for (a, ns), files in outside.items():
            by_folder[a].append(f"{ns} ({len(files)})")
        for a in sorted(by_folder):
            print(f"  {a} -> {', '.join(sorted(by_folder[a]))}")
    cycles = [c for c in strongly_connected(nodes, succ) if len(c) > 1]
    if not cycles:
        print("cycles: none")
    for c in cycles:
        members = set(c)
        print(f"cycle of {len(c)} folders: {' '.join(c)}")
        for a in c:
            inside = sorted(b for b in succ[a] if b in members)
            if inside:
                print(f"    {a} -> {', '.join(inside)}")


if __name__ == "__main__":
    try:
        main()
    except BrokenPipeError:
        pass
