#!/usr/bin/env python3
"""Writes the gas station's letters of pipes, one template a letter, under content/Resources/GAMES/GAS_STATION/Letters.
Run by hand from the repository's root when the strokes below change; the files are committed.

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
    'Q': [O_RING, line((12, -38), (48, -78))],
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
}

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


def main():
    os.makedirs(ROOT, exist_ok=True)
    for letter, strokes in STROKES.items():
        with open(os.path.join(ROOT, file_name(letter) + '.template.yaml'), 'w', encoding='utf-8') as f:
            f.write(template(letter, strokes))
    # The scene's list of letters, to paste under the scene's "Letters" object.
    for letter in list(STROKES) + list(ALIASES):
        print(f'          - {{ name: "{letter}", instance: GAMES/GAS_STATION/Letters/{file_name(ALIASES.get(letter, letter))}, active: false }}')


if __name__ == '__main__':
    main()
