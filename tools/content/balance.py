"""Prints the progression curve of the shipped content and checks it against its targets.

    python3 tools/content/balance.py          # report (Markdown) and checks
    python3 tools/content/balance.py --quick  # fewer simulated battles

Exits with status 1 when a target fails. The battle model is sim.py; the numbers come from the
same definitions gen.py writes into content/Data.
"""

import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from roster import LINES
from sim import familiar_status, monster_status, win_rate
from stages import chapter_stage_sets, chapter_rounds, chapter_drops
from world import CHAPTERS, EQUIPMENT
from gen import familiar_exp, player_exp, player_energy, stage_energy

N = 40 if "--quick" in sys.argv else 120

# Reference teams: the tutorial party (water otter, fire fox, wind fairy) at the level, class and
# equipment bonus (hp, atk, def added to the base stat) a player has on entering a chapter and
# when they have worked it through.
REFERENCE = {
    1: [("entry", 1, 1, (0, 0, 0)), ("target", 7, 1, (0, 0, 0))],
    2: [("entry", 8, 1, (4, 4, 3)), ("target", 18, 2, (7, 7, 6))],
    3: [("entry", 18, 2, (9, 9, 8)), ("target", 28, 2, (14, 14, 9))],
    4: [("entry", 28, 3, (14, 14, 9)), ("target", 36, 3, (24, 24, 14))],
    5: [("entry", 36, 3, (24, 24, 14)), ("target", 46, 4, (29, 29, 20))],
}


def team(lv, cls, eq):
    return [(10008 + cls - 1, lv, eq), (10068 + cls - 1, lv, eq), (10148 + cls - 1, lv, eq)]


def stage_list(ch):
    for no, cell, mtype, mdir, set_type, opens, role in chapter_stage_sets(ch):
        yield no, role, [(t, ms) for _, t, ms in chapter_rounds(ch, no, role)]


def reward_exp(rounds):
    w = {"Boss": 40, "Named": 30, "Normal": 10}
    return sum(w[t] * lv * vari for t, ms in rounds for _, lv, vari, _ in ms)


def expected_gold(ch, role):
    return sum((lo + hi) / 2 * rate for iid, lo, hi, rate in chapter_drops(ch, role) if iid == 10000)


def level_after(exp, start=1, cap=50):
    lv = start
    while lv < cap and exp >= familiar_exp(lv):
        exp -= familiar_exp(lv)
        lv += 1
    return lv


