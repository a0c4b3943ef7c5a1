#!/usr/bin/env python3
"""Writes src/BallSiege/Content/buildings/building-N.json: the five buildings of the game, built on a grid of unit
blocks (each a little smaller than its cell, so neighbours never touch until they are knocked loose)."""
import json, os

TEAL, YELLOW, PINK, PURPLE, WHITE = "#2EC4B6", "#FFD23F", "#FF6B9A", "#9B5DE5", "#F7F7FF"
EDGE = 0.96
OUT = os.path.join(os.path.dirname(__file__), "..", "src", "BallSiege", "Content", "buildings")


def block(x, y, z, color, size=(EDGE, EDGE, EDGE)):
    return {"pos": [round(x, 3), round(y + 0.5, 3), round(z, 3)], "size": list(size), "color": color}


def twin_towers():
    blocks = []
    for cx in (-3.0, 3.0):
        for y in range(7):
            color = TEAL if y % 2 == 0 else WHITE
            for dx in (-1, 0, 1):
                for dz in (-1, 0, 1):
                    blocks.append(block(cx + dx, y, dz, YELLOW if y == 6 else color))
    # The gatehouse between them, with a walk along its top.
    for y in range(4):
        for dx in (-1, 0, 1):
            for dz in (-1, 0, 1):
                if y == 3 and dz != 0: continue
                blocks.append(block(dx, y, dz, PINK if y == 3 else PURPLE))
    return "Twin towers", blocks


def great_wall():
    blocks = []
    for y in range(5):
        for x in range(10):
            for z in (0, 1):
                blocks.append(block(x - 4.5, y, z - 0.5, YELLOW if y % 2 == 0 else PINK))
    for x in range(0, 10, 2):
        for z in (0, 1):
            blocks.append(block(x - 4.5, 5, z - 0.5, WHITE))
    return "Great wall", blocks


def arches():
    blocks = []
    for c in range(11):
        x = c - 5
        pillar = c in (0, 1, 4, 5, 6, 9, 10)
        for z in (0, 1):
            for y in range(3):
                if pillar:
                    blocks.append(block(x, y, z - 0.5, PURPLE))
            blocks.append(block(x, 3, z - 0.5, WHITE))
            if c % 2 == 0:
                blocks.append(block(x, 4, z - 0.5, PINK))
    return "Arches", blocks


def pyramid():
    blocks = []
    colors = [YELLOW, PINK, TEAL, YELLOW, PINK, WHITE]
    for y, n in enumerate(range(6, 0, -1)):
        off = (n - 1) / 2.0
        for i in range(n):
            for k in range(n):
                blocks.append(block(i - off, y, k - off, colors[y]))
    return "Pyramid", blocks


def castle():
    blocks = []
    # Four corner towers, 2 × 2 and 7 high, on an 8 × 8 square.
    corners = [(-3.5, -3.5), (2.5, -3.5), (-3.5, 2.5), (2.5, 2.5)]
    for (cx, cz) in corners:
        for y in range(7):
            for dx in (0, 1):
                for dz in (0, 1):
                    blocks.append(block(cx + dx, y, cz + dz, PURPLE if y == 6 else PINK))
    # Walls 3 high between the towers, with a gate in the front wall.
    for i in range(4):
        t = -1.5 + i
        for y in range(3):
            color = WHITE if y < 2 else TEAL
            if not (y < 2 and i in (1, 2)):
                blocks.append(block(t, y, -3.5, color))  # front, facing the cannon
            blocks.append(block(t, y, 3.5, color))
            blocks.append(block(-3.5, y, t, color))
            blocks.append(block(3.5, y, t, color))
    return "Castle", blocks


def main():
    makers = [twin_towers, great_wall, arches, pyramid, castle]
    os.makedirs(OUT, exist_ok=True)
    for i, make in enumerate(makers):
        name, blocks = make()
        assert 60 <= len(blocks) <= 200, (name, len(blocks))
        data = {"name": name, "next": (i + 1) % len(makers), "blocks": blocks}
        with open(os.path.join(OUT, f"building-{i}.json"), "w") as f:
            f.write("{\n")
            f.write(f'  "name": {json.dumps(name)},\n  "next": {data["next"]},\n  "blocks": [\n')
            f.write(",\n".join("    " + json.dumps(b) for b in blocks))
            f.write("\n  ]\n}\n")
        print(f"building-{i}.json: {name}, {len(blocks)} blocks")


main()
