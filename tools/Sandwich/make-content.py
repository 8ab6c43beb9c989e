#!/usr/bin/env python3
"""Writes the sandwich game's pictures, templates, clips and settings under content/Resources/Sandwich.
Run by hand from the repository's root when the tables below change; the files are committed."""
import math, os

ROOT = os.path.join('content', 'Resources', 'Sandwich')
INK = '#7A3E12'


def write(rel, text):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        f.write(text.strip('\n') + '\n')


def svg(name, w, h, body, comment, ppu=1):
    write(f'Pictures/{name}.svg', f"<svg xmlns='http://www.w3.org/2000/svg' width='{w}' height='{h}' viewBox='0 0 {w} {h}'>\n<!-- {comment} -->\n{body}\n</svg>")
    write(f'Pictures/{name}.svg.yaml', f'pixelsPerUnit: {ppu}')


OUT = "stroke='#5B3A29' stroke-width='12' stroke-linejoin='round'"

# Pictures in the house style: round shapes, dark brown outlines, flat colours with one light stroke.
svg('Plate', 1100, 760, f"<ellipse cx='550' cy='380' rx='530' ry='360' fill='#F4F6FA' {OUT}/><ellipse cx='550' cy='380' rx='430' ry='280' fill='none' stroke='#D5DCE8' stroke-width='16'/>", 'A white plate seen from above.')
svg('Tray', 560, 1320, f"<rect x='14' y='14' width='532' height='1292' rx='70' fill='#C98B52' {OUT}/><rect x='50' y='50' width='460' height='1220' rx='50' fill='#DDA46C'/>" +
    ''.join(f"<rect x='70' y='{70 + i * 320}' width='420' height='300' rx='60' fill='#F1C892' stroke='#A86B38' stroke-width='8'/>" for i in range(4)), 'A wooden board with four compartments.')
svg('Bowl', 460, 300, f"<path d='M20 90 Q230 40 440 90 Q430 280 230 286 Q30 280 20 90 Z' fill='#5FA8E0' {OUT}/><path d='M60 130 Q230 170 400 130' stroke='#9FD0F5' stroke-width='14' fill='none' stroke-linecap='round'/>", 'A blue bowl.')
svg('BowlRim', 460, 120, f"<path d='M20 60 Q230 10 440 60 Q230 110 20 60 Z' fill='#3F86C0' {OUT}/>", "The bowl's rim, in front of what it holds.")
svg('Arrow', 160, 200, f"<path d='M50 10 L110 10 L110 100 L150 100 L80 190 L10 100 L50 100 Z' fill='#FFD23F' {OUT}/>", 'An arrow pointing down at the stroke to trace.')
svg('Guide', 64, 64, "<circle cx='32' cy='32' r='26' fill='#FFFFFF' fill-opacity='0.75' stroke='#C9A27A' stroke-width='6'/>", 'A pale dot of the stroke to follow.')
svg('Start', 110, 110, "<circle cx='55' cy='55' r='46' fill='#7BD66B' stroke='#2F7A2A' stroke-width='10'/>", "Where a stroke starts.")
svg('Ink', 70, 70, f"<circle cx='35' cy='35' r='30' fill='{INK}'/>", 'A drop of the traced letter.')
svg('Salad', 700, 260, f"<path d='M20 140 Q80 30 170 110 Q240 20 330 100 Q420 20 500 110 Q590 30 680 140 Q600 240 350 230 Q100 240 20 140 Z' fill='#7CC84B' {OUT}/>", 'A leaf of lettuce.')
svg('Icon', 256, 256, f"<path d='M40 150 Q40 60 128 60 Q216 60 216 150 Z' fill='#E8B066' {OUT}/><path d='M30 150 Q128 190 226 150 L220 175 Q128 210 36 175 Z' fill='#7CC84B' {OUT}/><rect x='36' y='176' width='184' height='40' rx='18' fill='#F5D08A' {OUT}/>", "The game's icon: a sandwich.", ppu=100)

