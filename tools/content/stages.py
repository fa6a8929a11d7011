"""Stage maps, rounds and drop lists of the chapters and event dungeons."""

from world import (MAPS, CHAPTER_MONSTERS, CHAPTER_LEVELS, CHAPTER_ENERGY, CHAPTER_GOLD, EVENTS,
                   GOLD, COIN)

# Map_Type values (the road picture is "Map/" + (Map_Type + 4)):
# 6 no road (a stage that opens nothing), 7 one road towards Map_Dir, 8 the chapter's first
# stage with its road towards Map_Dir, 9 a fork towards Map_Dir and Map_Dir + 1 (a corner),
# 10 a fork towards Map_Dir and Map_Dir + 2 (straight through). Map_Dir counts quarter turns
# clockwise from up: 0 up, 1 right, 2 down, 3 left.
END, ROAD, START, FORK_CORNER, FORK_STRAIGHT = 6, 7, 8, 9, 10


def direction(a, b):
    (r1, c1), (r2, c2) = a, b
    return {(-1, 0): 0, (0, 1): 1, (1, 0): 2, (0, -1): 3}[(r2 - r1, c2 - c1)]


def map_index(cell):
    r, c = cell
    return 15 - (r * 4 + c)


def chapter_stage_sets(ch):
    """[(stage_no, cell, map_type, map_dir, set_type, opens, role)] of a chapter."""
    m = MAPS[ch]
    main = m["main"]
    numbers = {}
    n = 1
    for cell in main:
        numbers[cell] = n
        n += 1
    side_cells = []
    for fork_at, cells in m["sides"]:
        for cell in cells:
            numbers[cell] = n
            n += 1
        side_cells.append((fork_at, cells))
    nexts = {cell: [] for cell in numbers}
    for i in range(len(main) - 1):
        nexts[main[i]].append(main[i + 1])
    for fork_at, cells in side_cells:
        nexts[main[fork_at]].append(cells[0])
        for i in range(len(cells) - 1):
            nexts[cells[i]].append(cells[i + 1])
    rows = []
    for cell, no in sorted(numbers.items(), key=lambda kv: kv[1]):
        outs = nexts[cell]
        dirs = [direction(cell, o) for o in outs]
        if not outs:
            mtype, mdir = END, 0
        elif len(outs) == 1:
            mtype, mdir = (START if no == 1 else ROAD), dirs[0]
        else:
            a, b = sorted(dirs)
            if b - a == 2:
                mtype, mdir = FORK_STRAIGHT, a
            elif b - a == 1:
                mtype, mdir = FORK_CORNER, a
            else:  # up and left: the corner runs from left (3) clockwise to up (0)
                mtype, mdir = FORK_CORNER, 3
        if no == 1:
            set_type = "First"
        elif cell == main[-1]:
            set_type = "Boss"
        else:
            set_type = "Mid"
        if cell == main[-1]:
            role = "boss"
        elif not outs:
            role = "side_end"
        else:
            role = "normal"
        rows.append((no, cell, mtype, mdir, set_type, [numbers[o] for o in outs], role))
    return rows


def _pick(pool, k, salt):
    return [pool[(salt * 7 + i * 3) % len(pool)] for i in range(k)]


def chapter_rounds(ch, no, role):
    """Rounds of a stage: [(round_no, type, [(monster, level, vari, turn)])]."""
    plain, named, boss = CHAPTER_MONSTERS[ch]
    lv0, step = CHAPTER_LEVELS[ch]
    lv = int(round(lv0 + (no - 1) * step))
    salt = ch * 31 + no
    if ch == 1 and no == 3:
        # The tutorial battle: three gentle rounds, long enough for every scripted line.
        return [(1, "Normal", [(10100, 1, 1, 3), (10140, 1, 1, 3)]),
                (2, "Normal", [(10116, 2, 1, 3), (10156, 2, 1, 3), (10000, 2, 1, 3)]),
                (3, "Named", [(10001, 2, 2, 3)])]
    rounds = []
    if role == "boss":
        rounds.append((1, "Normal", [(m, lv, 1, 3) for m in _pick(plain, 3, salt)]))
        rounds.append((2, "Named", [(named[salt % len(named)], lv + 1, 2, 3)]
                       + [(m, lv, 1, 3) for m in _pick(plain, 1, salt + 1)]))
        rounds.append((3, "Normal", [(m, lv + 1, 1, 2) for m in _pick(plain, 3, salt + 2)]))
        bosses = [(b, lv + 3, 3, 2) for b in boss]
        rounds.append((4, "Boss", bosses))
    elif role == "side_end":
        rounds.append((1, "Normal", [(m, lv, 1, 3) for m in _pick(plain, 3, salt)]))
        rounds.append((2, "Normal", [(m, lv + 1, 1, 3) for m in _pick(plain, 2, salt + 1)]))
        rounds.append((3, "Named", [(named[salt % len(named)], lv + 2, 2, 2)]))
    else:
        count = 2 + (no % 2)
        rounds.append((1, "Normal", [(m, lv, 1, 3) for m in _pick(plain, count, salt)]))
        rounds.append((2, "Normal", [(m, lv, 1, 3) for m in _pick(plain, 3, salt + 1)]))
        if no % 3 == 0:
            rounds.append((3, "Named", [(named[salt % len(named)], lv + 1, 2, 3)]))
    return rounds


