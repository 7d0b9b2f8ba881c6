#!/usr/bin/env python3
"""Folder-to-folder uses in src/Lexitide, measured from the source: every declared type is mapped
to its file; a use is a token naming a type declared in another top folder (and not in the
file's own). Prints the matrix, the upward uses and the file cycles."""
import re, sys, os, collections
import networkx as nx
root = sys.argv[1] if len(sys.argv) > 1 else 'src/Lexitide'
ORDER = ['platform','foundation','config','services','economy','social','board','boosters','level','map','(root)']
RANK = {'platform':0,'foundation':1,'config':2,'services':3,'economy':3,'social':3,'board':4,'boosters':5,'level':6,'map':7,'(root)':8}
files = []
for d, _, fs in os.walk(root):
    if '/obj' in d or '/bin' in d: continue
    for f in fs:
        if f.endswith('.cs'): files.append(os.path.join(d, f))
def top(p):
    rel = os.path.relpath(p, root).split(os.sep)
    return rel[0] if len(rel) > 1 else '(root)'
def strip(src):
    src = re.sub(r'//[^\n]*', '', src)
    src = re.sub(r'/\*.*?\*/', '', src, flags=re.S)
    src = re.sub(r'@"(?:[^"]|"")*"', '""', src)
    src = re.sub(r'"(?:\\.|[^"\\\n])*"', '""', src)
    return src
decl = collections.defaultdict(set)  # name -> files
text = {}
for f in files:
    s = strip(open(f, encoding='utf-8').read()); text[f] = s
    for m in re.finditer(r'\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+([A-Za-z_]\w*)', s):
        decl[m.group(1)].add(f)
G = nx.DiGraph()
mat = collections.Counter(); up = []
for f in files:
    tf = top(f); own = {n for n, fs in decl.items() if any(top(x) == tf for x in fs)}
    # A name right after a "." is a member (TweenType.Scale), and one before "(" a method
    # (GameRandom.Shuffle(...)): neither is a use of a type of that name.
    toks = {m.group(1) for m in re.finditer(r'(?<![.\w])([A-Z]\w*)\b(?!\s*(?:<[^<>()]*>)?\s*\()', text[f])}
    G.add_node(f)
    for t in toks:
        if t not in decl or t in own: continue
        for g in decl[t]:
            G.add_edge(f, g)
        folders = {top(g) for g in decl[t]}
        for tg in folders:
            mat[(tf, tg)] += 1
            if RANK[tg] > RANK[tf]: up.append((os.path.relpath(f, root), t, tg))
tops = [t for t in ORDER if any(top(f) == t for f in files)]
print('uses of types (distinct type per file) from row folder into column folder')
print('| from \\ to | ' + ' | '.join(tops) + ' |'); print('|' + '---|' * (len(tops) + 1))
for a in tops:
    print(f'| {a} | ' + ' | '.join(str(mat[(a, b)]) if mat[(a, b)] else '' for b in tops) + ' |')
print(f'\ncross-folder uses: {sum(mat.values())}, upward: {len(up)}')
for u in sorted(up): print('  up:', *u)
fg = nx.DiGraph()
for a, b in G.edges():
    if top(a) != top(b): fg.add_edge(top(a), top(b))
print('\nfolder cycles (strongly connected groups of folders):', [sorted(c) for c in nx.strongly_connected_components(fg) if len(c) > 1])
big = [c for c in nx.strongly_connected_components(G) if len(c) > 1]
for c in sorted(big, key=len, reverse=True)[:5]:
    print(f'file cycle: {len(c)} files over {len({top(x) for x in c})} folders: {sorted({top(x) for x in c})}')
