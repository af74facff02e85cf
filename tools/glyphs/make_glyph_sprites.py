#!/usr/bin/env python3
"""Writes the key and pad pictures of on-screen hints to content/sprites/glyphs/.

Every picture is drawn from a few shapes (a keycap, a round button, a shoulder button, a stick,
the d-pad) and legends in the game's own font, so all of them share one look. Run it from the
repository root after changing a shape or a colour, and look at the result in the window:

    python3 tools/glyphs/make_glyph_sprites.py
"""
import json
import os
import re

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "sprites", "glyphs")

# One palette for every picture, so a hint row reads as one set.
PALETTE = {
    "k": "#1e1c2c",  # outline
    "h": "#ffffff",  # keycap's top edge
    "f": "#e4e6ee",  # keycap face
    "s": "#a8aec4",  # keycap side
    "d": "#80869e",  # keycap side, lower
    "l": "#262436",  # legend on a light cap
    "w": "#ffffff",  # legend on a dark button
    "m": "#5c6278",  # dark button face
    "n": "#444a5e",  # dark button, shaded half
    "p": "#9098b0",  # dark button, lit edge
    "y": "#ffd23c",  # a pressed direction
    "o": "#b88a10",  # its shade
    "g": "#52b43a", "G": "#2c7420",  # A
    "r": "#e0483a", "R": "#962418",  # B
    "b": "#3a78e0", "B": "#1c4896",  # X
    "e": "#e8b018", "E": "#94680a",  # Y
    "c": "#c8ccd8", "C": "#8a90a4",  # silver Back and Start
}


def load_font():
    text = open(os.path.join(ROOT, "content", "fonts", "kalvex.json"), encoding="utf-8").read()
    text = re.sub(r"//[^\n]*", "", text)
    text = re.sub(r",(\s*[\]}])", r"\1", text)
    return {g["char"]: g["rows"] for g in json.loads(text)["glyphs"]}


FONT = load_font()