def chapter_drop_id(ch, role):
    return ch * 10 + {"normal": 1, "side_end": 2, "boss": 3}[role]


def chapter_drops(ch, role):
    lo, hi = CHAPTER_GOLD[ch]
    mats = {1: [121, 123, 124], 2: [121, 122, 126], 3: [125, 124, 127], 4: [123, 127, 128], 5: [126, 127, 128]}[ch]
    up = {1: 111, 2: 111, 3: 112, 4: 113, 5: 114}[ch]
    adv = {1: 131, 2: 131, 3: 132, 4: 132, 5: 133}[ch]
    equip_grade_first = {1: 30001, 2: 30001, 3: 30004, 4: 30004, 5: 30007}[ch]
    crystals = [101, 102, 103, 104] if ch < 3 else [105, 106, 107, 108]
    scale = {"normal": 1.0, "side_end": 1.5, "boss": 2.0}[role]
    lst = [(GOLD, int(lo * scale), int(hi * scale), 1.0)]
    lst.append((mats[0], 1, 2, 0.6))
    lst.append((mats[1], 1, 2, 0.4))
    lst.append((up, 1, 2 if role == "normal" else 3, 0.5))
    lst.append((crystals[ch % 4], 1, 2, 0.3))
    lst.append((crystals[(ch + 1) % 4], 1, 2, 0.3))
    if role == "normal":
        lst.append((adv, 1, 1, 0.1))
    else:
        lst.append((adv, 1, 1, 0.25 if role == "side_end" else 0.5))
        lst.append((mats[2], 1, 1, 0.5))
        lst.append((119, 1, 3, 0.5))
        lst.append((equip_grade_first + (ch % 3), 1, 1, 0.15 if role == "side_end" else 0.3))
    if role == "boss":
        lst.append((equip_grade_first + ((ch + 1) % 3), 1, 1, 0.2))
    return lst


def event_stage_rows(eid):
    ev = EVENTS[eid]
    lv0, step = ev["levels"]
    rows = []
    for no in range(1, 6):
        lv = lv0 + (no - 1) * step
        rows.append((no, 100 + eid * 10 + no, 6 + no, 20 + 10 * no, lv))
    return rows


def event_rounds(eid, no, lv):
    ev = EVENTS[eid]
    plain = ev["plain"]
    salt = eid * 13 + no
    rounds = [(1, "Normal", [(m, lv, 1, 3) for m in _pick(plain, 3, salt)]),
              (2, "Named", [(plain[(salt + 1) % len(plain)], lv + 1, 2, 3)]
               + [(m, lv, 1, 3) for m in _pick(plain, 2, salt + 2)])]
    if no >= 3:
        rounds.append((3, "Normal", [(m, lv + 1, 1, 2) for m in _pick(plain, 3, salt + 3)]))
    if no == 5:
        rounds.append((4, "Boss", [(ev["boss"], lv + 3, 3, 2)]))
    return rounds


def event_drops(eid, no):
    return [(GOLD, 300 * no, 500 * no, 1.0), (COIN, 2 + no, 4 + 2 * no, 1.0),
            (119, 1, 2, 0.3), (111 + min(no, 4) - 1, 1, 2, 0.5), (131 + (no >= 4), 1, 1, 0.15 * no)]
