# The counts table of docs/content.md, from the question files and the review files.
# usage: python3 docs/reviews/table.py [--write] [--written LIST ...]
#   LIST: lines of "file<TAB>fact<TAB>..." naming questions written or rewritten since their review
#   (a line whose fourth field starts with "(removed" names a question taken out, not written)
import collections, csv, glob, json, os, re, sys
ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
KIND = {'single': 'escolha única', 'truefalse': 'verdadeiro ou falso', 'multiple': 'múltipla escolha'}
CATS = ['artes','brasil','ciencias','cinema','esportes','geografia','historia','musica','natureza','tecnologia']
def kind_of(f): return 'truefalse' if '.truefalse' in f else 'multiple' if '.multiple' in f else 'single'
ship = collections.defaultdict(collections.Counter); where = {}
for p in sorted(glob.glob(ROOT + '/content/questions/*.json')):
    f = os.path.basename(p); c = f.split('.')[0]
    for e in json.load(open(p))['Questions']:
        ship[(c, kind_of(f))][e['Metadata']] += 1; where[e['Fact']] = (c, kind_of(f))
for th in json.load(open(ROOT + '/content/cloud/seed.json'))['DynamicThemeEntity']:
    for e in th['Question']['Questions']:
        ship[('temas','single')][e['Metadata']] += 1; where[e['Fact']] = ('temas','single')
def rows(path):
    if not os.path.exists(path): return []
    return [r for r in csv.reader(open(path), delimiter='\t') if r and r[0] not in ('kind','theme','file')]
first = collections.defaultdict(collections.Counter)
for c in CATS:
    for r in rows(f'{ROOT}/docs/reviews/{c}.tsv'): first[(c, r[0])][r[2]] += 1
for r in rows(f'{ROOT}/docs/reviews/temas.tsv'): first[('temas','single')][r[2]] += 1
# the first review of questions written since (and the re-reading of rewritten ones)
for r in rows(f'{ROOT}/docs/reviews/written.tsv'):
    key = ('temas','single') if r[0].startswith('seed.json') else (r[0].split('.')[0], kind_of(r[0]))
    first[key][r[2]] += 1
second = collections.defaultdict(collections.Counter)
for r in rows(f'{ROOT}/docs/reviews/options.tsv'):
    key = ('temas','single') if r[0].startswith('seed.json') else (r[0].split('.')[0], kind_of(r[0]))
    second[key][r[2]] += 1
# written or rewritten since a review, without a verdict yet in docs/reviews/written.tsv
reviewed = {r[1] for r in rows(f'{ROOT}/docs/reviews/written.tsv')}
lists = [a for i, a in enumerate(sys.argv) if i > 0 and sys.argv[i - 1] == '--written']
waiting = collections.Counter(); seen = set()
for p in lists:
    for line in open(p):
        parts = line.rstrip('\n').split('\t')
        if len(parts) < 2 or line.startswith('#'): continue
        fact = parts[1]
        if len(parts) > 3 and parts[3].startswith('(removed'): continue
        if fact in seen or fact not in where or fact in reviewed: continue
        seen.add(fact); waiting[where[fact]] += 1
def err(cnt): return cnt['fixed-fact'] + cnt['removed']
def rate(e, n): return f'{100*e/n:.1f} %' if n else '–'
head = ['| Category | Kind | Shipped (fácil / médio / difícil) | Reviewed | Errors | Error rate | Options read again | Option errors | Option error rate | Written since, not yet reviewed |',
        '|---|---|---|---|---|---|---|---|---|---|']
out = list(head); tot = collections.defaultdict(collections.Counter)
def line(c, k, s, r1, e1, r2, e2, w, bold=False):
    cells = [c, k, f"{sum(s[d] for d in ('facil','medio','dificil'))} ({s['facil']} / {s['medio']} / {s['dificil']})",
             str(r1), str(e1), rate(e1, r1), str(r2), str(e2), rate(e2, r2), str(w)]
    if bold: cells = [f'**{x}**' for x in cells]
    return '| ' + ' | '.join(cells) + ' |'
for c in CATS + ['temas']:
    for k in ('single', 'truefalse', 'multiple'):
        if (c, k) not in ship: continue
        s = ship[(c, k)]; a, b = first[(c, k)], second[(c, k)]
        vals = (sum(a.values()), err(a), sum(b.values()), err(b), waiting[(c, k)])
        out.append(line(c, KIND[k], s, *vals))
        for key in (k, 'all'):
            T = tot[key]
            for d in ('facil','medio','dificil'): T[d] += s[d]
            for i, v in enumerate(vals): T[i] += v
for k in ('single', 'truefalse', 'multiple', 'all'):
    T = tot[k]
    out.append(line('all', KIND.get(k, 'all kinds'), T, T[0], T[1], T[2], T[3], T[4], bold=(k == 'all')))
table = '\n'.join(out)
if '--write' in sys.argv:
    doc = open(ROOT + '/docs/content.md').read()
    pat = re.compile(r'^\| Category \| Kind \| Shipped.*?\n(?:\|.*\n)*?\| \*\*all\*\* \|.*$', re.M)
    assert len(pat.findall(doc)) == 1, 'one table'
    open(ROOT + '/docs/content.md', 'w').write(pat.sub(table, doc))
print(table)