BREADS = {'Biscuit': ('#F2C27A', '#C98B3A', 'square'), 'Bread': ('#F6DDB0', '#C98B52', 'slice'), 'Toast': ('#E0A15A', '#9B5A24', 'slice')}
for name, (fill, crust, shape) in BREADS.items():
    if shape == 'square':
        body = f"<rect x='20' y='20' width='760' height='760' rx='80' fill='{crust}' {OUT}/><rect x='60' y='60' width='680' height='680' rx='60' fill='{fill}'/>" + \
               ''.join(f"<circle cx='{160 + 160 * (i % 4)}' cy='{160 + 160 * (i // 4)}' r='14' fill='{crust}'/>" for i in range(16))
    else:
        body = f"<path d='M90 780 L90 300 Q20 290 22 190 Q30 20 400 20 Q770 20 778 190 Q780 290 710 300 L710 780 Z' fill='{crust}' {OUT}/>" \
               f"<path d='M130 740 L130 330 Q66 316 68 200 Q80 62 400 62 Q720 62 732 200 Q734 316 670 330 L670 740 Z' fill='{fill}'/>"
    svg(f'Bread{name}', 800, 800, body, f'A slice of {name.lower()}.')

CLOTHS = {'BackgroundGreen': ('#BFE3A5', '#9FCE83'), 'BackgroundPink': ('#F7C6D3', '#EDA5B9'), 'BackgroundYellow': ('#FBE7A1', '#F2D374')}
for name, (a, b) in CLOTHS.items():
    squares = ''.join(f"<rect x='{x * 200}' y='{y * 200}' width='200' height='200' fill='{b}'/>" for y in range(11) for x in range(19) if (x + y) % 2 == 0)
    svg(name, 3800, 2200, f"<rect width='3800' height='2200' fill='{a}'/>{squares}", 'A chequered tablecloth.')

INGREDIENTS = {
    'Cheese': "<path d='M20 250 L280 250 L280 90 L20 160 Z' fill='#FFD447' {o}/><circle cx='90' cy='200' r='22' fill='#F2B82E'/><circle cx='200' cy='160' r='16' fill='#F2B82E'/>",
    'Ham': "<ellipse cx='150' cy='150' rx='130' ry='110' fill='#F49AA6' {o}/><ellipse cx='150' cy='150' rx='80' ry='60' fill='#F7B8C0'/>",
    'Tomato': "<circle cx='150' cy='150' r='125' fill='#E8453C' {o}/><circle cx='150' cy='150' r='80' fill='#F27A6E'/><g fill='#FFE9A8'><circle cx='120' cy='120' r='12'/><circle cx='185' cy='135' r='12'/><circle cx='140' cy='190' r='12'/></g>",
    'Cucumber': "<circle cx='150' cy='150' r='120' fill='#5DAA3C' {o}/><circle cx='150' cy='150' r='95' fill='#C8EBA0'/><g fill='#EAF7D8'><circle cx='150' cy='110' r='10'/><circle cx='115' cy='170' r='10'/><circle cx='185' cy='170' r='10'/></g>",
    'Egg': "<ellipse cx='150' cy='150' rx='130' ry='110' fill='#FFFFFF' {o}/><circle cx='150' cy='150' r='55' fill='#FFC233'/>",
}
for name, body in INGREDIENTS.items():
    svg(name, 300, 300, body.format(o=OUT), f'{name} for the sandwich.')
    write(f'Ingredients/{name}.template.yaml', f"""
# {name} on a slot of the board: the child's finger passing over the slot chooses it; it clicks on when the board
# has slid in.
name: {name}
transform: {{ position: [0, 0, -2], scale: [0.85, 0.85, 1] }}
components:
  - {{ type: SpriteRenderer, sprite: {{ asset: Sandwich/Pictures/{name} }}, sortingOrder: 4 }}
  - {{ type: SoundIngredient, enabled: false }}
""")

