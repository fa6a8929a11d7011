#!/usr/bin/env python3
"""Plays the tutorial in the real window with the real X pointer, following what the game shows.

Run inside an X server with a window manager (scripts/smoke_tutorial.sh does). The game runs a script
that only waits for each row to take input ("TutorialCanvas/Ready/Row_<r>") and logs where things are
(`locate`); this driver reads those window positions from the game's log and acts with xdotool:
a click where the finger's tip points, a click on the bubble on a row that only needs a touch, and on a
row that asks for a line a held drag through the line's tiles (the battle's hint markers, as the
tutorial's "Ready/Line_<i>" copies them). With --stray it first clicks once outside the hole and the
bubble ("Ready/Stray"); on a row that goes on at any touch that click is the row's step.

usage: tutorial_follow.py EXE DATA_DIR OUT_DIR LANG [--stray] [--shots]
"""
import os, re, subprocess, sys, time, xml.etree.ElementTree as ET

LINE_KEYS = {"STR_TUTORIAL_BATTLE_TEXT4": 2, "STR_TUTORIAL_BATTLE_TEXT5": 5, "STR_TUTORIAL_BATTLE_TEXT8": 7, "STR_TUTORIAL_BATTLE_TEXT10": 9}
TEAM_KEY = "STR_TUTORIAL_TEAM_TEXT3"
LAST_BATTLE_ROW = 26
# Rows worth a picture: the ones whose look the tutorial changed, and rows that talk about the screen beneath.
SHOT_ROWS = {2, 4, 5, 7, 11, 12, 15, 17, 20, 25, 28, 30, 33, 34, 36, 37, 47, 49, 51, 52, 53, 56, 59, 60, 64, 66, 68, 70, 71, 73, 74, 76}


def rows(repo):
    table = ET.parse(os.path.join(repo, "content/Data/Tutorial_Text.xml")).getroot()
    return [(r.get("STR_ID"), r.get("Button") or "", r.get("disabled") == "True", int(r.get("Finger_RotZ") or 0)) for r in table]


def plan(script_rows, lang, shots, out):
    """The game's script and, step by step, what the driver does with the positions it logs."""
    lines = ["# Written by scripts/tutorial_follow.py: waits for each tutorial row and logs where to touch.",
             "until-state Title 120", "wait 0.8", "tap 360 1000", "until-state NicknamePopup 60", "wait 0.4",
             "click nicknamepopup/Panel/Face/inputfield", "type Follower", "click nicknamepopup/Panel/Face/Confirm",
             "until-state Main 120"]
    steps = []
    # The introduction: each page's next mark shows once it is written out; a touch turns the page.
    for page in range(6):
        lines += ["until-node TutorialCanvas/Intro/Next 30", "wait 0.2", "locate TutorialCanvas/Intro/Next"]
        steps.append(("intro", page, ["TutorialCanvas/Intro/Next"]))
        lines += ["until-gone TutorialCanvas/Intro/Next 10"] if page < 5 else ["until-gone TutorialCanvas/Intro 10"]
    for r, (key, path, disabled, rot) in enumerate(script_rows):
        markers = [f"Row_{r}"] + ([f"Row_{r}_{k}" for k in range(1, 5)] if key == TEAM_KEY else [])
        for m in markers:
            wait = 300 if r in (13, LAST_BATTLE_ROW + 1) else 120
            lines += [f"until-node TutorialCanvas/Ready/{m} {wait}"]
            if shots and r in SHOT_ROWS and m == markers[0]:
                lines += [f"shot {out}/tut-row{r:02d}-{lang}.png"]
            located = ["TutorialCanvas/Ready/Stray"]
            if key in LINE_KEYS:
                kind = "line"
                located += [f"TutorialCanvas/Ready/Line_{i}" for i in range(LINE_KEYS[key])]
            elif rot != 0 and path:
                kind = "finger"
                located += ["TutorialCanvas/Finger/Tip"]
            else:
                kind = "bubble"
                located += ["TutorialCanvas/Explain"]
            lines += [f"locate {p}" for p in located]
            steps.append((kind, r, located, disabled))
            # The next marker only once this one is gone (the step was taken).
            lines += [f"until-gone TutorialCanvas/Ready/{m} 60"]
        if r == LAST_BATTLE_ROW:
            # The battle's rows are over; the rest of the battle is the player's: auto plays it.
            lines += ["wait 0.5", "until-node UI/AutoButton 20", "locate UI/AutoButton"]
            steps.append(("auto", r, ["UI/AutoButton"]))
    lines += ["wait 1.5", "quit"]
    return lines, steps


