"""Writes every shipped table under content/Data.

Run from anywhere: python3 tools/content/gen.py. The output is deterministic, so the
committed XML can be regenerated and compared.
"""

import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from roster import (FORCES, LINES, POTENCIES, BASIC_SKILLS, MAX_LV, ROLE_FORCE, WILD_FORCE,
                    form_stats, line_skill_id, active_skill_id)
from skilltext import describe
from world import (ITEMS, ADVANCE_NEEDS, EQUIPMENT, EQUIP_DESC, PART_STAT, GRADE_KR, GRADE_EN, UPGRADE_NEED,
                   DECOMPOSITION, BUFFS, ELEMENTS, ELEMENT_KR, ELEMENT_EN, CHAPTERS, CHAPTER_DESCS, EVENTS, EVENT_DESCS, ATTENDANCE,
                   COIN_TRADES, GOLD, JEWEL)
from stages import (chapter_stage_sets, chapter_rounds, chapter_drop_id, chapter_drops, event_stage_rows,
                    event_rounds, event_drops, map_index)
from texts import MESSAGES, INTRO, LABELS, ELEMENT_KEYS, SHOP, SHOP_BASE
from tutorial import ROWS as TUTORIAL_ROWS, FIXED_ROWS
from tiles import forced_tiles, score

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "Data")

# String identifier ranges.
SELL_IDS = {"STR_GOLD": 7, "STR_JEWEL": 8, "STR_EA": 422, "STR_REALLY_SELL": 423, "STR_SELL_PRICE": 424}
MESSAGE_BASE, LABEL_BASE, INTRO_BASE, TUTORIAL_BASE = 1000, 1500, 1900, 2000
BUFF_NAME_BASE, CHAPTER_NAME_BASE, EVENT_TITLE_BASE, EVENT_BOSS_BASE = 3000, 4000, 5000, 5100
FAMILIAR_INFO_OFFSET = 100000
EQUIP_DESC_OFFSET = 10000
SKILL_NAME_BASE, SKILL_DESC_BASE = 50000, 60000
ITEM_NAME_BASE, ITEM_DESC_BASE = 70000, 80000


def esc(v):
    s = str(v)
    return (s.replace("&", "&amp;").replace("<", "&lt;").replace(">", "&gt;").replace('"', "&quot;")
            .replace("\n", "&#10;").replace("\r", "&#13;").replace("\t", "&#9;"))


def fmt(v):
    if isinstance(v, float):
        s = f"{v:.4f}".rstrip("0").rstrip(".")
        return s if "." in s else s + ".0"
    if isinstance(v, bool):
        return "True" if v else "False"
    return str(v)


def write_table(name, rows, root=None):
    os.makedirs(OUT, exist_ok=True)
    lines = ['<?xml version="1.0" encoding="utf-8"?>', f"<{root or name + '_Table'}>"]
    for row in rows:
        attrs = " ".join(f'{k}="{esc(fmt(v))}"' for k, v in row.items())
        lines.append(f"  <Row {attrs} />")
    lines.append(f"</{root or name + '_Table'}>")
    with open(os.path.join(OUT, name + ".xml"), "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")


def lst(parts):
    return ",".join(fmt(p) for p in parts)


class Strings:
    def __init__(self):
        self.rows = []
        self.ids = set()
        self.keys = set()

    def add(self, sid, key, kr, en):
        assert sid not in self.ids, sid
        assert not key or key not in self.keys, key
        assert kr and en, (sid, key)
        assert kr.count("{0}") == en.count("{0}") and kr.count("{1}") == en.count("{1}"), key
        self.ids.add(sid)
        if key:
            self.keys.add(key)
        self.rows.append(dict(String_ID=sid, String_key=key, Kr=kr, En=en))
        return sid