TOPPINGS = {'Olives': ('#3C3C3C', 34), 'Peas': ('#7CCB3A', 30), 'Corn': ('#FFD23F', 28), 'Radish': ('#E0457B', 36), 'Carrot': ('#FF8A2A', 34)}
for name, (colour, r) in TOPPINGS.items():
    svg(f'Topping{name}', 2 * r + 16, 2 * r + 16, f"<circle cx='{r + 8}' cy='{r + 8}' r='{r}' fill='{colour}' stroke='#5B3A29' stroke-width='8'/><circle cx='{r - 2}' cy='{r - 2}' r='{r // 3}' fill='#FFFFFF' fill-opacity='0.45'/>", f'A topping: {name.lower()}.')
    kids = ''.join(f"""
  - name: {name}{i + 1}
    transform: {{ position: [{dx}, {dy}, -1] }}
    components:
      - {{ type: SpriteRenderer, sprite: {{ asset: Sandwich/Pictures/Topping{name} }}, sortingOrder: 9 }}""" for i, (dx, dy) in enumerate([(-80, 40), (0, 70), (80, 40)]))
    write(f'Decor/{name}.template.yaml', f"""
# A bowl's topping set: {name.lower()}, each flying onto a free place of the slice when the bowl is tapped.
name: {name}
transform: {{ position: [0, 30, -1] }}
children:{kids}
""")

SAUCES = {'Ketchup': '#D7262B', 'Mustard': '#F2B705', 'Mayonnaise': '#FFF6D8'}
for name, colour in SAUCES.items():
    svg(f'Bottle{name}', 260, 520, f"<path d='M110 20 L150 20 L160 110 L200 150 Q230 180 230 240 L230 470 Q230 500 200 500 L60 500 Q30 500 30 470 L30 240 Q30 180 60 150 L100 110 Z' fill='{colour}' {OUT}/><rect x='70' y='260' width='120' height='140' rx='24' fill='#FFFFFF' fill-opacity='0.6'/>", f'A bottle of {name.lower()}.')
    svg(f'Blot{name}', 180, 150, f"<path d='M30 80 Q20 30 70 30 Q100 0 130 30 Q170 30 160 80 Q170 130 120 125 Q90 150 60 125 Q20 130 30 80 Z' fill='{colour}' stroke='#5B3A29' stroke-width='6'/>", f'A blot of {name.lower()}.')
    write(f'Blots/{name}.template.yaml', f"""
# A blot of {name.lower()} squeezed onto the slice.
name: {name}Blot
transform: {{ position: [0, 0, -1] }}
components:
  - {{ type: SpriteRenderer, sprite: {{ asset: Sandwich/Pictures/Blot{name} }}, sortingOrder: 8 }}
""")

# Places for the toppings and the blots on a slice, around the letter.
PLACES = [(-250, 250), (250, 250), (-250, -250), (250, -250), (0, 300), (-290, 0), (290, 0), (0, -300), (-150, 130), (150, -130), (150, 130), (-150, -130)]
for name in BREADS:
    places = ''.join(f"""
      - name: Place{i + 1}
        transform: {{ position: [{x}, {y}, -2] }}""" for i, (x, y) in enumerate(PLACES))
    write(f'Breads/{name}.template.yaml', f"""
# A slice of {name.lower()}: the letter is spawned on "LetterSpot", toppings and blots take the "Places" (the last place
# first); the top slice, a copy, shows the letter on its "Text".
name: {name}
components:
  - {{ type: SpriteRenderer, sprite: {{ asset: Sandwich/Pictures/Bread{name} }}, sortingOrder: 5 }}
children:
  - name: LetterSpot
    transform: {{ position: [0, 0, -1] }}
  - name: Places
    children:{places}
  - name: Text
    transform: {{ position: [0, -30, -6] }}
    components:
      - {{ type: TextMesh, text: "", fontSize: 2400, color: "{INK}", alignment: Center, sortingOrder: 14, enabled: false }}
""")

