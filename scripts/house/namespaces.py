#!/usr/bin/env python3
"""Makes every C# namespace follow its folder: src/Quillex.Game/board/props/X.cs is in
Quillex.Game.Board.Props. Run from the repository root:

    python3 scripts/house/namespaces.py          # rewrite in place
    python3 scripts/house/namespaces.py --check  # only report, exit 1 when something would change

For each project it rewrites the file-scoped namespace line of every file, rewrites references
written out in full (Quillex.Engine.Texture -> Quillex.Engine.Rendering.Texture, also in
`using static` and aliases), and writes the project's GlobalUsings.cs: the namespaces of the
project and of the projects it references, so a file sees the same types as before without a
using list of its own. It refuses to run when a namespace would share its name with a type (the
C# lookup would then find the namespace where the code means the type), and notes where two
visible types share a simple name (C# complains only where such a name is used). Running it twice
changes nothing."""
import os
import re
import sys
import xml.etree.ElementTree as ET

ROOTS = ['src', 'tools', 'tests', 'bench']
# Folder names written in lower case in the tree, and how their namespace part is spelled.
SPELLING = {'flowads': 'FlowAds'}
# Folders whose files keep the project's own namespace: shared sources linked into several projects.
FIXED = {os.path.join('tests', 'Shared'): 'Quillex.Tests'}
HEADER = '// Written by scripts/house/namespaces.py: every namespace this project sees, so files need no using list of their own.\n'

NS_LINE = re.compile(r'^namespace\s+([\w.]+)\s*;', re.M)
TYPE_DECL = re.compile(r'^\s*(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|unsafe|file|ref|new)\s+)*'
                       r'(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\]?,. ]+?)\s+(\w+)', re.M)


def part(folder):
    return SPELLING.get(folder, folder[:1].upper() + folder[1:])


def projects():
    for root in ROOTS:
        if not os.path.isdir(root):
            continue
        for name in sorted(os.listdir(root)):
            d = os.path.join(root, name)
            csproj = [f for f in os.listdir(d) if f.endswith('.csproj')] if os.path.isdir(d) else []
            if csproj:
                yield d, os.path.join(d, csproj[0])


def sources(project_dir):
    for dirpath, dirnames, filenames in os.walk(project_dir):
        dirnames[:] = sorted(n for n in dirnames if n not in ('bin', 'obj'))
        for f in sorted(filenames):
            if f.endswith('.cs') and f != 'GlobalUsings.cs':
                yield os.path.join(dirpath, f)


def root_namespace(project_dir, csproj):
    text = open(csproj, encoding='utf-8').read()
    m = re.search(r'<RootNamespace>([^<]+)</RootNamespace>', text)
    return m.group(1) if m else os.path.basename(project_dir)


def expected(project_dir, root_ns, path):
    rel = os.path.relpath(os.path.dirname(path), project_dir)
    parts = [] if rel == '.' else rel.split(os.sep)
    return '.'.join([root_ns] + [part(p) for p in parts])


def references(csproj):
    """The projects whose types the project compiles against: a reference that only builds a
    project beside it (ReferenceOutputAssembly false, as the window's on the development tools,
    which it loads by name at run time) gives it no namespace."""
    tree = ET.parse(csproj)
    out = []
    for item in tree.iter('ProjectReference'):
        only_built = item.get('ReferenceOutputAssembly') or item.findtext('ReferenceOutputAssembly') or ''
        if only_built.strip().lower() == 'false':
            continue
        inc = item.get('Include').replace('\\', '/')
        out.append(os.path.normpath(os.path.join(os.path.dirname(csproj), inc)))
    return out


def linked_sources(csproj):
    """Sources a project compiles from elsewhere (<Compile Include=... Link=...>)."""
    tree = ET.parse(csproj)
    for item in tree.iter('Compile'):
        inc = item.get('Include')
        if inc and '*' not in inc:
            yield os.path.normpath(os.path.join(os.path.dirname(csproj), inc.replace('\\', '/')))