def build():
    S = Strings()

    # Messages and labels; the selling words keep the identifiers the selling popup reads.
    n = MESSAGE_BASE
    for key, kr, en in MESSAGES:
        if key in SELL_IDS:
            S.add(SELL_IDS[key], key, kr, en)
        else:
            S.add(n, key, kr, en)
            n += 1
    for i, (key, kr, en) in enumerate(LABELS):
        S.add(LABEL_BASE + i, key, kr, en)
    for i, (name, (tkr, ten), (dkr, den)) in enumerate(SHOP):
        S.add(SHOP_BASE + 2 * i + 1, f"STR_SHOP_{name}_TITLE", tkr, ten)
        S.add(SHOP_BASE + 2 * i + 2, f"STR_SHOP_{name}_DESC", dkr, den)
    for i, (kr, en) in enumerate(INTRO):
        S.add(INTRO_BASE + i, f"STR_INTRO_{i}", kr, en)

    # Elements.
    rows = []
    for e, (hp, atk, df) in ELEMENTS.items():
        S.add(e, ELEMENT_KEYS[e], ELEMENT_KR[e], ELEMENT_EN[e])
        rows.append(dict(Element_ID=e, String_ID=e, Hp=hp, Atk=atk, Def=df))
    write_table("Element", rows)

    # Forces.
    rows = []
    for fid, (_, hit, hl, al, dl, hc, ac, dc, hv, av, dv) in FORCES.items():
        rows.append(dict(Force_ID=fid, Hit_Rate=hit, Hp_Lv=hl, Atk_Lv=al, Def_Lv=dl, Hp_Class=hc, Atk_Class=ac,
                         Def_Class=dc, Hp_Vari=hv, Atk_Vari=av, Def_Vari=dv))
    write_table("Force", rows)

    # Potencies.
    write_table("Potency", [dict(Potency_ID=pid, Skill_Type=k, Skill_Value=v, Target_Type=t, IFF=i)
                            for pid, (k, v, t, i) in POTENCIES.items()])

    # Skills.
    skill_rows = []

    def add_skill(sid, name, steps, cls):
        kr, en = describe(steps, cls)
        S.add(SKILL_NAME_BASE + sid, "", name[0], name[1])
        S.add(SKILL_DESC_BASE + sid, "", kr, en)
        parts = []
        for pid, f, t in steps:
            parts += [pid, float(f), t]
        skill_rows.append(dict(Skill_ID=sid, Name_String_ID=SKILL_NAME_BASE + sid,
                               Option_String_ID=SKILL_DESC_BASE + sid, Potency=lst(parts)))

    for sid, (_, name) in BASIC_SKILLS.items():
        add_skill(sid, name, [(1, 0.0, 0)], 1)
    roman = ["I", "II", "III", "IV"]
    for li, line in enumerate(LINES, start=1):
        for cls in range(1, 5):
            for slot, sid in ((1, line_skill_id(li, cls)), (2, active_skill_id(li, cls))):
                (kr, en), design = line["line"] if slot == 1 else line["active"]
                steps = [(pid, fs[cls - 1], t) for pid, fs, t in design]
                add_skill(sid, (f"{kr} {roman[cls - 1]}", f"{en} {roman[cls - 1]}"), steps, cls)
    write_table("Skill", skill_rows)

    # Familiars, monsters, advancement, book, cut-scene pivots.
    basic_of = {e: sid for sid, (e, _) in BASIC_SKILLS.items()}
    fam_rows, mon_rows, adv_rows, book_rows, pivots = [], [], [], [], []
    spd = {"striker": 4, "balanced": 3, "mystic": 2, "guardian": 1}
    for li, line in enumerate(LINES, start=1):
        for cls in range(1, 5):
            fid = line["base"] + cls - 1
            hp, atk, df = form_stats(line["role"], cls)
            (nkr, nen), (ikr, ien) = line["names"][cls - 1], line["infos"][cls - 1]
            S.add(fid, "", nkr, nen)
            S.add(fid + FAMILIAR_INFO_OFFSET, "", ikr, ien)
            skills = [basic_of[line["element"]], line_skill_id(li, cls), active_skill_id(li, cls)]
            fam_rows.append(dict(Familiar_ID=fid, String_ID=fid, Code=f"{line['code']}{cls}",
                                 Character_path=f"Familiar/{fid}", Icon_Path=f"Familiar/Icon/{fid}",
                                 Max_Lv=MAX_LV[cls], Class_ID=cls, Force_ID=ROLE_FORCE[line["role"]],
                                 Element_ID=line["element"], Base_Hp=hp, Base_Atk=atk, Base_Def=df,
                                 Skill_ID_1=skills[0], Skill_ID_2=skills[1], Skill_ID_3=skills[2],
                                 Familiar_Script_ID_1="", Familiar_Script_ID_2="", Familiar_Script_ID_3="",
                                 Familiar_Info=fid + FAMILIAR_INFO_OFFSET))
            mon = dict(Monster_ID=fid, String_ID=fid, Code=f"M{line['code']}{cls}", Character_path=f"Monster/{fid}",
                       Icon_Path=f"Monster/Icon/{fid}", Class_ID=cls, Force_ID=WILD_FORCE[line["role"]],
                       Element_ID=line["element"], Spd=spd[line["role"]] + cls - 1)
            mskills = skills + ([line_skill_id(li, max(1, cls - 1))] if cls >= 3 else [])
            for k, s in enumerate(mskills, start=1):
                mon[f"Skill_ID_{k}"] = s
            mon_rows.append(mon)
            if cls < 4:
                needs = ADVANCE_NEEDS[cls](line["element"])
                adv_rows.append(dict(Familiar_ID=fid, Result_ID=fid + 1, Need_Item=lst([x for p in needs for x in p])))
            pivots.append((fid, 0.5, {"guardian": 0.42, "striker": 0.5, "balanced": 0.46, "mystic": 0.55}[line["role"]]))
        base = line["base"]
        book_rows.append(dict(Book_Index=li, Familiar_ID=base, Path=f"Familiar/Icon/{base}", Active_F=1,
                              Familiar_ID_1=base + 1, Familiar_ID_2=base + 2, Familiar_ID_3=base + 3))
    write_table("Familiar", fam_rows)
    write_table("Monster", mon_rows)
    write_table("Advance_character", adv_rows)
    write_table("Familiar_Book", book_rows)
    with open(os.path.join(OUT, "CutScenePivot.xml"), "w", encoding="utf-8", newline="\n") as f:
        f.write('<?xml version="1.0" encoding="utf-8"?>\n<ArrayOfCutScenePivot>\n')
        for fid, x, y in pivots:
            f.write(f"  <CutScenePivot>\n    <ID>{fid}</ID>\n    <X>{x}</X>\n    <Y>{y}</Y>\n  </CutScenePivot>\n")
        f.write("</ArrayOfCutScenePivot>\n")

    # Experience: familiars to level 50, the player to level 70 with the key cap.
    write_table("EXP", [dict(Lv=lv, Max_Exp=familiar_exp(lv)) for lv in range(1, 51)])
    write_table("User_Level_Data", [dict(Lv=lv, Energy=player_energy(lv), Max_Exp=player_exp(lv))
                                    for lv in range(1, 71)])

    # Items.
    rows = []
    for iid, (typ, ov, (nkr, nen), (dkr, den), buy, sell, stack) in sorted(ITEMS.items()):
        S.add(ITEM_NAME_BASE + iid, "", nkr, nen)
        S.add(ITEM_DESC_BASE + iid, "", dkr, den)
        rows.append(dict(Item_ID=iid, String_ID=ITEM_NAME_BASE + iid, String_Sub_ID=ITEM_DESC_BASE + iid,
                         Item_Type=typ, Option_Value=ov, Icon_Path=f"Item/{iid}", Item_buy_Price=buy,
                         Item_Sell_Price=sell, Item_Stack_Limit=stack))
    write_table("Item", rows)

    # Equipment, reinforcement and decomposition.
    rows = []
    for eid, (grade, part, (nkr, nen), base, up, mx, buy, sell) in sorted(EQUIPMENT.items()):
        S.add(eid, "", nkr, nen)
        dkr, den = EQUIP_DESC[part]
        S.add(eid + EQUIP_DESC_OFFSET, "", f"{GRADE_KR[grade]} 등급 장비. {dkr} 최대 {mx}단계까지 강화할 수 있다.",
              f"{GRADE_EN[grade]} grade. {den} Can be reinforced up to +{mx}.")
        rows.append(dict(Item_ID=eid, String_ID=eid, String_Sub_ID=eid + EQUIP_DESC_OFFSET, Item_Class=grade,
                         Item_Type=part, Icon_Path=f"Equipment/{eid}", Item_Base_Option_type_1=PART_STAT[part],
                         Base_Value_1=base, Rank_Up_Value=up, Max_Upgrade=mx, Item_buy_Price=buy,
                         Item_Sell_Price=sell))
    write_table("Equipment_Data", rows)
    longest = max(len(v) for v in UPGRADE_NEED.values())
    rows = []
    for rank in range(longest):
        row = dict(Rank=rank)
        for col in range(1, 5):
            need = UPGRADE_NEED.get(col, [])
            row[f"Value_{col}"] = need[rank] if rank < len(need) else 0
        rows.append(row)
    write_table("Upgrade", rows)
    write_table("Equipment_Decomposition", [dict(Rank=g, List=lst([x for t in trip for x in t]))
                                            for g, trip in DECOMPOSITION.items()])

    # Team bonuses.
    rows = []
    for i, (lead, a, b, (kr, en), factors) in enumerate(BUFFS, start=1):
        S.add(BUFF_NAME_BASE + i, "", kr, en)
        row = dict(Buff_ID=i, String_ID=BUFF_NAME_BASE + i, Element_ID_1=lead, Element_ID_2=a, Element_ID_3=b)
        for k in range(3):
            if k < len(factors):
                row[f"Facter_{k + 1}"], row[f"Facter_{k + 1}_Value"] = factors[k]
            else:
                row[f"Facter_{k + 1}"], row[f"Facter_{k + 1}_Value"] = "Non", ""
        rows.append(row)
    write_table("Buff", rows)

    # Chapters, their maps and rounds.
    drop_rows, chapter_rows, set_rows, round_rows = [], [], [], []
    for ch, (kr, en) in CHAPTERS.items():
        S.add(CHAPTER_NAME_BASE + ch, f"STR_CHAPTER_NAME_{ch}", kr, en)
        S.add(CHAPTER_NAME_BASE + 10 + ch, f"STR_CHAPTER_DESC_{ch}", *CHAPTER_DESCS[ch])
        chapter_rows.append(dict(Chapter=ch, Thumbnail=f"Chapter/Thumb_{ch}", Back_Ground=f"Chapter/Bg_{ch}"))
        for role in ("normal", "side_end", "boss"):
            drop_rows.append(dict(ID=chapter_drop_id(ch, role),
                                  List=lst([x for e in chapter_drops(ch, role) for x in e])))
        for no, cell, mtype, mdir, set_type, opens, role in chapter_stage_sets(ch):
            energy = stage_energy(ch, role)
            set_rows.append(dict(Chapter_No=ch, Stage_No=no, Stage_Block=lst([map_index(cell), mtype, mdir]),
                                 St_Set=set_type, Open=lst(opens) if opens else "Null",
                                 Drop=chapter_drop_id(ch, role), Enter_Energy=energy, Get_Exp=energy * 5 + 2 * ch))
            for rno, typ, monsters in chapter_rounds(ch, no, role):
                round_rows.append(dict(Chapter_No=ch, Stage_No=no, Round_No=rno, Monster_Type=typ,
                                       Monster=lst([x for m in monsters for x in m])))
    write_table("Chapter", chapter_rows)
    write_table("Stage_Set", set_rows)
    write_table("Stage", round_rows)

    # Event dungeons.
    ev_rows, ev_set_rows, ev_round_rows = [], [], []
    for eid, ev in EVENTS.items():
        (tkr, ten), (bkr, ben) = ev["names"]
        S.add(EVENT_TITLE_BASE + eid, f"STR_EVENT_TITLE_{eid}", tkr, ten)
        S.add(EVENT_BOSS_BASE + eid, f"STR_EVENT_BOSS_{eid}", bkr, ben)
        S.add(EVENT_BOSS_BASE + 100 + eid, f"STR_EVENT_DESC_{eid}", *EVENT_DESCS[eid])
        ev_rows.append(dict(Chapter=eid, String_ID=EVENT_TITLE_BASE + eid, Name_String=EVENT_BOSS_BASE + eid,
                            Start_Time=ev["start"], End_Time=ev["end"], Back_Character=f"Event/Char_{eid}",
                            Thumbnail=f"Event/Thumb_{eid}", Back_Ground=f"Event/Bg_{eid}"))
        for no, drop, energy, exp, lv in event_stage_rows(eid):
            drop_rows.append(dict(ID=drop, List=lst([x for e in event_drops(eid, no) for x in e])))
            ev_set_rows.append(dict(Chapter=eid, Stage_No=no, Drop=drop, Enter_Energy=energy, Get_Exp=exp))
            for rno, typ, monsters in event_rounds(eid, no, lv):
                ev_round_rows.append(dict(Chapter_No=eid, Stage_No=no, Round_No=rno, Monster_Type=typ,
                                          Monster=lst([x for m in monsters for x in m])))
    write_table("Event_Chapter", ev_rows)
    write_table("Event_Stage_Set", ev_set_rows)
    write_table("Event_Stage", ev_round_rows)
    write_table("Drop_Data", drop_rows)

    # Attendance and coin trade.
    rows = []
    for day, (item, ea) in enumerate(ATTENDANCE, start=1):
        icon = {GOLD: "UI/Icon/UI_lobby_icon_money", JEWEL: "UI/Icon/UI_lobby_icon_gem"}.get(item, f"Item/{item}")
        rows.append(dict(Attendance_ID=day, Item_Use_ID=item, Item_Ea=ea, Icon_Path=icon))
    write_table("Attendance", rows)
    write_table("Coin_Trade", [dict(Trade_ID=tid, Reward=r, Start_Time=s, End_Time=e, Need_Coin=c,
                                    Reward_count=cnt, Limit=lim)
                               for tid, (r, cnt, c, lim, s, e) in COIN_TRADES.items()])

    # Tutorial script and its forced tiles.
    rows = []
    for i, (key, kr, en, button, disabled, pos_y, rot, fx, fy) in enumerate(TUTORIAL_ROWS):
        S.add(TUTORIAL_BASE + i, key, kr, en)
        row = dict(disabled=disabled, STR_ID=key, Button=button, Pos_Y=float(pos_y), Finger_RotZ=rot)
        if rot:
            row["Finger_X"], row["Finger_Y"] = float(fx), float(fy)
        rows.append(row)
    for key, at in FIXED_ROWS.items():
        assert TUTORIAL_ROWS[at][0] == key, (key, at)
    write_table("Tutorial_Text", rows)
    top, middle, bottom = forced_tiles()
    assert score([top, middle, bottom], 300, 9) == 1.0
    write_table("Element_list_tutorial", [dict(E_List=lst([top[c], middle[c], bottom[c]])) for c in range(len(top))])

    write_table("String_Script", S.rows)
    return S


def familiar_exp(lv):
    return int(round(60 + 25 * lv + 4 * lv * lv, -1))


def player_exp(lv):
    return int(round(40 + 15 * lv + 1.5 * lv * lv, -1))


def player_energy(lv):
    return 30 + lv // 2


def stage_energy(ch, role):
    base = {1: 4, 2: 5, 3: 6, 4: 7, 5: 8}[ch]
    return base + {"normal": 0, "side_end": 1, "boss": 2}[role]


if __name__ == "__main__":
    s = build()
    print(f"{len(s.rows)} strings written to {OUT}")
