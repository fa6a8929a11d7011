"""The playthrough bot's progress beside the balance the content aims for, as a table and a plot.

    python3 tools/content/report_bot.py PROGRESS.tsv [OUT.png]

PROGRESS.tsv is the table the bot writes into its data folder (bot-progress.tsv, one row per won
stage). Prints a Markdown table per chapter (the bot's levels and gold against the model's) and
draws currencies and levels against the battles won into OUT.png (default: beside the table). The
PNG is written with zlib alone, so no plotting package is needed.
"""

import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from balance import stage_list, reward_exp, expected_gold, level_after  # noqa: E402
from world import CHAPTERS  # noqa: E402
from gen import player_exp  # noqa: E402


def read_rows(path):
    with open(path, encoding="utf-8") as f:
        lines = [l.rstrip("\n").split("\t") for l in f if l.strip()]
    head = lines[0]
    return [dict(zip(head, l)) for l in lines[1:]]


def targets():
    """Per chapter: the familiar level after fighting every stage once, and the gold a stage is expected to pay."""
    out, cumulative = {}, 0
    for ch in CHAPTERS:
        stages = list(stage_list(ch))
        cumulative += sum(reward_exp(rounds) for _, _, rounds in stages)
        out[ch] = (level_after(cumulative), sum(expected_gold(ch, role) for _, role, _ in stages) / len(stages), len(stages))
    return out


def player_level(total_exp):
    lv = 1
    while lv < 70 and total_exp >= player_exp(lv):
        total_exp -= player_exp(lv)
        lv += 1
    return lv


def table(rows):
    """One line per chapter: distinct stages won, battles won (replays too), levels at its last win, net gold per win."""
    t = targets()
    out = ["| Chapter | Stages won / in chapter | Battles won | Team level at the last win (model: one pass) | Player level | "
           "Net gold per battle won (model: expected drop) |",
           "|---|---|---|---|---|---|"]
    for ch in CHAPTERS:
        mine = [r for r in rows if r["stage"].split("-")[0] == str(ch)]
        if not mine:
            out.append(f"| {ch} | 0 / {t[ch][2]} | 0 | - ({t[ch][0]}) | - | - ({t[ch][1]:.0f}) |")
            continue
        stages = len({r["stage"] for r in mine})
        first = rows.index(mine[0])
        before = int(rows[first - 1]["gold"]) if first > 0 else None
        # Net of what the gold bought meanwhile (reinforcement, the shop), so below the drops alone.
        gained = (int(mine[-1]["gold"]) - before) / len(mine) if before is not None else None
        g = f"{gained:.0f}" if gained is not None else "-"
        out.append(f"| {ch} | {stages} / {t[ch][2]} | {len(mine)} | {mine[-1]['team_level']} ({t[ch][0]}) | {mine[-1]['level']} | {g} ({t[ch][1]:.0f}) |")
    return "\n".join(out)


# ---- a small PNG canvas ----