def main():
    check = '--check' in sys.argv
    projs = list(projects())
    by_csproj = {os.path.normpath(c): d for d, c in projs}
    plan = {}        # file -> (old namespace, new namespace)
    types = {}       # namespace -> set of type names
    moved = {}       # (old namespace, type) -> new namespace
    own = {}         # project dir -> namespaces declared in it
    for d, c in projs:
        root_ns = root_namespace(d, c)
        own[d] = set()
        for path in sources(d):
            text = open(path, encoding='utf-8').read()
            m = NS_LINE.search(text)
            if not m:
                continue
            fixed = next((ns for folder, ns in FIXED.items() if os.path.normpath(path).startswith(folder + os.sep)), None)
            new = fixed or expected(d, root_ns, path)
            plan[path] = (m.group(1), new)
            own[d].add(new)
            for t in TYPE_DECL.findall(text):
                types.setdefault(new, set()).add(t)
                moved[(m.group(1), t)] = new
    own[os.path.join('tests', 'Shared')] = {'Quillex.Tests'}

    def visible(d, c, seen=None):
        seen = seen or set()
        ns = set(own.get(d, set()))
        for ref in references(c):
            rd = by_csproj.get(ref)
            if rd and rd not in seen:
                seen.add(rd)
                ns |= visible(rd, ref, seen)
        for linked in linked_sources(c):
            if linked in plan:
                ns.add(plan[linked][1])
        return ns

    problems = []
    all_types = {t for ts in types.values() for t in ts}
    for ns in sorted(types):
        last = ns.split('.')[-1]
        if last in all_types:
            problems.append(f'namespace {ns} has the name of a type ({last}); rename the folder')
    clashes = []
    usings = {}
    for d, c in projs:
        ns = visible(d, c) | {'Quillex.Tests'} if d.startswith('tests') else visible(d, c)
        usings[d] = sorted(ns)
        seen = {}
        for n in usings[d]:
            for t in types.get(n, ()):
                if t in seen and seen[t] != n:
                    clashes.append(f'note: {d} sees {t} in both {seen[t]} and {n}; a file that names it must say which')
                seen[t] = n
    if problems:
        print('\n'.join(sorted(set(problems))))
        return 2
    for note in sorted(set(clashes)):
        print(note, file=sys.stderr)

    changed = 0
    homes = {}
    for ns, ts in types.items():
        for t in ts:
            homes.setdefault(t, set()).add(ns)
    full_ref = re.compile(r'\bQuillex(?:\.\w+)+')

    def requalify(m):
        # A name written out in full: the longest part that is a namespace above the type's own is
        # replaced by the type's own (so old flat references, and ones added later, are corrected).
        words = m.group(0).split('.')
        for i in range(len(words) - 1, 0, -1):
            prefix, t = '.'.join(words[:i]), words[i]
            targets = [ns for ns in homes.get(t, ()) if ns == prefix or ns.startswith(prefix + '.')]
            if len(targets) == 1:
                return '.'.join([targets[0]] + words[i:])
        return m.group(0)

    for path, (old, new) in plan.items():
        text = open(path, encoding='utf-8').read()
        out = NS_LINE.sub(f'namespace {new};', text, count=1)

        lines = out.split('\n')
        for i, line in enumerate(lines):
            if line.startswith('namespace '):
                continue
            lines[i] = full_ref.sub(requalify, line)
        out = '\n'.join(lines)
        if out != text:
            changed += 1
            print(f'{path}: {old} -> {new}' if old != new else f'{path}: references')
            if not check:
                open(path, 'w', encoding='utf-8').write(out)

    for d, c in projs:
        path = os.path.join(d, 'GlobalUsings.cs')
        body = HEADER + ''.join(f'global using {n};\n' for n in usings[d])
        current = open(path, encoding='utf-8').read() if os.path.exists(path) else None
        if current != body:
            changed += 1
            print(f'{path}: written')
            if not check:
                open(path, 'w', encoding='utf-8').write(body)
    print(f'{changed} files {"would change" if check else "changed"}', file=sys.stderr)
    return 1 if check and changed else 0


if __name__ == '__main__':
    sys.exit(main())
