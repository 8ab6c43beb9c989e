#!/usr/bin/env python3
"""Writes the gas station's letters of pipes, one template a letter, under content/Resources/GAMES/GAS_STATION/Letters.
Run by hand from the repository's root when the strokes below change: it writes the templates and the scene's list of
letters, both committed.

A letter is its strokes in writing order, each a series-4 water line whose tube runs along the stroke; a full stroke
starts the next. The letters stand in a box 100 wide and 140 high around their origin (the pump's window)."""
import math, os

ROOT = os.path.join('content', 'Resources', 'GAMES', 'GAS_STATION', 'Letters')
WIDTH = 20          # the tube's width
FLOW = 150          # units a second


def line(*pts):
    return [tuple(map(float, p)) for p in pts]


def arc(cx, cy, rx, ry, a0, a1, step=12):
    """An elliptic arc from angle a0 to a1 (degrees, counter-clockwise when a1 > a0)."""
    n = max(2, int(abs(a1 - a0) / step) + 1)
    return [(cx + rx * math.cos(math.radians(a0 + (a1 - a0) * i / (n - 1))),
             cy + ry * math.sin(math.radians(a0 + (a1 - a0) * i / (n - 1)))) for i in range(n)]


def join(*parts):
    """One stroke of several pieces: a point that repeats the last one is dropped."""
    out = []
    for part in parts:
        for p in part:
            if not out or math.dist(out[-1], p) > 0.5: out.append(p)
    return out


# Bowls and arcs shared by several letters.
def bowl(top, bottom, x0=-40, reach=45):
    """A bowl to the right of the stem: from the stem at the top round to the stem at the bottom."""
    r = (top - bottom) / 2
    cx = x0 + reach - r
    return join(line((x0, top), (cx, top)), arc(cx, top - r, r, r, 90, -90), line((cx, bottom), (x0, bottom)))


O_RING = arc(0, 0, 45, 70, 90, 448)

STROKES = {
    'A': [line((-45, -70), (0, 70)), line((0, 70), (45, -70)), line((-26, -10), (26, -10))],
    'B': [line((-40, 70), (-40, -70)), bowl(70, 2), bowl(2, -70, reach=50)],
    'C': [arc(0, 0, 45, 70, 40, 320)],
    'D': [line((-40, 70), (-40, -70)), join(line((-40, 70), (-5, 70)), arc(-5, 0, 45, 70, 90, -90), line((-5, -70), (-40, -70)))],
    'E': [line((-40, 70), (-40, -70)), line((-40, 70), (40, 70)), line((-40, 0), (30, 0)), line((-40, -70), (40, -70))],
    'F': [line((-40, 70), (-40, -70)), line((-40, 70), (40, 70)), line((-40, 0), (30, 0))],
    'G': [arc(0, 0, 45, 70, 40, 330), line((45, -40), (45, -5)), line((45, -5), (5, -5))],
    'H': [line((-40, 70), (-40, -70)), line((40, 70), (40, -70)), line((-40, 0), (40, 0))],
    'I': [line((0, 70), (0, -70))],
    'J': [join(line((25, 70), (25, -35)), arc(-5, -35, 30, 35, 0, -180))],
    'K': [line((-40, 70), (-40, -70)), line((40, 70), (-40, -5)), line((-18, 12), (40, -70))],
    'L': [line((-35, 70), (-35, -70)), line((-35, -70), (40, -70))],
    'M': [line((-45, -70), (-45, 70)), line((-45, 70), (0, -10)), line((0, -10), (45, 70)), line((45, 70), (45, -70))],
    'N': [line((-40, -70), (-40, 70)), line((-40, 70), (40, -70)), line((40, -70), (40, 70))],
    'O': [O_RING],
    'P': [line((-40, 70), (-40, -70)), bowl(70, 0)],
    'Q': [O_RING, line((12, -38), (46, -70))],
    'R': [line((-40, 70), (-40, -70)), bowl(70, 0), line((-5, 0), (40, -70))],
    'S': [join(arc(0, 35, 40, 35, 30, 270), arc(0, -35, 42, 35, 90, -150))],
    'T': [line((-45, 70), (45, 70)), line((0, 70), (0, -70))],
    'U': [join(line((-40, 70), (-40, -30)), arc(0, -30, 40, 40, 180, 360), line((40, -30), (40, 70)))],
    'V': [line((-45, 70), (0, -70)), line((0, -70), (45, 70))],
    'W': [line((-50, 70), (-25, -70)), line((-25, -70), (0, 30)), line((0, 30), (25, -70)), line((25, -70), (50, 70))],
    'X': [line((-40, 70), (40, -70)), line((40, 70), (-40, -70))],
    'Y': [line((-40, 70), (0, 0)), line((40, 70), (0, 0)), line((0, 0), (0, -70))],
    'Z': [line((-40, 70), (40, 70)), line((40, 70), (-40, -70)), line((-40, -70), (40, -70))],
    # Cyrillic letters of their own shape (those that look like a Latin one use its template).
    'Б': [line((35, 70), (-35, 70)), line((-35, 70), (-35, -70)), bowl(4, -70, x0=-35, reach=80)],
    'Г': [line((-35, 70), (-35, -70)), line((-35, 70), (40, 70))],
    'И': [line((-40, 70), (-40, -70)), line((-40, -70), (40, 70)), line((40, 70), (40, -70))],
    'П': [line((-40, -70), (-40, 70)), line((-40, 70), (40, 70)), line((40, 70), (40, -70))],
    'Ш': [line((-45, 70), (-45, -70)), line((-45, -70), (45, -70)), line((0, -70), (0, 70)), line((45, -70), (45, 70))],
    'Д': [line((-15, 70), (-35, -45)), line((-15, 70), (35, 70), (35, -45)), line((-48, -70), (-48, -45), (48, -45), (48, -70))],
    'Ж': [line((-48, 70), (-5, 0), (-48, -70)), line((0, 70), (0, -70)), line((48, 70), (5, 0), (48, -70))],
    'З': [join(arc(0, 35, 38, 35, 150, -90), arc(0, -35, 42, 35, 90, -150))],
    'Л': [line((-48, -65), (-28, -40), (-22, 70)), line((-22, 70), (40, 70), (40, -70))],
    'У': [line((-42, 70), (0, -10)), line((42, 70), (-20, -70))],
    'Ф': [arc(0, 15, 45, 38, 90, 450), line((0, 70), (0, -70))],
    'Ц': [line((-40, 70), (-40, -52), (46, -52)), line((30, 70), (30, -52)), line((46, -52), (46, -70))],
    'Ч': [join(line((-38, 70), (-38, 25)), arc(-8, 25, 30, 25, 180, 270), line((-8, 0), (38, 0))), line((38, 70), (38, -70))],
    'Щ': [line((-42, 70), (-42, -55), (48, -55)), line((0, -55), (0, 70)), line((36, -55), (36, 70)), line((48, -55), (48, -70))],
    'Э': [arc(0, 0, 45, 70, 140, -140), line((-15, 0), (45, 0))],
    'Ю': [line((-45, 70), (-45, -70)), line((-45, 0), (-18, 0)), arc(15, 0, 33, 70, 90, 450)],
    'Я': [join(line((40, 70), (-5, 70)), arc(-5, 35, 35, 35, 90, 270), line((-5, 0), (40, 0))), line((5, 0), (-40, -70)), line((40, 70), (40, -70))],
}


