#!/usr/bin/env python3
"""Writes src/Engine/Text/BidiClasses.cs: the bidirectional class of every code point as sorted
ranges, from the Unicode character database's UnicodeData.txt (Debian: package unicode-data).
Run by hand when the database changes:  tools/Fonts/make-bidi-table.py [UnicodeData.txt]"""
import os, sys

source = sys.argv[1] if len(sys.argv) > 1 else '/usr/share/unicode/UnicodeData.txt'
target = os.path.join(os.path.dirname(__file__), '..', '..', 'src', 'Engine', 'Text', 'BidiClasses.cs')

# Order of the C# enum BidiClass.
NAMES = ['L', 'R', 'AL', 'EN', 'ES', 'ET', 'AN', 'CS', 'NSM', 'BN', 'B', 'S', 'WS', 'ON',
         'LRE', 'LRO', 'RLE', 'RLO', 'PDF', 'LRI', 'RLI', 'FSI', 'PDI']

classes = {}
# Unassigned code points of the right-to-left blocks take the blocks' class.
for lo, hi, c in [(0x0590, 0x05FF, 'R'), (0x0600, 0x07BF, 'AL'), (0x07C0, 0x085F, 'R'), (0x0860, 0x08FF, 'AL'),
                  (0xFB1D, 0xFB4F, 'R'), (0xFB50, 0xFDCF, 'AL'), (0xFDF0, 0xFDFF, 'AL'), (0xFE70, 0xFEFF, 'AL'),
                  (0x10800, 0x10FFF, 'R'), (0x1E800, 0x1EFFF, 'R'), (0x1EC70, 0x1ECBF, 'AL'), (0x1ED00, 0x1ED4F, 'AL'),
                  (0x1EE00, 0x1EEFF, 'AL')]:
    for cp in range(lo, hi + 1):
        classes[cp] = c
first = None
for line in open(source, encoding='utf-8'):
    fields = line.split(';')
    cp, name, bidi = int(fields[0], 16), fields[1], fields[4]
    if name.endswith(', First>'):
        first = cp
        continue
    for c in range(first if name.endswith(', Last>') else cp, cp + 1):
        classes[c] = bidi
    first = None

starts, kinds, previous = [], [], None
for cp in range(0x110000):
    c = classes.get(cp, 'L')
    if c != previous:
        starts.append(cp)
        kinds.append(NAMES.index(c))
        previous = c

def rows(values, fmt, per_line):
    for i in range(0, len(values), per_line):
        yield '        ' + ', '.join(fmt(v) for v in values[i:i + per_line]) + ','

with open(target, 'w', encoding='utf-8', newline='\n') as out:
    out.write('// The bidirectional class of every code point, as ranges: Starts[i] begins a range of class\n')
    out.write('// Classes[i]. Written by tools/Fonts/make-bidi-table.py from the Unicode character database;\n')
    out.write('// do not edit by hand.\n')
    out.write('namespace Engine;\n\ninternal static partial class Bidi\n{\n')
    out.write('    private static readonly int[] Starts =\n    {\n')
    out.write('\n'.join(rows(starts, lambda v: '0x%X' % v, 12)) + '\n    };\n\n')
    out.write('    private static readonly byte[] Classes =\n    {\n')
    out.write('\n'.join(rows(kinds, str, 32)) + '\n    };\n}\n')
print(f'{len(starts)} ranges written to {os.path.normpath(target)}')