FONT = {
    "0": "01110 10001 10011 10101 11001 10001 01110", "1": "00100 01100 00100 00100 00100 00100 01110",
    "2": "01110 10001 00001 00010 00100 01000 11111", "3": "11110 00001 00001 01110 00001 00001 11110",
    "4": "00010 00110 01010 10010 11111 00010 00010", "5": "11111 10000 11110 00001 00001 10001 01110",
    "6": "00110 01000 10000 11110 10001 10001 01110", "7": "11111 00001 00010 00100 01000 01000 01000",
    "8": "01110 10001 10001 01110 10001 10001 01110", "9": "01110 10001 10001 01111 00001 00010 01100",
    "A": "01110 10001 10001 11111 10001 10001 10001", "D": "11110 10001 10001 10001 10001 10001 11110",
    "E": "11111 10000 10000 11110 10000 10000 11111", "G": "01110 10001 10000 10111 10001 10001 01111",
    "J": "00111 00010 00010 00010 00010 10010 01100", "K": "10001 10010 10100 11000 10100 10010 10001",
    "L": "10000 10000 10000 10000 10000 10000 11111", "M": "10001 11011 10101 10101 10001 10001 10001",
    "N": "10001 11001 10101 10011 10001 10001 10001", "O": "01110 10001 10001 10001 10001 10001 01110",
    "P": "11110 10001 10001 11110 10000 10000 10000", "R": "11110 10001 10001 11110 10100 10010 10001",
    "S": "01111 10000 10000 01110 00001 00001 11110", "T": "11111 00100 00100 00100 00100 00100 00100",
    "V": "10001 10001 10001 10001 10001 01010 00100", "W": "10001 10001 10001 10101 10101 10101 01010",
    "Y": "10001 10001 01010 00100 00100 00100 00100", "C": "01110 10001 10000 10000 10000 10001 01110",
    "H": "10001 10001 10001 11111 10001 10001 10001", "I": "01110 00100 00100 00100 00100 00100 01110",
    "U": "10001 10001 10001 10001 10001 10001 01110", "-": "00000 00000 00000 11111 00000 00000 00000",
    "B": "11110 10001 10001 11110 10001 10001 11110",
    "X": "10001 10001 01010 00100 01010 10001 10001",
    " ": "00000 00000 00000 00000 00000 00000 00000", "/": "00001 00010 00010 00100 01000 01000 10000",
}


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = bytearray(b"\xff" * (w * h * 3))

    def dot(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            i = (y * self.w + x) * 3
            self.px[i:i + 3] = bytes(c)

    def rect(self, x0, y0, x1, y1, c):
        for y in range(max(0, y0), min(self.h, y1)):
            for x in range(max(0, x0), min(self.w, x1)):
                self.dot(x, y, c)

    def line(self, x0, y0, x1, y1, c, width=2, dash=0):
        n = max(abs(x1 - x0), abs(y1 - y0), 1)
        for i in range(n + 1):
            if dash and (i // dash) % 2:
                continue
            x = round(x0 + (x1 - x0) * i / n)
            y = round(y0 + (y1 - y0) * i / n)
            self.rect(x - width // 2, y - width // 2, x - width // 2 + width, y - width // 2 + width, c)

    def text(self, x, y, s, c, scale=2):
        for ch in s.upper():
            rows = FONT.get(ch, FONT[" "]).split()
            for j, row in enumerate(rows):
                for i, bit in enumerate(row):
                    if bit == "1":
                        self.rect(x + i * scale, y + j * scale, x + (i + 1) * scale, y + (j + 1) * scale, c)
            x += 6 * scale

    def save(self, path):
        raw = b"".join(b"\x00" + bytes(self.px[y * self.w * 3:(y + 1) * self.w * 3]) for y in range(self.h))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 2, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(png)


def panel(cv, box, rows, series, title):
    """series: (label, values, colour, dash); drawn against the stage number, each panel's own scale."""
    x0, y0, x1, y1 = box
    grey, ink = (200, 200, 200), (40, 40, 40)
    top = max([max(v) for _, v, _, _ in series if v] + [1])
    cv.line(x0, y1, x1, y1, ink, 2)
    cv.line(x0, y0, x0, y1, ink, 2)
    for k in range(1, 5):
        y = y1 - (y1 - y0) * k // 4
        cv.line(x0, y, x1, y, grey, 1)
        cv.text(x0 - 8 - 12 * len(str(round(top * k / 4))), y - 7, str(round(top * k / 4)), ink)
    n = max(len(rows) - 1, 1)
    # chapter boundaries: a grey upright where a chapter's first won stage is; event rows (e1-2) and
    # replays of an earlier chapter mark nothing
    seen = 0
    for i in range(len(rows)):
        ch = rows[i]["stage"].split("-")[0]
        if ch.isdigit() and int(ch) > seen:
            seen = int(ch)
            x = x0 + (x1 - x0) * i // n
            cv.line(x, y0, x, y1, grey, 1, dash=6)
            cv.text(x + 4, y0 + 4, "CH " + ch, grey)
    step = max(1, len(rows) // 10)
    for i in range(0, len(rows), step):
        x = x0 + (x1 - x0) * i // n
        cv.line(x, y1, x, y1 + 6, ink, 2)
        cv.text(x - 6 * len(rows[i]["stage"]), y1 + 10, rows[i]["stage"], ink)
    for label, values, colour, dash in series:
        pts = [(x0 + (x1 - x0) * i // n, y1 - round((y1 - y0) * v / top)) for i, v in enumerate(values)]
        for a, b in zip(pts, pts[1:]):
            cv.line(a[0], a[1], b[0], b[1], colour, 3, dash)
    cv.text(x0, y0 - 40, title, ink, 3)
    lx = x0 + 330
    for label, _, colour, dash in series:
        cv.line(lx, y0 - 28, lx + 30, y0 - 28, colour, 4, dash)
        cv.text(lx + 38, y0 - 35, label, ink)
        lx += 60 + 12 * len(label)


def plot(rows, path):
    t = targets()
    cv = Canvas(1200, 920)
    gold = [int(r["gold"]) for r in rows]
    jewels = [int(r["jewels"]) for r in rows]
    keys = [int(r["keys"]) for r in rows]
    level = [int(r["level"]) for r in rows]
    team = [int(r["team_level"]) for r in rows]
    aim, last = [], 0
    for r in rows:
        if r["stage"][0].isdigit():          # a replay of an earlier chapter does not lower the aim
            last = max(last, t[int(r["stage"].split("-")[0])][0])
        aim.append(last)
    panel(cv, (150, 90, 1150, 400), rows, [("GOLD", gold, (210, 150, 20), 0), ("JEWELS X100", [j * 100 for j in jewels], (40, 110, 220), 0),
                                          ("KEYS X100", [k * 100 for k in keys], (120, 120, 120), 8)], "CURRENCIES")
    panel(cv, (150, 520, 1150, 830), rows, [("PLAYER LV", level, (200, 40, 40), 0), ("TEAM LV", team, (40, 160, 60), 0),
                                           ("TEAM LV AIM", aim, (40, 160, 60), 8)], "LEVELS")
    cv.text(500, 880, "BATTLES WON", (40, 40, 40), 3)
    cv.save(path)


def main():
    if len(sys.argv) < 2:
        print(__doc__)
        return 2
    rows = read_rows(sys.argv[1])
    out = sys.argv[2] if len(sys.argv) > 2 else os.path.splitext(sys.argv[1])[0] + ".png"
    print(table(rows))
    plot(rows, out)
    print(f"\nplot: {out}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