for name in CLOTHS:
    write(f'Background/{name}.template.yaml', f"""
# The tablecloth of a game.
name: {name}
components:
  - {{ type: SpriteRenderer, sprite: {{ asset: Sandwich/Pictures/{name} }}, sortingOrder: -20 }}
""")

write('Data/SandwichData.asset.yaml', """
# The sandwich game's settings: scene units of a 2000-unit-high view, seconds.
type: DataSandwich
trayOffsetX: 900
plateOffsetX: 500
plateScale: 2.5
plateOffsetFeedingPosition: [0, 450, 0]
durationMove: 0.8
durationFlightDecor: 0.8
scaleIngredients: [1.3, 1.3, 1]
durationScaleIngredients: 0.1
distanceSandwich: 100
endScaleFood: [0.2, 0.2, 1]
durationEatScale: 0.5
durationReturnSandwich: 0.5
trueFoodFinishOffsetY: 300
delayReturnDecors: 2
delayReturnSauces: 1
""")

# The characters' clips, on their visuals: a waiting sway, a face, eating, a dance, joy, a wink and the rest pose.
CLIPS = {
    'PERS_idle': ('Loop', 2.0, [('localEulerAngles.z', [(0, 0), (0.5, 4), (1.5, -4), (2, 0)]), ('localPosition.y', [(0, 0), (1, 0.05), (2, 0)])]),
    'ResetPers': ('Once', 0.1, [('localEulerAngles.z', [(0, 0), (0.1, 0)]), ('localPosition.y', [(0, 0), (0.1, 0)]), ('localScale.x', [(0, 1), (0.1, 1)]), ('localScale.y', [(0, 1), (0.1, 1)])]),
    'PERS_NEDOVOLEN': ('Once', 1.2, [('localEulerAngles.z', [(0, 0), (0.2, 12), (0.4, -12), (0.6, 12), (0.8, -12), (1.2, 0)]), ('localScale.y', [(0, 1), (0.3, 0.85), (0.9, 0.85), (1.2, 1)])]),
    'PERS_Yam-yam': ('Once', 1.6, [('localScale.x', [(0, 1), (0.2, 1.15), (0.4, 0.95), (0.6, 1.15), (0.8, 0.95), (1.0, 1.15), (1.6, 1)]), ('localScale.y', [(0, 1), (0.2, 0.85), (0.4, 1.05), (0.6, 0.85), (0.8, 1.05), (1.0, 0.85), (1.6, 1)])]),
    'PERS_DANCE': ('Once', 3.0, [('localEulerAngles.z', [(0, 0), (0.375, 15), (0.75, -15), (1.125, 15), (1.5, -15), (1.875, 15), (2.25, -15), (2.625, 15), (3, 0)]), ('localPosition.y', [(0, 0), (0.375, 0.4), (0.75, 0), (1.125, 0.4), (1.5, 0), (1.875, 0.4), (2.25, 0), (2.625, 0.4), (3, 0)])]),
    'PERS_SUPERradost': ('Once', 1.5, [('localPosition.y', [(0, 0), (0.3, 0.8), (0.6, 0), (0.9, 0.8), (1.2, 0), (1.5, 0)]), ('localScale.x', [(0, 1), (0.3, 1.1), (0.6, 1), (0.9, 1.1), (1.5, 1)]), ('localScale.y', [(0, 1), (0.3, 1.1), (0.6, 1), (0.9, 1.1), (1.5, 1)])]),
    'PERS_MORGANIE': ('Once', 0.6, [('localScale.y', [(0, 1), (0.3, 0.92), (0.6, 1)])]),
}
for name, (wrap, length, curves) in CLIPS.items():
    lines = '\n'.join(f"  - {{ type: Transform, property: {p}, tangents: smooth, keys: [{', '.join(f'[{t}, {v}]' for t, v in keys)}] }}" for p, keys in curves)
    write(f'Animations/{name}.anim.yaml', f"# A food character's clip, on its visuals.\nwrapMode: {wrap}\nlength: {length}\ncurves:\n{lines}")

