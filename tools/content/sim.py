"""A Monte Carlo model of the battle, used to keep the progression curve honest.

It follows the game's rules closely: the 6 x 3 board dealt from the party's elements, the
longest line drawn (as the auto-drawing does), basic attacks for 2 to 4 tiles, skill 1 for 5
or more, the active skill charged by 9 or more and fired at once, enemies striking on their
turn counters at weighted targets, buffs, heals, damage over time, aggro and turn delays.
"""

import random

from roster import FORCES, POTENCIES, LINES, form_stats, line_skill_id, active_skill_id
from world import ELEMENTS, BUFFS


def familiar_table():
    t = {}
    for li, line in enumerate(LINES, start=1):
        for cls in range(1, 5):
            fid = line["base"] + cls - 1
            t[fid] = dict(line=li, cls=cls, element=line["element"], role=line["role"],
                          base=form_stats(line["role"], cls))
    return t


FAM = familiar_table()
ROLE_FORCE = {"balanced": 1, "striker": 2, "guardian": 3, "mystic": 4}
WILD = {"balanced": 11, "striker": 13, "guardian": 12, "mystic": 11}


def stat(base, lv, lvs, cls, clss, vari, varis):
    return base + lv * lvs + cls * clss + vari * varis


def familiar_status(fid, lv, equip=(0, 0, 0), buff=None):
    f = FAM[fid]
    force = FORCES[ROLE_FORCE[f["role"]]]
    e = ELEMENTS[f["element"]]
    hp, atk, df = f["base"]
    bhp, batk, bdef = equip
    if buff:
        for s, v in buff:
            if s == "Hp":
                bhp += v
            elif s == "Atk":
                batk += v
            elif s == "Def":
                bdef += v
    c = f["cls"]
    return (10 * stat(hp + bhp + e[0], lv, force[2], c, force[5], 0, 0),
            stat(atk + batk + e[1], lv, force[3], c, force[6], 0, 0),
            stat(df + bdef + e[2], lv, force[4], c, force[7], 0, 0),
            force[1])


def monster_status(mid, lv, vari):
    f = FAM[mid]
    force = FORCES[WILD[f["role"]]]
    e = ELEMENTS[f["element"]]
    hp, atk, df = f["base"]
    c = f["cls"]
    return (10 * stat(hp + e[0], lv, force[2], c, force[5], vari, force[8]),
            stat(atk + e[1], lv, force[3], c, force[6], vari, force[9]),
            stat(df + e[2], lv, force[4], c, force[7], vari, force[10]))


def skill_steps(fid, slot):
    f = FAM[fid]
    line = LINES[f["line"] - 1]
    design = line["line"] if slot == 1 else line["active"]
    return [(pid, fs[f["cls"] - 1], t) for pid, fs, t in design[1]]