def main():
    failures = []
    out = []
    out.append("### Familiar stats by level and class\n")
    out.append("HP / ATK / DEF of four reference lines (no equipment, no team bonus).\n")
    points = [(1, 1), (1, 10), (1, 20), (2, 20), (2, 30), (3, 30), (3, 40), (4, 40), (4, 50)]
    out.append("| Familiar | " + " | ".join(f"class {c} Lv {lv}" for c, lv in points) + " |")
    out.append("|---|" + "---|" * len(points))
    for base, label in [(10008, "Otter line (water, balanced)"), (10068, "Fire fox line (fire, striker)"),
                        (10148, "Pinwheel fairy line (wind, mystic)"), (10100, "Turtle line (earth, guardian)")]:
        cells = []
        for c, lv in points:
            hp, atk, df, _ = familiar_status(base + c - 1, lv)
            cells.append(f"{hp} / {atk} / {df}")
        out.append(f"| {label} | " + " | ".join(cells) + " |")

    out.append("\n### Enemies, energy and rewards by chapter\n")
    out.append("| Chapter | Monster levels | Plain monster HP / ATK | Boss HP / ATK | Keys per stage | Player EXP per stage | "
               "Familiar EXP per stage | Gold per stage (expected) |")
    out.append("|---|---|---|---|---|---|---|---|")
    cumulative = 0
    levels = []
    for ch in CHAPTERS:
        lvls, plain, bosses, energy, pexp, fexp, gold = [], [], [], [], [], [], []
        for no, role, rounds in stage_list(ch):
            for t, ms in rounds:
                for mid, lv, vari, _ in ms:
                    lvls.append(lv)
                    hp, atk, _ = monster_status(mid, lv, vari)
                    (bosses if t == "Boss" else plain).append((hp, atk))
            e = stage_energy(ch, role)
            energy.append(e)
            pexp.append(e * 5 + 2 * ch)
            fexp.append(reward_exp(rounds))
            gold.append(expected_gold(ch, role))
        cumulative += sum(fexp)
        levels.append(level_after(cumulative))
        avg = lambda xs: sum(xs) / len(xs)
        out.append(f"| {ch} {CHAPTERS[ch][1]} | {min(lvls)}-{max(lvls)} | {avg([h for h, _ in plain]):.0f} / {avg([a for _, a in plain]):.0f} | "
                   f"{avg([h for h, _ in bosses]):.0f} / {avg([a for _, a in bosses]):.0f} | {min(energy)}-{max(energy)} | "
                   f"{min(pexp)}-{max(pexp)} | {avg(fexp):.0f} | {avg(gold):.0f} |")
    out.append("\nA familiar that fights every stage once reaches level " +
               ", ".join(f"{lv} after chapter {ch}" for ch, lv in zip(CHAPTERS, levels)) + ".")
    total = 0
    marks = []
    for lv in range(1, 71):
        total += player_exp(lv)
        if lv in (10, 20, 40, 60):
            marks.append(f"level {lv + 1} after {total} EXP (key cap {player_energy(lv + 1)})")
    out.append("The player reaches " + "; ".join(marks) + ".")

    out.append("\n### Simulated battles\n")
    out.append(f"Win rate of the reference team ({N} battles per stage; the model draws the longest line, as the auto mode does, "
               "and fires a charged active skill at once).\n")
    out.append("| Chapter | Team | Level / class / equipment (HP, ATK, DEF) | Plain stages: worst / mean | Boss: win rate, turns |")
    out.append("|---|---|---|---|---|")
    for ch in CHAPTERS:
        for name, lv, cls, eq in REFERENCE[ch]:
            normal, boss = [], None
            for no, role, rounds in stage_list(ch):
                if ch == 1 and no == 3:
                    continue
                w, turns, _ = win_rate(team(lv, cls, eq), rounds, n=N, seed=ch * 100 + no)
                if role == "boss":
                    boss = (w, turns)
                else:
                    normal.append(w)
            out.append(f"| {ch} | {name} | Lv {lv} / class {cls} / {eq} | {min(normal):.2f} / {sum(normal) / len(normal):.2f} | "
                       f"{boss[0]:.2f}, {boss[1]:.0f} |")
            if name == "target":
                if min(normal) < 0.9 or boss[0] < 0.9:
                    failures.append(f"chapter {ch}: the worked-through team should win everything (worst {min(normal):.2f}, boss {boss[0]:.2f})")
            elif ch > 1 and boss[0] >= 0.9:
                failures.append(f"chapter {ch}: the boss should ask for more than the entry team ({boss[0]:.2f})")
    out.append("\nThe starter team at its first levels in chapter 1 (win rate per stage):\n")
    out.append("| Stage | " + " | ".join(f"Lv {lv}" for lv in range(1, 8)) + " |")
    out.append("|---|" + "---|" * 7)
    for no, role, rounds in stage_list(1):
        rates = [win_rate(team(lv, 1, (0, 0, 0)), rounds, n=N, seed=no)[0] for lv in range(1, 8)]
        out.append(f"| 1-{no} ({role.replace('_', ' ')}) | " + " | ".join(f"{r:.2f}" for r in rates) + " |")
        if no <= 4 and rates[0] < 0.9:
            failures.append(f"stage 1-{no} should be won by the level 1 starter team ({rates[0]:.2f})")
    tut = [(t, ms) for _, t, ms in chapter_rounds(1, 3, "normal")]
    scripted = scripted_damage()
    hp = sum(monster_status(mid, lv, vari)[0] for _, ms in tut for mid, lv, vari, _ in ms)
    out.append(f"\nThe tutorial stage (1-3) holds {hp} enemy HP; the four scripted lines deal at most about {scripted}, "
               "so the script always ends before the last enemy falls.")
    if scripted >= hp * 0.8:
        failures.append("the tutorial stage could be cleared during the script")
    print("\n".join(out))
    if failures:
        print("\nFAILED TARGETS:\n" + "\n".join(failures))
        sys.exit(1)


def scripted_damage():
    """Upper bound of the damage of the scripted lines 2, 5, 7, 9 by the fire fox (the strongest striker)."""
    from sim import skill_steps
    _, atk, _, _ = familiar_status(10068, 1)
    f = skill_steps(10068, 1)[0][1]
    basic = atk * 100 * 1.0
    skill = lambda bonus: atk * 100 * (1 + 0.05 * bonus) * (f + 1)
    # Against the weakest defence met there (100 + def >= 100).
    return int((basic + skill(0) + skill(2) + skill(4)) / 100)


if __name__ == "__main__":
    main()