# The letters, stroke by stroke on a grid 4 wide and 6 high (y up), in tracing order.
LETTERS = {
    'A': [[(0, 0), (2, 6)], [(2, 6), (4, 0)], [(1, 2.5), (3, 2.5)]],
    'B': [[(0, 6), (0, 0)], [(0, 6), (2.5, 6), (3.5, 5.2), (3.5, 3.8), (2.5, 3), (0, 3)], [(0, 3), (3, 3), (4, 2.1), (4, 0.9), (3, 0), (0, 0)]],
    'C': [[(4, 5), (3, 6), (1, 6), (0, 4.5), (0, 1.5), (1, 0), (3, 0), (4, 1)]],
    'D': [[(0, 6), (0, 0)], [(0, 6), (2, 6), (4, 4.5), (4, 1.5), (2, 0), (0, 0)]],
    'E': [[(0, 6), (0, 0)], [(0, 6), (4, 6)], [(0, 3), (3, 3)], [(0, 0), (4, 0)]],
    'F': [[(0, 6), (0, 0)], [(0, 6), (4, 6)], [(0, 3), (3, 3)]],
    'G': [[(4, 5), (3, 6), (1, 6), (0, 4.5), (0, 1.5), (1, 0), (3, 0), (4, 1), (4, 2.5), (2.5, 2.5)]],
    'H': [[(0, 6), (0, 0)], [(4, 6), (4, 0)], [(0, 3), (4, 3)]],
    'I': [[(2, 6), (2, 0)]],
    'J': [[(3, 6), (3, 1), (2, 0), (1, 0), (0, 1)]],
    'K': [[(0, 6), (0, 0)], [(4, 6), (0, 2.5)], [(1.2, 3.5), (4, 0)]],
    'L': [[(0, 6), (0, 0)], [(0, 0), (4, 0)]],
    'M': [[(0, 0), (0, 6)], [(0, 6), (2, 2.5), (4, 6)], [(4, 6), (4, 0)]],
    'N': [[(0, 0), (0, 6)], [(0, 6), (4, 0)], [(4, 0), (4, 6)]],
    'O': [[(2, 6), (0.6, 5.2), (0, 3), (0.6, 0.8), (2, 0), (3.4, 0.8), (4, 3), (3.4, 5.2), (2, 6)]],
    'P': [[(0, 6), (0, 0)], [(0, 6), (3, 6), (4, 5), (4, 4), (3, 3), (0, 3)]],
    'Q': [[(2, 6), (0.6, 5.2), (0, 3), (0.6, 0.8), (2, 0), (3.4, 0.8), (4, 3), (3.4, 5.2), (2, 6)], [(2.5, 1.5), (4, 0)]],
    'R': [[(0, 6), (0, 0)], [(0, 6), (3, 6), (4, 5), (4, 4), (3, 3), (0, 3)], [(1.5, 3), (4, 0)]],
    'S': [[(4, 5), (3, 6), (1, 6), (0, 5), (0, 4), (1, 3.2), (3, 2.8), (4, 2), (4, 1), (3, 0), (1, 0), (0, 1)]],
    'T': [[(0, 6), (4, 6)], [(2, 6), (2, 0)]],
    'U': [[(0, 6), (0, 1.5), (1, 0), (3, 0), (4, 1.5), (4, 6)]],
    'V': [[(0, 6), (2, 0)], [(2, 0), (4, 6)]],
    'W': [[(0, 6), (1, 0), (2, 4), (3, 0), (4, 6)]],
    'X': [[(0, 6), (4, 0)], [(4, 6), (0, 0)]],
    'Y': [[(0, 6), (2, 3)], [(4, 6), (2, 3), (2, 0)]],
    'Z': [[(0, 6), (4, 6), (0, 0), (4, 0)]],
}
# The letters other alphabets add. A mark (dot, tilde, cedilla, breve) is a short stroke traced last, over the grid's top
# or under its foot; a letter drawn like a Latin one takes its strokes.
DOT_LEFT, DOT_RIGHT = [(1.2, 7.2), (1.2, 6.7)], [(2.8, 7.2), (2.8, 6.7)]
CEDILLA = [(2, 0), (2, -0.5), (2.7, -0.8), (2, -1.3)]
LETTERS.update({
    'Ç': LETTERS['C'] + [CEDILLA],
    'Ñ': LETTERS['N'] + [[(0.8, 6.8), (1.6, 7.4), (2.4, 6.8), (3.2, 7.4)]],
    'Ü': LETTERS['U'] + [DOT_LEFT, DOT_RIGHT],
    'İ': LETTERS['I'] + [[(2, 7.3), (2, 6.8)]],
    'Ş': LETTERS['S'] + [CEDILLA],
})
LETTERS.update({cyr: LETTERS[lat] for cyr, lat in zip('АВЕКМНОРСТХ', 'ABEKMHOPCTX')})
LETTERS.update({
    'Б': [[(0, 6), (0, 0)], [(0, 6), (4, 6)], [(0, 3.4), (2.6, 3.4), (3.8, 2.6), (3.8, 0.8), (2.6, 0), (0, 0)]],
    'Г': [[(0, 6), (0, 0)], [(0, 6), (4, 6)]],
    'Д': [[(1.2, 6), (1, 3), (0.4, 1)], [(1.2, 6), (3.4, 6), (3.4, 1)], [(0, 0), (0, 1), (4, 1), (4, 0)]],
    'Ж': [[(2, 6), (2, 0)], [(0, 6), (2, 3), (0, 0)], [(4, 6), (2, 3), (4, 0)]],
    'З': [[(0, 5), (1, 6), (3, 6), (4, 5), (4, 4), (3, 3.1), (1.8, 3), (3.1, 2.9), (4, 2), (4, 1), (3, 0), (1, 0), (0, 1)]],
    'И': [[(0, 6), (0, 0)], [(0, 0), (4, 6)], [(4, 6), (4, 0)]],
    'Й': [[(0, 6), (0, 0)], [(0, 0), (4, 6)], [(4, 6), (4, 0)], [(1.2, 7.3), (2, 6.7), (2.8, 7.3)]],
    'Л': [[(1.2, 6), (1, 2), (0, 0)], [(1.2, 6), (4, 6), (4, 0)]],
    'П': [[(0, 6), (0, 0)], [(0, 6), (4, 6), (4, 0)]],
    'У': [[(0, 6), (2.5, 3)], [(4, 6), (1, 0)]],
    'Ф': [[(2, 6), (2, 0)], [(2, 5), (1, 5), (0, 4.2), (0, 2.8), (1, 2), (2, 2)], [(2, 5), (3, 5), (4, 4.2), (4, 2.8), (3, 2), (2, 2)]],
    'Ц': [[(0, 6), (0, 1), (3.2, 1)], [(3.2, 6), (3.2, 1), (4, 1), (4, 0)]],
    'Ч': [[(0, 6), (0, 4), (1, 3), (4, 3)], [(4, 6), (4, 0)]],
    'Ш': [[(0, 6), (0, 0), (4, 0)], [(2, 6), (2, 0)], [(4, 6), (4, 0)]],
    'Щ': [[(0, 6), (0, 1), (3.2, 1)], [(1.6, 6), (1.6, 1)], [(3.2, 6), (3.2, 1), (4, 1), (4, 0)]],
    'Э': [[(0, 5), (1, 6), (3, 6), (4, 4.5), (4, 1.5), (3, 0), (1, 0), (0, 1)], [(1.5, 3), (4, 3)]],
    'Ю': [[(0, 6), (0, 0)], [(0, 3), (1.4, 3)], [(2.8, 6), (1.7, 5), (1.4, 3), (1.7, 1), (2.8, 0), (3.7, 1), (4, 3), (3.7, 5), (2.8, 6)]],
    'Я': [[(4, 6), (4, 0)], [(4, 6), (1, 6), (0, 5), (0, 4), (1, 3), (4, 3)], [(2.5, 3), (0, 0)]],
})
# The Arabic letters in their isolated forms, the main stroke first and mostly right to left; the dots after it, right to
# left, a short stroke each.
def dots(*at):
    return [[(x, y + 0.25), (x, y - 0.25)] for x, y in at]