# Marks over or under a letter: a dot is a very short stub, an accent a short slanted line.
def dot(x, y):
    return line((x, y + 7), (x, y - 7))


def squeezed(letter, bottom, top):
    """The letter's strokes pressed between two heights, to leave the box's room for its mark."""
    return [[(x, bottom + (y + 70) * (top - bottom) / 140) for x, y in pts] for pts in STROKES[letter]]


BREVE = arc(0, 65, 20, 12, 200, 340)
TILDE = line((-28, 52), (-14, 62), (0, 56), (14, 52), (28, 62))
CEDILLA = line((2, -42), (2, -52), (12, -58), (8, -66), (-6, -68))
STROKES.update({
    'Й': squeezed('И', -70, 42) + [BREVE],
    'Ç': squeezed('C', -38, 70) + [CEDILLA],
    'İ': squeezed('I', -70, 42) + [dot(0, 58)],
    'Ñ': squeezed('N', -70, 40) + [TILDE],
    'Ş': squeezed('S', -38, 70) + [CEDILLA],
    'Ü': squeezed('U', -70, 42) + [dot(-20, 58), dot(20, 58)],
})

# Arabic letters in their isolated forms, on a baseline a little under the middle; written right to left, dots last
# (the right one first).
BA_BOWL = arc(0, 10, 45, 28, 0, -180)
JIM_BODY = join(line((-30, 38), (25, 42), (-30, 5)), arc(0, -28, 42, 34, 125, 330))
DAL = line((-12, 35), (18, 5), (20, -12), (-28, -15))
RA = join(line((15, 25), (15, 5)), arc(-25, 5, 40, 55, 0, -90))
SIN = join(line((48, 18), (46, -4), (38, -8), (32, -2), (31, 12), (30, -2), (24, -8), (18, -2), (17, 12), (16, -2)),
           arc(-14, -2, 30, 32, 0, -175))
