#!/usr/bin/env python3
"""Gives every test method the house style: a sentence with underscores for spaces
("Overlong_device_id_is_refused"), not PascalCase. Run from the repository root; it rewrites the
files in place and prints each rename. Running it twice changes nothing."""
import re, glob, sys

ATTR = r'\[(?:Fact|Theory|WindowFact|WindowTheory|StoreFact|StoreTheory)\b[^\]]*\][^\n]*\n(?:\s*\[[^\n]*\n)*\s*public (?:async )?(?:void|Task) '
WORD = re.compile(r'[A-Z]+(?=[A-Z][a-z])|[A-Z]?[a-z]+|[A-Z]+|\d+')

def sentence(name):
    words = WORD.findall(name)
    out = [words[0]]
    for w in words[1:]:
        # Acronyms (PNG, HTTP, SQL) keep their capitals; other words are lower case inside a sentence.
        out.append(w if len(w) > 1 and w.isupper() else w.lower())
    return '_'.join(out)

changed = 0
for path in sorted(glob.glob('tests/**/*.cs', recursive=True)):
    if '/obj/' in path or '/bin/' in path:
        continue
    text = open(path, encoding='utf-8').read()
    renames = {}
    for m in re.finditer(ATTR + r'(\w+)\(', text):
        name = m.group(1)
        if '_' in name:
            continue
        renames[name] = sentence(name)
    if not renames:
        continue
    for old, new in renames.items():
        text = re.sub(r'\b' + old + r'\b', new, text)
        print(f'{path}: {old} -> {new}')
        changed += 1
    open(path, 'w', encoding='utf-8').write(text)
print(f'{changed} renamed', file=sys.stderr)