BOAT = [(4, 3), (3.8, 2), (3, 1.5), (1, 1.5), (0.2, 2), (0, 3)]
JIM = [(1, 4.8), (2.4, 5.2), (3.6, 4.8), (1.2, 3.4), (0.2, 2.2), (0.6, 0.7), (2, 0.1), (3.8, 0.5)]
DAL = [(1.6, 4.5), (2.8, 3), (3.2, 2), (2.6, 1.4), (0.6, 1.4)]
RA = [(3, 3.6), (3.2, 2.5), (2.6, 1), (0.8, 0)]
SIN = [(4, 3.6), (3.8, 2.4), (3.3, 3.3), (3, 2.4), (2.5, 3.3), (2.3, 2.4), (2.3, 1.2), (1.6, 0.4), (0.6, 0.4), (0, 1.2), (0.1, 2.2)]
AIN = [(2.8, 5.4), (1.8, 5.7), (1.2, 5), (2, 4.2), (3.4, 3.9), (1.4, 3.5), (0.4, 2.3), (0.6, 0.8), (2, 0.2), (3.8, 0.6)]
LETTERS.update({
    'ا': [[(2, 6), (2, 0)]],
    'ب': [BOAT] + dots((2, 0.6)),
    'ت': [BOAT] + dots((2.5, 3.8), (1.5, 3.8)),
    'ث': [BOAT] + dots((2.6, 3.8), (1.4, 3.8), (2, 4.7)),
    'ج': [JIM] + dots((2, 2.4)),
    'ح': [JIM],
    'خ': [JIM] + dots((2.4, 6.1)),
    'د': [DAL],
    'ذ': [DAL] + dots((1.6, 5.6)),
    'ر': [RA],
    'ز': [RA] + dots((3, 4.8)),
    'س': [SIN],
    'ش': [SIN] + dots((3.6, 4.2), (2.6, 4.2), (3.1, 5.1)),
    'ط': [[(0.2, 1), (3.4, 1), (4, 1.6), (3.6, 2.5), (2.6, 2.8), (1.6, 2.2), (1, 1.4)], [(1.6, 5.5), (1.6, 1.8)]],
    'ع': [AIN],
    'غ': [AIN] + dots((2, 6.7)),
    'ف': [[(3.2, 2.6), (2.7, 3.2), (3.2, 3.9), (3.8, 3.4), (3.7, 2.4), (3.4, 1.5), (1, 1.5), (0.2, 2), (0, 2.8)]] + dots((3.3, 4.9)),
    'ق': [[(2.8, 3.4), (2.2, 4), (2.6, 4.8), (3.4, 4.6), (3.5, 3.4), (3.2, 1.4), (2, 0.5), (0.8, 0.8), (0.3, 2)]] + dots((3.5, 6), (2.4, 6)),
    'ك': [[(4, 6), (4, 1.6), (3.4, 1), (0.6, 1), (0, 1.6)], [(1.6, 3.6), (2.3, 3.8), (1.8, 3.1), (2.5, 3)]],
    'ل': [[(3, 6), (3, 1.5), (2.4, 0.5), (1, 0.3), (0.2, 1), (0.2, 2)]],
    'م': [[(2.2, 3.4), (2.9, 4), (3.6, 3.4), (2.9, 2.8), (2, 3), (1.6, 2.4), (1.6, 0)]],
    'ي': [[(2.8, 4.4), (2, 4.2), (1.8, 3.6), (2.6, 3), (3.8, 2.6), (3.6, 1.4), (2.4, 0.8), (1, 0.8), (0.2, 1.4), (0, 2.4)]] + dots((2.4, 0), (1.4, 0)),
})
CELL, STEP = 80, 40


