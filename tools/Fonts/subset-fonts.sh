#!/bin/sh
# Makes the fonts of content/Fonts for the scripts Andika does not cover, from Debian's Noto
# packages, and writes their licence (Noto-OFL.txt). Run by hand when a font or a character
# list changes, never by the build:
#
#   apt-get install python3-fonttools fonts-noto-core fonts-noto-cjk
#   tools/Fonts/subset-fonts.sh
#
# Without installing the font packages: `apt-get download fonts-noto-core fonts-noto-cjk`,
# `dpkg-deb -x` both into one folder and pass it as NOTO_ROOT=folder.
#
# Arabic and Devanagari keep every character and OpenType feature (only hinting is dropped).
# The East Asian fonts keep the commonly used characters, so that the content folder stays small:
#   Chinese   the 3,755 level-1 hanzi of GB 2312 and the 5,401 common hanzi of Big5 (traditional);
#   Japanese  kana and the 2,965 level-1 kanji of JIS X 0208;
#   Korean    the 2,350 Hangul syllables of KS X 1001 and the compatibility jamo;
# each with CJK and full-width punctuation, general punctuation and ASCII.
set -eu

ROOT=${NOTO_ROOT:-}
PYTHON=${PYTHON:-/usr/bin/python3}
HERE=$(cd "$(dirname "$0")" && pwd)
OUT=$HERE/../../content/Fonts
CORE=$ROOT/usr/share/fonts/truetype/noto
CJK=$ROOT/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

for f in "$CORE/NotoSansArabic-Regular.ttf" "$CORE/NotoSansDevanagari-Regular.ttf" "$CJK"; do
    [ -f "$f" ] || { echo "missing $f (install fonts-noto-core and fonts-noto-cjk, or set NOTO_ROOT)" >&2; exit 1; }
done

# The character lists, from the legacy national encodings that define the common sets.
"$PYTHON" - "$WORK" <<'EOF'
import sys
work = sys.argv[1]

def decoded(codec, leads, trails):
    found = set()
    for a in leads:
        for b in trails:
            try:
                ch = bytes([a, b]).decode(codec)
            except UnicodeDecodeError:
                continue
            if len(ch) == 1:
                found.add(ord(ch))
    return found

def han(chars):
    return {c for c in chars if 0x4E00 <= c <= 0x9FFF}

euc = range(0xA1, 0xFF)
common = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100)) | set(range(0x2010, 0x2070)) \
    | set(range(0x3000, 0x3040)) | set(range(0xFF00, 0xFFF0))
sets = {
    'sc': han(decoded('gb2312', range(0xB0, 0xD8), euc) | decoded('big5', range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(euc))),
    'jp': han(decoded('euc_jp', range(0xB0, 0xD0), euc)) | set(range(0x3040, 0x3100)) | set(range(0x31F0, 0x3200)),
    'kr': decoded('euc_kr', range(0xB0, 0xC9), euc) | set(range(0x3130, 0x3190)),
}
for name, chars in sets.items():
    with open(f'{work}/{name}.txt', 'w') as out:
        out.write(','.join('U+%04X' % c for c in sorted(chars | common)))
    print(f'{name}: {len(chars)} characters besides punctuation')
EOF

subset() { "$PYTHON" -m fontTools.subset "$@" --no-hinting --name-IDs='*' --name-languages='*'; }

subset "$CORE/NotoSansArabic-Regular.ttf" --unicodes='*' --layout-features='*' --output-file="$OUT/NotoSansArabic-Regular.ttf"
subset "$CORE/NotoSansDevanagari-Regular.ttf" --unicodes='*' --layout-features='*' --output-file="$OUT/NotoSansDevanagari-Regular.ttf"
# Faces of the collection: 0 Japanese, 1 Korean, 2 Simplified Chinese.
subset "$CJK" --font-number=2 --unicodes-file="$WORK/sc.txt" --output-file="$OUT/NotoSansSC-Common.otf"
subset "$CJK" --font-number=0 --unicodes-file="$WORK/jp.txt" --output-file="$OUT/NotoSansJP-Common.otf"
subset "$CJK" --font-number=1 --unicodes-file="$WORK/kr.txt" --output-file="$OUT/NotoSansKR-Common.otf"

# The licence: each file's copyright notice, then the licence text itself.
"$PYTHON" - "$OUT" "$ROOT/usr/share/doc/fonts-noto-cjk/copyright" <<'EOF'
import sys
from fontTools.ttLib import TTFont
out, copyright_file = sys.argv[1], sys.argv[2]
files = ['NotoSansArabic-Regular.ttf', 'NotoSansDevanagari-Regular.ttf',
         'NotoSansSC-Common.otf', 'NotoSansJP-Common.otf', 'NotoSansKR-Common.otf']
lines = ['Noto fonts in this folder', '',
         'These files are subsets (fewer characters, no hinting) of the Noto fonts, made with',
         'tools/Fonts/subset-fonts.sh from the Debian packages fonts-noto-core and fonts-noto-cjk.',
         'They are licensed under the SIL Open Font License, Version 1.1, below.', '']
for name in files:
    font = TTFont(f'{out}/{name}')
    lines.append(f'{name}: {font["name"].getDebugName(4)}, {font["name"].getDebugName(5)}')
    lines.append('  ' + font['name'].getDebugName(0))
lines.append('')
text, inside = [], False
for line in open(copyright_file, encoding='utf-8'):
    if line.startswith('License: SIL-1.1'):
        inside = True
        continue
    if inside:
        if not line.startswith(' '):
            # The licence's name in a files stanza; its text follows the stanza of its own.
            if text:
                break
            inside = False
            continue
        body = line[1:].rstrip('\n')
        text.append('' if body == '.' else body)
with open(f'{out}/Noto-OFL.txt', 'w', encoding='utf-8') as f:
    f.write('\n'.join(lines + text) + '\n')
EOF
ls -l "$OUT"