class Driver:
    def __init__(self, log_path, game, stray):
        self.log_path, self.game, self.stray = log_path, game, stray
        self.seen = 0
        self.win = None

    def locates(self, count, seconds=600):
        """The next `count` locate lines of the log, as (path, x, y)."""
        deadline = time.time() + seconds
        while True:
            with open(self.log_path, encoding="utf-8", errors="replace") as f:
                found = re.findall(r"Locate (\S+): window (-?\d+) (-?\d+)", f.read())
            if len(found) >= self.seen + count:
                got = found[self.seen:self.seen + count]
                self.seen += count
                return [(p, int(x), int(y)) for p, x, y in got]
            if self.game.poll() is not None:
                sys.exit(f"tutorial follow: the game ended (exit {self.game.returncode}) while waiting for a locate")
            if time.time() > deadline:
                sys.exit("tutorial follow: no locate line in time")
            time.sleep(0.05)

    def x(self, *args):
        subprocess.run(["xdotool", *args], check=True)

    def click(self, x, y):
        self.x("mousemove", "--window", self.win, str(x), str(y))
        time.sleep(0.05)
        self.x("click", "1")

    def drag(self, points):
        (x0, y0) = points[0]
        self.x("mousemove", "--window", self.win, str(x0), str(y0))
        time.sleep(0.05)
        self.x("mousedown", "1")
        px, py = x0, y0
        for (x, y) in points[1:]:
            for i in range(1, 7):
                self.x("mousemove", "--window", self.win, str(px + (x - px) * i // 6), str(py + (y - py) * i // 6))
            px, py = x, y
            time.sleep(0.03)
        self.x("mouseup", "1")


def main():
    exe, data, out, lang = sys.argv[1:5]
    stray, shots = "--stray" in sys.argv, "--shots" in sys.argv
    repo = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    tag = "stray" if stray else "follow"
    script_lines, steps = plan(rows(repo), lang, shots, out)
    script = os.path.join(out, f"tut-{tag}-{lang}.txt")
    with open(script, "w", encoding="utf-8") as f:
        f.write("\n".join(script_lines) + "\n")
    log = os.path.join(out, f"tut-{tag}-{lang}.log")
    with open(log, "w") as err:
        game = subprocess.Popen(["dotnet", exe, "--data", data, "--script", script, "--tutorial", "on"], stderr=err, stdout=subprocess.DEVNULL)
    d = Driver(log, game, stray)
    try:
        d.win = subprocess.run(["xdotool", "search", "--sync", "--onlyvisible", "--pid", str(game.pid)],
                               capture_output=True, text=True, timeout=60).stdout.split()[0]
        subprocess.run(["xdotool", "windowactivate", "--sync", d.win], capture_output=True)
        strays = 0
        for step in steps:
            kind = step[0]
            got = d.locates(len(step[2]))
            if kind in ("intro", "auto"):
                d.click(got[0][1], got[0][2])
                continue
            _, r, _, disabled = step
            (_, sx, sy), rest = got[0], got[1:]
            if stray:
                d.click(sx, sy)
                strays += 1
                # On a row that goes on at a touch anywhere, that touch was the step.
                if not disabled:
                    continue
            if kind == "line":
                d.drag([(x, y) for _, x, y in rest])
            else:
                d.click(rest[0][1], rest[0][2])
        code = game.wait(timeout=120)
    except BaseException:
        game.kill()
        raise
    with open(log, encoding="utf-8", errors="replace") as f:
        text = f.read()
    if code != 0:
        sys.exit(f"tutorial follow: the game's script failed (exit {code}); see {log}")
    if "Tutorial finished" not in text:
        sys.exit(f"tutorial follow: the tutorial did not finish; see {log}")
    # The battle marks the tiles of an accepted line; the bot's own search is only for a build without them.
    if "from the bot's search" in text:
        sys.exit(f"tutorial follow: a line row showed no hint markers (Board/Hint_i); see {log}")
    hints = "the battle's hints" in text
    print(f"tutorial follow ({lang}{', a stray click before each of %d steps' % strays if stray else ''}): completed by the X pointer; "
          f"lines drawn through {'the battle hint markers' if hints else 'the bot search (no hint markers in this build)'}", file=sys.stderr)


if __name__ == "__main__":
    main()