AYN = join(arc(5, 28, 22, 18, 30, 270), arc(10, -25, 38, 35, 100, 320))
HEAD = arc(28, 12, 13, 12, -90, 270)
STROKES.update({
    'ا': [line((0, 60), (0, -40))],
    'ب': [BA_BOWL, dot(0, -42)],
    'ت': [BA_BOWL, dot(12, 25), dot(-12, 25)],
    'ث': [BA_BOWL, dot(12, 22), dot(-12, 22), dot(0, 42)],
    'ج': [JIM_BODY, dot(2, -28)],
    'ح': [JIM_BODY],
    'خ': [JIM_BODY, dot(0, 58)],
    'د': [DAL],
    'ذ': [DAL, dot(-8, 55)],
    'ر': [RA],
    'ز': [RA, dot(15, 45)],
    'س': [SIN],
    'ش': [SIN, dot(38, 32), dot(24, 32), dot(31, 50)],
    'ط': [join(line((-42, -15), (22, -15)), arc(22, 3, 18, 18, -90, 110), line((16, 20), (-14, -10))), line((-14, 65), (-14, -15))],
    'ع': [AYN],
    'غ': [AYN, dot(5, 60)],
    'ف': [join(HEAD, line((28, 0), (20, -12), (-30, -12), (-44, 10))), dot(28, 45)],
    'ق': [join(arc(22, 18, 13, 12, -90, 270), arc(-5, 6, 27, 42, 0, -190)), dot(28, 48), dot(14, 48)],
    'ك': [line((35, 65), (35, -15), (-40, -15), (-45, 5)), line((-8, 20), (8, 30), (-8, 38), (8, 48))],
    'ل': [join(line((25, 65), (25, -5)), arc(-5, -5, 30, 35, 0, -200))],
    'م': [join(arc(12, -5, 18, 14, 180, 540), line((-6, -5), (-10, -65)))],
    'ي': [join(arc(22, 24, 15, 14, 120, -90), line((22, 10), (-30, -8)), arc(0, -20, 38, 18, 180, 360)), dot(10, -55), dot(-10, -55)],
})

# Letters of other alphabets drawn like a Latin one: their instances in the scene name the Latin template.
ALIASES = {'А': 'A', 'В': 'B', 'Е': 'E', 'К': 'K', 'М': 'M', 'Н': 'H', 'О': 'O', 'Р': 'P', 'С': 'C', 'Т': 'T', 'Х': 'X'}


def file_name(letter):
    return letter if letter.isascii() else 'U' + '_'.join(f'{ord(c):04X}' for c in letter)


def template(letter, strokes):
    out = [f'# The letter {letter} of water pipes: its strokes in writing order, each starting the next when full.',
           f'name: "{letter}"', 'children:']
    for i, pts in enumerate(strokes):
        s = f'S{i}'
        pts_text = ', '.join(f'[{x:.0f}, {y:.0f}]' for x, y in pts)
        nxt = (f'\n      activateNextPS: true\n      NextPS: {{ ref: S{i + 1} }}') if i + 1 < len(strokes) else ''
        out.append(f'''  - name: {s}
    components:
    - type: YZ4_PipeSystem
      StartingPipe: {{ ref: "{s}/Tube:YZ4_Pipe" }}
      SpatialResolutionInMm: false
      SpatialResolution: 6
      FlowSpeed: {FLOW}
      InflationLength: 0
      WaterTexPath: GAMES/GAS_STATION/Water
      WaterTexScale: 48{nxt}
    children:
    - name: Tube
      components:
      - type: Tiko.ToolKit.GameSystems.WaterWriting.PipeTubeMesh
        points: [{pts_text}]
        width: {WIDTH}
        closed0: true
        closed1: true
        rowSpacing: 6
        bone0: {{ ref: "{s}/Tube/End0:Transform" }}
        bone1: {{ ref: "{s}/Tube/End1:Transform" }}
      - type: SkinnedMeshRenderer
        sharedMaterials: [{{ asset: GAMES/GAS_STATION/Materials/Tube }}]
        sortingOrder: 8
      - type: YZ4_Pipe
        end0: {{ id: 0, tfm: {{ ref: "{s}/Tube/End0:Transform" }}, dropSize: {WIDTH} }}
        end1: {{ id: 1, tfm: {{ ref: "{s}/Tube/End1:Transform" }}, dropSize: {WIDTH} }}
      children:
      - name: End0
      - name: End1''')
    return '\n'.join(out) + '\n'


SCENE = os.path.join('content', 'Scenes', 'GAS_STATION.scene.yaml')
ENTRY = '          - { name: "%s", instance: GAMES/GAS_STATION/Letters/%s, active: false }'


def main():
    os.makedirs(ROOT, exist_ok=True)
    for letter, strokes in STROKES.items():
        with open(os.path.join(ROOT, file_name(letter) + '.template.yaml'), 'w', encoding='utf-8') as f:
            f.write(template(letter, strokes))
    # The scene's list of letters under its "Letters" object, rewritten in place.
    entries = [ENTRY % (letter, file_name(ALIASES.get(letter, letter))) for letter in list(STROKES) + list(ALIASES)]
    with open(SCENE, encoding='utf-8') as f:
        lines = f.read().split('\n')
    first = next(i for i, l in enumerate(lines) if l.startswith('          - { name: "') and 'GAS_STATION/Letters/' in l)
    last = first
    while 'GAS_STATION/Letters/' in lines[last + 1]: last += 1
    lines[first:last + 1] = entries
    with open(SCENE, 'w', encoding='utf-8') as f:
        f.write('\n'.join(lines))


if __name__ == '__main__':
    main()