def dense(stroke):
    """The stroke's corner points in scene units, with points between them at most STEP apart."""
    pts = [((x - 2) * CELL, (y - 3) * CELL) for x, y in stroke]
    out = [pts[0]]
    for (ax, ay), (bx, by) in zip(pts, pts[1:]):
        n = max(1, math.ceil(math.hypot(bx - ax, by - ay) / STEP))
        out += [(ax + (bx - ax) * k / n, ay + (by - ay) * k / n) for k in range(1, n + 1)]
    return out


for letter, strokes in LETTERS.items():
    kids = []
    for si, stroke in enumerate(strokes):
        pts = dense(stroke)
        sx, sy = pts[0]
        rel = [(round(x - sx, 1), round(y - sy, 1)) for x, y in pts]
        points = ''.join(f"\n          - {{ name: P{i}, transform: {{ position: [{x}, {y}, 0] }} }}" for i, (x, y) in enumerate(rel))
        guides = ''.join(f"\n          - {{ name: G{i}, transform: {{ position: [{x}, {y}, 0] }}, components: [{{ type: SpriteRenderer, sprite: {{ asset: Sandwich/Pictures/Guide }}, sortingOrder: 6 }}] }}" for i, (x, y) in enumerate(rel))
        ink = ''.join(f"\n          - {{ name: I{i}, active: false, transform: {{ position: [{x}, {y}, -1] }}, components: [{{ type: SpriteRenderer, sprite: {{ asset: Sandwich/Pictures/Ink }}, sortingOrder: 7 }}] }}" for i, (x, y) in enumerate(rel[1:]))
        last = si == len(strokes) - 1
        done = "\n                - { type: SendEventFinishDraw }" + ("\n                - { type: SendEventLetterDrawn }" if last else "")
        kids.append(f"""
  - name: Stroke{si + 1}
    transform: {{ position: [{round(sx, 1)}, {round(sy, 1)}, -1] }}
    components:
      - {{ type: CircleCollider2D, radius: 90, enabled: false }}
      - type: FsmComponent
        fsm:
          name: Stroke{si + 1}
          start: Wait
          states:
            - name: Wait
              actions:
                - {{ type: TraceStroke, FingerDown: false, startEvent: DOWN }}
              transitions: {{ DOWN: Begin }}
            - name: Begin
              actions:
                - {{ type: SendEventStartDraw }}
              transitions: {{ FINISHED: Trace }}
            - name: Trace
              actions:
                - {{ type: TraceStroke, FingerDown: true, finishEvent: DONE, cancelEvent: LIFTED }}
              transitions: {{ DONE: Done, LIFTED: Wait }}
            - name: Done
              actions:{done}
    children:
      - name: Start
        transform: {{ position: [0, 0, 0.5] }}
        components:
          - {{ type: SpriteRenderer, sprite: {{ asset: Sandwich/Pictures/Start }}, sortingOrder: 6 }}
      - name: Points
        children:{points}
      - name: Guide
        children:{guides}
      - name: Ink
        children:{ink}""")
    write(f'Letters/{letter}.template.yaml', f"""
# The letter {letter} to trace on the slice: its text first, then its strokes in tracing order. A stroke takes a finger
# only while the game has switched its collider on; the finger runs the ink from the green start along the dots.
name: {letter}
children:
  - name: Text
    transform: {{ position: [0, -30, -0.5] }}
    components:
      - {{ type: TextMesh, text: "{letter}", fontSize: 2400, color: "#E9C48F", alignment: Center, sortingOrder: 6 }}""" + ''.join(kids))
