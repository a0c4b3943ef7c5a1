#!/usr/bin/env python3
"""Places the brick walls and the water areas of the ten level files. A wall's hit points are a share of the crowd
that the better gates bring to it from one ball (the share grows level by level); the first two levels also let the
worse gates through. Run it again after changing gates; `ballsiege levels check` judges the result."""
import json, math, os

DIR = os.path.join(os.path.dirname(__file__), "..", "src", "BallSiege", "Content", "levels")
MAX_CROWD = 400


def half_even(x):
    return int(round(x))  # Python rounds half to even, like the gates


def effect(g, n):
    k, v = g["kind"], g["value"]
    if k == "add": return min(MAX_CROWD, n + v)
    if k == "subtract": return max(1, n - v)
    if k == "multiply": return min(MAX_CROWD, n + half_even(v * n - n))
    return max(1, n - half_even(n / v))


def crowd_at(gates, z, walls, best):
    n = 1
    events = [(g["z"], "g", g) for g in gates] + [(w["z"], "w", w) for w in walls]
    for ez, kind, e in sorted(events, key=lambda t: t[0]):
        if ez >= z: break
        if kind == "g":
            a, b = effect(e["left"], n), effect(e["right"], n)
            n = max(a, b) if best else min(a, b)
        else:
            n -= e["hp"]
    return n


def free_spot(d, lo, hi):
    """A z between lo and hi at least 5 from every gate and obstacle."""
    taken = [g["z"] for g in d["gates"]] + [o["z"] for o in d.get("obstacles", [])]
    best, best_gap = None, -1
    z = lo
    while z <= hi:
        gap = min(abs(z - t) for t in taken) if taken else 99
        if gap > best_gap: best, best_gap = z, gap
        z += 1
    return best


def main():
    for i in range(10):
        path = os.path.join(DIR, f"level-{i}.json")
        d = json.load(open(path))
        gates = d["gates"]
        end = d["end"]["z"]
        nwalls = 1 if i < 2 else 2 if i < 5 else 3
        share = 0.25 + 0.05 * i
        walls = []
        if i == 0:
            walls.append({"z": 46, "hp": 3})
        elif i == 1:
            # After the second pair every choice so far leaves at least 4 balls: the second level stays gentle.
            walls.append({"z": 78, "hp": 3})
        else:
            # Walls after the first gates, spread over the rest of the track.
            first = gates[0]["z"] + 6
            for k in range(nwalls):
                lo = first + (end - 8 - first) * k / nwalls
                hi = first + (end - 8 - first) * (k + 1) / nwalls
                z = int(free_spot(d, round(lo), round(hi)))
                best = crowd_at(gates, z, walls, True)
                worst = crowd_at(gates, z, walls, False)
                hp = max(2, int(best * share))
                if i < 2: hp = max(hp, 4)
                hp = min(hp, best - 1)
                walls.append({"z": z, "hp": hp})
        # Enough balls must reach the cannon along the better gates: soften the walls from the last one back.
        want = 15 + 3 * i
        while crowd_at(gates, end, walls, True) < want and any(w["hp"] > 1 for w in walls):
            for w in reversed(walls):
                if w["hp"] > 1:
                    w["hp"] = max(1, int(w["hp"] * 0.85))
                    break
        d["walls"] = walls
        clamp = d["clampX"]
        half = max(abs(clamp[0]), abs(clamp[1])) + 1.6
        track_end = d["cannon"]["z"] + 5
        mid = (-12 + track_end) / 2
        length = track_end + 12
        d["water"] = [
            {"x": round(-(half + 30.4), 2), "z": mid + 20, "width": 60, "depth": length + 80},
            {"x": round(half + 30.4, 2), "z": mid + 20, "width": 60, "depth": length + 80},
            {"x": 0, "z": track_end + 40, "width": round(2 * half + 1, 2), "depth": 80},
        ]
        # Keep the file's key order with the new keys where the tools expect them.
        order = ["name", "length", "clampX", "gates", "obstacles", "end", "walls", "water", "bombs", "cannon", "slingshot", "building", "endingCamera"]
        out = {k: d[k] for k in order if k in d}
        with open(path, "w") as f:
            f.write(json.dumps(out, indent=2) + "\n")
        print(f"level-{i}: walls {[(w['z'], w['hp']) for w in walls]} best at end {crowd_at(gates, end, walls, True)} worst {crowd_at(gates, end, walls, False)}")


main()
