#!/usr/bin/env python3
"""Draws content/sprites/fan.json: a square steel housing round a four-bladed rotor, in three
frames a third of a blade's spacing apart, so the loop reads as turning one way."""
import json, math, pathlib

SIZE, CENTRE, RADIUS, HUB = 16, 7.5, 5.6, 1.5
PALETTE = {"k": "#1e1c2c", "W": "#eef4f8", "m": "#b8c4cc", "M": "#6c7680", "n": "#3e4450",
           "d": "#262a36", "b": "#9aa6b0", "B": "#d4dce2", "h": "#e8b040"}

def pixel(x, y, phase):
    if x in (0, SIZE - 1) or y in (0, SIZE - 1):
        return "k"
    dx, dy = x - CENTRE, CENTRE - y
    r = math.hypot(dx, dy)
    if r > RADIUS + 0.6:
        # The housing, lit from the top left, with a bolt in each corner.
        if (x, y) in ((1, 1), (14, 1), (1, 14), (14, 14)):
            return "M"
        return "W" if x == 1 or y == 1 else "n" if x == 14 or y == 14 else "m"
    if r > RADIUS - 0.4:
        return "k"
    if r < HUB:
        return "h"
    angle = (math.degrees(math.atan2(dy, dx)) - phase) % 90
    if angle < 32:
        return "B" if angle < 8 else "b"
    return "d"

frames = [["".join(pixel(x, y, phase) for x in range(SIZE)) for y in range(SIZE)] for phase in (0, 30, 60)]
sprite = {"pixelsPerUnit": 16, "pivot": [0.5, 0.5], "palette": PALETTE, "frames": frames}
out = pathlib.Path(__file__).resolve().parent.parent / "content" / "sprites" / "fan.json"
text = json.dumps(sprite, indent=2)
out.write_text("// A wall fan, drawn by tools/draw_fan.py: three frames of its rotor turning.\n" + text + "\n")