class Canvas:
    def __init__(self, width, height):
        self.w, self.h = width, height
        self.px = [["."] * width for _ in range(height)]

    def set(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            self.px[y][x] = c

    def get(self, x, y):
        return self.px[y][x] if 0 <= x < self.w and 0 <= y < self.h else "."

    def blit(self, mask, x0, y0, c):
        for y, row in enumerate(mask):
            for x, v in enumerate(row):
                if v == "#":
                    self.set(x0 + x, y0 + y, c)

    def rows(self):
        return ["".join(r) for r in self.px]


# Legends -------------------------------------------------------------------------------------

def text_mask(text):
    """The text in the game's font: capitals' rows, plus descender rows when a letter has them."""
    glyphs = [FONT[ch] for ch in text]
    last = 7
    for g in glyphs:
        for y in (8, 9):
            if "#" in g[y]:
                last = max(last, y)
    rows = ["" for _ in range(1, last + 1)]
    for i, g in enumerate(glyphs):
        for y in range(1, last + 1):
            rows[y - 1] += g[y] + ("." if i < len(glyphs) - 1 else "")
    return rows


def symbol(rows):
    return [r.replace("x", "#") for r in rows]


ARROW_UP = symbol([
    "...x...",
    "..xxx..",
    ".xxxxx.",
    "xxxxxxx",
    "..xxx..",
    "..xxx..",
    "..xxx..",
])
ARROW_DOWN = ARROW_UP[::-1]
ARROW_LEFT = ["".join(ARROW_UP[y][x] for y in range(7)) for x in range(7)]
ARROW_RIGHT = [r[::-1] for r in ARROW_LEFT]

BACKSPACE = symbol([
    "...x.......",
    "..xx.......",
    ".xxxxxxxxxx",
    "xxxxxxxxxxx",
    ".xxxxxxxxxx",
    "..xx.......",
    "...x.......",
])
RETURN = symbol([
    ".........xx",
    "...x.....xx",
    "..xx.....xx",
    ".xxxxxxxxxx",
    "xxxxxxxxxxx",
    ".xxxxxxxxx.",
    "..xx.......",
    "...x.......",
])
WINDOWS = symbol([
    "xxx.xxx",
    "xxx.xxx",
    "xxx.xxx",
    ".......",
    "xxx.xxx",
    "xxx.xxx",
    "xxx.xxx",
])
COMMAND = symbol([
    ".x...x.",
    "x.x.x.x",
    ".xxxxx.",
    "..x.x..",
    ".xxxxx.",
    "x.x.x.x",
    ".x...x.",
])
ELLIPSIS = symbol([
    "x.x.x",
])
TRIANGLE_LEFT = symbol([
    "...x",
    "..xx",
    ".xxx",
    "xxxx",
    ".xxx",
    "..xx",
    "...x",
])
TRIANGLE_RIGHT = [r[::-1] for r in TRIANGLE_LEFT]


def size(mask):
    return (len(mask[0]) if mask else 0), len(mask)


# Keycaps -------------------------------------------------------------------------------------

KEY_HEIGHT = 18
KEY_SIDE = 3  # rows of the cap's front below its face


def keycap(legend, width=None, height=KEY_HEIGHT):
    lw, lh = size(legend)
    width = width or max(KEY_HEIGHT, lw + 8)
    c = Canvas(width, height)
    face_bottom = height - 1 - KEY_SIDE
    for y in range(height):
        for x in range(width):
            edge = x == 0 or x == width - 1 or y == 0 or y == height - 1
            corner = (x in (0, width - 1)) and (y in (0, height - 1))
            if corner:
                continue
            if edge:
                c.set(x, y, "k")
            elif y == 1:
                c.set(x, y, "h")
            elif y <= face_bottom - 1:
                c.set(x, y, "f")
            elif y == face_bottom:
                c.set(x, y, "s")
            else:
                c.set(x, y, "s" if y < height - 2 else "d")
    # The face's lower corners turn into the front, so the cap reads as raised.
    for x in (1, width - 2):
        c.set(x, face_bottom, "d")
    top, bottom = 2, face_bottom - 1
    x0 = (width - lw) // 2
    y0 = top + (bottom - top + 1 - lh) // 2
    c.blit(legend, x0, y0, "l")
    return c


def key_text(text, width=None, height=KEY_HEIGHT):
    return keycap(text_mask(text), width, height)


# Pad pictures --------------------------------------------------------------------------------

def disc(c, cx, cy, r, fill, shade, outline="k"):
    """A filled circle with a darker lower half and an outline ring."""
    for y in range(c.h):
        for x in range(c.w):
            d2 = (x + 0.5 - cx) ** 2 + (y + 0.5 - cy) ** 2
            if d2 <= r * r:
                inner = d2 <= (r - 1.1) ** 2
                if not inner:
                    c.set(x, y, outline)
                else:
                    c.set(x, y, shade if y + 0.5 > cy + r * 0.35 else fill)


def face_button(letter, fill, shade):
    c = Canvas(18, 18)
    disc(c, 9, 9, 9, fill, shade)
    mask = text_mask(letter)
    lw, lh = size(mask)
    x0, y0 = (18 - lw) // 2, (18 - lh) // 2
    c.blit(mask, x0 + 1, y0 + 1, shade)  # a drop shadow keeps a light letter clear on yellow
    c.blit(mask, x0, y0, "w")
    return c


def dark_button(width, height, inside, legend, legend_top=0):
    """A dark button of any outline: lit along its upper rim, shaded along its foot, legend in white."""
    c = Canvas(width, height)
    shade_from = height - 1 - max(2, height // 5)
    for y in range(height):
        for x in range(width):
            if not inside(x, y):
                continue
            rim = not (inside(x - 1, y) and inside(x + 1, y) and inside(x, y - 1) and inside(x, y + 1))
            if rim:
                c.set(x, y, "k")
            elif not inside(x, y - 2) and y <= height // 2:
                c.set(x, y, "p")
            else:
                c.set(x, y, "n" if y >= shade_from else "m")
    mask = text_mask(legend)
    lw, lh = size(mask)
    c.blit(mask, (width - lw) // 2, legend_top + (height - legend_top - lh) // 2, "w")
    return c


def pill(legend, width, height):
    """A shoulder button, or a worded Back or Start: a bar with round ends."""
    r = height / 2

    def inside(x, y):
        if not (0 <= x < width and 0 <= y < height):
            return False
        cx = min(max(x + 0.5, r), width - r)
        return (x + 0.5 - cx) ** 2 + (y + 0.5 - r) ** 2 <= r * r

    return dark_button(width, height, inside, legend)


def shoulder(legend):
    return pill(legend, 28, 16)


def trigger(legend):
    """A trigger seen from behind the pad: round on top, flat at its foot."""
    width, height = 18, 22
    r = width / 2

    def inside(x, y):
        if not (0 <= x < width and 0 <= y < height):
            return False
        if y + 0.5 < r:
            return (x + 0.5 - r) ** 2 + (y + 0.5 - r) ** 2 <= r * r
        return not (y == height - 1 and x in (0, width - 1))

    return dark_button(width, height, inside, legend, legend_top=5)


def silver(mask):
    c = Canvas(16, 16)
    disc(c, 8, 8, 8, "c", "C")
    lw, lh = size(mask)
    c.blit(mask, (16 - lw) // 2, (16 - lh) // 2, "k")
    return c


STICK = 30


def stick(letter, direction=None):
    """A stick seen from above in its well; a direction tilts the cap that way and adds a yellow arrow."""
    c = Canvas(STICK, STICK)
    dx, dy = {None: (0, 0), "up": (0, -2), "down": (0, 2), "left": (-2, 0), "right": (2, 0)}[direction]
    centre = STICK / 2
    disc(c, centre, centre, 10, "n", "n")
    disc(c, centre + dx, centre + dy, 7.5, "m", "m")
    for y in range(c.h):  # the cap's rim catches the light on its upper side
        for x in range(c.w):
            d2 = (x + 0.5 - centre - dx) ** 2 + (y + 0.5 - centre - dy) ** 2
            if 5.5 ** 2 < d2 <= 6.5 ** 2:
                c.set(x, y, "p" if y + 0.5 < centre + dy else "n")
    mask = text_mask(letter)
    lw, lh = size(mask)
    c.blit(mask, (STICK - lw) // 2 + dx, (STICK - lh) // 2 + dy, "w")
    if direction:
        left = TRIANGLE_LEFT
        arrow = {
            "left": left,
            "right": [r[::-1] for r in left],
            "up": ["".join(left[y][x] for y in range(7)) for x in range(4)],
            "down": ["".join(left[y][x] for y in range(7)) for x in range(4)][::-1],
        }[direction]
        aw, ah = size(arrow)
        ax = {"left": 1, "right": STICK - aw - 1, "up": (STICK - aw) // 2, "down": (STICK - aw) // 2}[direction]
        ay = {"up": 1, "down": STICK - ah - 1, "left": (STICK - ah) // 2, "right": (STICK - ah) // 2}[direction]
        outline_mask(c, arrow, ax, ay)
    return c


def outline_mask(c, mask, x0, y0):
    """Draws a yellow mark with a dark rim, so it stands out on any background."""
    for y, row in enumerate(mask):
        for x, v in enumerate(row):
            if v == "#":
                for ox in (-1, 0, 1):
                    for oy in (-1, 0, 1):
                        if c.get(x0 + x + ox, y0 + y + oy) == ".":
                            c.set(x0 + x + ox, y0 + y + oy, "k")
    c.blit(mask, x0, y0, "y")


DPAD = 23


def dpad(pressed=None):
    c = Canvas(DPAD, DPAD)
    arm = 7
    lo, hi = (DPAD - arm) // 2, (DPAD - arm) // 2 + arm - 1
    region = {
        "up": lambda x, y: lo <= x <= hi and y < lo,
        "down": lambda x, y: lo <= x <= hi and y > hi,
        "left": lambda x, y: lo <= y <= hi and x < lo,
        "right": lambda x, y: lo <= y <= hi and x > hi,
    }

    def inside(x, y):
        return (lo - 1 <= x <= hi + 1) or (lo - 1 <= y <= hi + 1)

    for y in range(DPAD):
        for x in range(DPAD):
            if not inside(x, y):
                continue
            if not (inside(x - 1, y) and inside(x + 1, y) and inside(x, y - 1) and inside(x, y + 1)) \
                    or x in (0, DPAD - 1) or y in (0, DPAD - 1):
                c.set(x, y, "k")
            elif pressed and region[pressed](x, y):
                c.set(x, y, "y")
            else:
                c.set(x, y, "m")
    for name, (ax, ay) in {"up": ((DPAD - 5) // 2, 2), "down": ((DPAD - 5) // 2, DPAD - 5),
                           "left": (2, (DPAD - 5) // 2), "right": (DPAD - 5, (DPAD - 5) // 2)}.items():
        small = {
            "up": ["..#..", ".###.", "#####"],
            "down": ["#####", ".###.", "..#.."],
            "left": ["..#", ".##", "###", ".##", "..#"],
            "right": ["#..", "##.", "###", "##.", "#.."],
        }[name]
        c.blit(small, ax, ay, "o" if name == pressed else "p")
    return c


# The pictures --------------------------------------------------------------------------------

def keyboard():
    pics = {}
    for i in range(10):
        pics[f"Key_{i}"] = key_text(str(i))
    for ch in "ABCDEFGHIJKLMNOPQRSTUVWXYZ":
        pics[f"Key_{ch}"] = key_text(ch)
    for i in range(1, 13):
        pics[f"Key_F{i}"] = key_text(f"F{i}")
    words = {
        "Alt": "Alt", "Caps_Lock": "Caps", "Ctrl": "Ctrl", "Del": "Del", "End": "End", "Enter": "Enter",
        "Esc": "Esc", "Home": "Home", "Insert": "Ins", "Num_Lock": "Num", "Page_Down": "PgDn",
        "Page_Up": "PgUp", "Print_Screen": "PrtSc", "Shift": "Shift", "Tab": "Tab",
    }
    for name, text in words.items():
        pics[f"Key_{name}"] = key_text(text)
    marks = {
        "Asterisk": "*", "Bracket_Left": "[", "Bracket_Right": "]", "Mark_Left": "<", "Mark_Right": ">",
        "Minus": "-", "Plus": "+", "Question": "?", "Quote": "'", "Semicolon": ";", "Slash": "/", "Tilda": "~",
    }
    for name, text in marks.items():
        pics[f"Key_{name}"] = key_text(text)
    pics["Key_Arrow_Up"] = keycap(ARROW_UP)
    pics["Key_Arrow_Down"] = keycap(ARROW_DOWN)
    pics["Key_Arrow_Left"] = keycap(ARROW_LEFT)
    pics["Key_Arrow_Right"] = keycap(ARROW_RIGHT)
    pics["Key_Backspace"] = keycap(BACKSPACE, width=28)
    pics["Key_Space"] = key_text("Space", width=52)
    pics["Key_Win"] = keycap(WINDOWS)
    pics["Key_Command"] = keycap(COMMAND)
    pics["Key_None"] = keycap(ELLIPSIS)
    # The keypad's Enter and Plus stand two keys tall.
    pics["Key_Enter_Tall"] = keycap(RETURN, height=2 * KEY_HEIGHT)
    pics["Key_Plus_Tall"] = keycap(text_mask("+"), height=2 * KEY_HEIGHT)
    return pics


def pad():
    pics = {
        "Xbox360_A": face_button("A", "g", "G"),
        "Xbox360_B": face_button("B", "r", "R"),
        "Xbox360_X": face_button("X", "b", "B"),
        "Xbox360_Y": face_button("Y", "e", "E"),
        "Xbox360_LB": shoulder("LB"),
        "Xbox360_RB": shoulder("RB"),
        "Xbox360_LT": trigger("LT"),
        "Xbox360_RT": trigger("RT"),
        # The pad's own Back and Start are small silver buttons with arrows; the worded ones are
        # what a hint shows when a binding sits on them.
        "Xbox360_Back": silver(TRIANGLE_LEFT),
        "Xbox360_Start": silver(TRIANGLE_RIGHT),
        "Xbox360_Back_Alt": pill("Back", 32, 17),
        "Xbox360_Start_Alt": pill("Start", 36, 17),
        "Xbox360_DPad": dpad(),
    }
    for d in ("Up", "Down", "Left", "Right"):
        pics[f"Xbox360_DPad_{d}"] = dpad(d.lower())
    for side, letter in (("Left", "L"), ("Right", "R")):
        pics[f"Xbox360_{side}_Stick"] = stick(letter)
        for d in ("Up", "Down", "Left", "Right"):
            pics[f"Xbox360_{side}_Stick_{d}"] = stick(letter, d.lower())
    return pics


def describe(name):
    if name.startswith("Key_"):
        return "keycap " + name[4:].replace("_", " ")
    return "Xbox 360 pad: " + name[8:].replace("_", " ")


def write(name, canvas):
    used = sorted({ch for row in canvas.rows() for ch in row if ch != "."})
    palette = ", ".join(f'"{ch}": "{PALETTE[ch]}"' for ch in used)
    rows = ",\n".join(f'    "{r}"' for r in canvas.rows())
    text = (f"// Hint picture: {describe(name)}. Made by tools/glyphs/make_glyph_sprites.py.\n"
            f"{{\n  \"pixelsPerUnit\": 16,\n  \"palette\": {{{palette}}},\n  \"rows\": [\n{rows}\n  ]\n}}\n")
    with open(os.path.join(OUT, name.lower() + ".json"), "w", encoding="utf-8") as f:
        f.write(text)


def main():
    os.makedirs(OUT, exist_ok=True)
    pictures = {**keyboard(), **pad()}
    for name, canvas in sorted(pictures.items()):
        write(name, canvas)
    print(f"{len(pictures)} pictures in {os.path.relpath(OUT, ROOT)}")


if __name__ == "__main__":
    main()