class Unit:
    def __init__(self, hp, atk, df, hit=0, turn=0, element=0, cls=1, fid=0):
        self.max_hp, self.hp, self.atk0, self.def0, self.hit0 = hp, hp, atk, df, hit
        self.turn0, self.turn = turn, turn
        self.element, self.cls, self.fid = element, cls, fid
        self.buffs = []  # [status, value, turns, name]
        self.aggro = 0
        self.alive = True
        self.charged = False

    def stat(self, s):
        v = {"Atk": self.atk0, "Def": self.def0, "Hit_Rate": self.hit0}[s]
        for bs, bv, _, _ in self.buffs:
            if bs == s:
                v = max(0, v + bv)
        return v

    def suffer(self, dmg):
        d = max(1, int(dmg // (self.stat("Def") + 100)))
        self.hp -= d
        if self.aggro > 0:
            self.aggro -= 1
        return d

    def heal(self, v):
        self.hp = max(0, min(self.max_hp, self.hp + v))

    def add_buff(self, s, value, turns, name):
        self.buffs = [b for b in self.buffs if not (b[0] == s and b[3] == name)]
        self.buffs.append([s, value, turns, name])

    def pass_turn(self):
        if not self.alive:
            return
        self.turn = (self.turn - 1) % 256
        keep = []
        for b in self.buffs:
            b[2] -= 1
            if b[0] == "Hp":
                self.heal(b[1])
                if self.hp <= 0:
                    self.alive = False
            if b[2] > 0:
                keep.append(b)
        self.buffs = keep


def longest_line(board, rng=None):
    best = []
    cols, rows = 6, 3

    def dfs(path, visited):
        nonlocal best
        if len(path) > len(best):
            best = list(path)
        c, r = path[-1]
        for dc, dr in ((-1, 0), (0, 1), (1, 0), (0, -1)):
            nc, nr = c + dc, r + dr
            if 0 <= nc < cols and 0 <= nr < rows and (nc, nr) not in visited and board[nc][nr] == board[c][r]:
                visited.add((nc, nr))
                path.append((nc, nr))
                dfs(path, visited)
                path.pop()
                visited.discard((nc, nr))

    for c in range(cols):
        for r in range(rows):
            dfs([(c, r)], {(c, r)})
            if len(best) >= 12:
                return best
    return best


def cast(caster, slot, line_bonus, party, enemies, rng, target=None):
    steps = skill_steps(caster.fid, slot)
    live_e = [e for e in enemies if e.alive and e.hp > 0]
    live_f = [f for f in party if f.alive]
    b = rng.choice(live_e) if live_e else None
    cf = rng.choice(live_f) if live_f else None
    a = caster.stat("Atk")
    name = f"{caster.fid}:{slot}"
    for pid, fct, t in steps:
        kind, st, tgt, iff = POTENCIES[pid]
        s = -1 if kind == "D_Buf" else 1
        if kind == "Dmg":
            d = int((1 + 0.05 * line_bonus) * (a * 100) * (fct + 1))
            hits = live_e if tgt == "Every" else ([target] if target and target.alive else ([b] if b else []))
            for e in hits:
                e.suffer(d)
        elif kind == "Heal":
            h = int(fct * caster.max_hp)
            if tgt == "Every":
                for f in live_f:
                    f.heal(h)
            elif iff == "Self":
                caster.heal(h)
            elif cf:
                cf.heal(h)
        else:
            if tgt == "Every" and iff == "Party":
                for f in live_f:
                    f.add_buff(st, s * int(fct * a) if st == "Hp" else int(fct * s * caster.cls), t, name)
            elif iff == "Enemy":
                hits = live_e if tgt == "Every" else ([target] if target and target.alive else ([b] if b else []))
                for e in hits:
                    if st == "Hp":
                        e.add_buff("Hp", -int(fct * a), t, name)
                    elif st == "Turn":
                        e.turn = (e.turn + int(fct)) % 256
                    else:
                        e.add_buff(st, int(fct * s * caster.cls), t, name)
            elif tgt == "Single" and iff == "Self":
                if st == "Aggro":
                    for f in party:
                        f.aggro = 0
                    caster.aggro = t
                elif st == "Hit_Rate":
                    caster.add_buff(st, int(caster.hit0 * fct * s), t, name)
                else:
                    caster.add_buff(st, int(fct * s * caster.cls), t, name)
            elif tgt == "Single" and iff == "Party" and cf:
                cf.add_buff(st, int(fct * s * caster.cls), t, name)


def battle(party_members, rounds, rng, buff=None, max_turns=400):
    """party_members: [(fid, lv, equip)]; rounds: [(type, [(mid, lv, vari, turn)])]. Returns (win, turns, hp left %)."""
    party = []
    for fid, lv, equip in party_members:
        hp, atk, df, hit = familiar_status(fid, lv, equip, buff)
        party.append(Unit(hp, atk, df, hit, 0, FAM[fid]["element"], FAM[fid]["cls"], fid))
    elements = [p.element for p in party]
    board = [[rng.choice(elements) for _ in range(3)] for _ in range(6)]
    turns = 0
    for _, monsters in rounds:
        enemies = []
        for mid, lv, vari, turn in monsters:
            hp, atk, df = monster_status(mid, lv, vari)
            enemies.append(Unit(hp, atk, df, 0, turn, FAM[mid]["element"], 1, mid))
        while any(e.hp > 0 for e in enemies):
            turns += 1
            if turns > max_turns:
                return False, turns, 0.0
            charged = next((f for f in party if f.alive and f.charged), None)
            if charged:
                charged.charged = False
                cast(charged, 2, 0, party, enemies, rng)
            else:
                line = longest_line(board)
                while len(line) < 2:
                    board = [[rng.choice(elements) for _ in range(3)] for _ in range(6)]
                    line = longest_line(board)
                n = len(line)
                el = board[line[0][0]][line[0][1]]
                fam = next((f for f in party if f.element == el), None)
                if fam and fam.alive:
                    if n > 4:
                        cast(fam, 1, n - 5, party, enemies, rng)
                    else:
                        live = [e for e in enemies if e.alive and e.hp > 0]
                        if live:
                            rng.choice(live).suffer(int((1 + 0.05 * (n - 2)) * fam.stat("Atk") * 100))
                    if n > 8:
                        fam.charged = True
                cells = set(line)
                for r in range(3):
                    keep = [board[c][r] for c in range(6) if (c, r) not in cells]
                    keep += [rng.choice(elements) for _ in range(6 - len(keep))]
                    for c in range(6):
                        board[c][r] = keep[c]
            for f in party:
                f.pass_turn()
            for e in enemies:
                if e.alive and e.turn == 0:
                    e.turn = e.turn0
                e.pass_turn()
            for e in enemies:
                if e.alive and e.hp <= 0:
                    e.alive = False
            live_e = [e for e in enemies if e.alive]
            if not live_e:
                break
            for e in live_e:
                if e.turn != 0:
                    continue
                live_f = [f for f in party if f.alive]
                if not live_f:
                    break
                tank = next((f for f in live_f if f.aggro > 0), None)
                if tank:
                    target = tank
                else:
                    weights = [max(0, f.stat("Hit_Rate")) for f in live_f]
                    target = rng.choices(live_f, weights=weights)[0] if sum(weights) else live_f[0]
                target.suffer(e.stat("Atk") * 100)
                e.turn = e.turn0
            for f in party:
                if f.alive and f.hp <= 0:
                    f.alive = False
                    f.charged = False
            if not any(f.alive for f in party):
                return False, turns, 0.0
    left = sum(max(0, f.hp) for f in party) / sum(f.max_hp for f in party)
    return True, turns, left


def win_rate(party_members, rounds, n=200, seed=1, buff=None):
    rng = random.Random(seed)
    wins, turns, left = 0, 0, 0.0
    for _ in range(n):
        w, t, l = battle(party_members, rounds, rng, buff)
        wins += w
        turns += t
        left += l
    return wins / n, turns / n, left / max(1, wins)
