"""Writes each skill's description from its potencies, so the text always says what it does."""

from roster import POTENCIES


def _num(x):
    s = f"{x:.2f}".rstrip("0").rstrip(".")
    return s


def _pct(f):
    return _num(f * 100)


def describe(steps, cls):
    """Korean and English descriptions of a skill cast by a familiar of class `cls`.

    steps: list of (potency id, factor, turns)."""
    kr, en = [], []
    for pid, f, t in steps:
        kind, stat, target, iff = POTENCIES[pid]
        every = target == "Every"
        if kind == "Dmg":
            mult = _num(f + 1)
            if every:
                kr.append(f"모든 적에게 기본 공격의 {mult}배 피해를 줍니다.")
                en.append(f"Deals {mult}x basic attack damage to every enemy.")
            else:
                kr.append(f"적 하나에게 기본 공격의 {mult}배 피해를 줍니다.")
                en.append(f"Deals {mult}x basic attack damage to one enemy.")
        elif kind == "Heal":
            p = _pct(f)
            if every:
                kr.append(f"아군 모두의 체력을 자신의 최대 체력의 {p}%만큼 회복합니다.")
                en.append(f"Heals every ally by {p}% of the caster's max HP.")
            elif iff == "Self":
                kr.append(f"자신의 체력을 최대 체력의 {p}%만큼 회복합니다.")
                en.append(f"Heals itself by {p}% of its max HP.")
            else:
                kr.append(f"아군 하나의 체력을 자신의 최대 체력의 {p}%만큼 회복합니다.")
                en.append(f"Heals one ally by {p}% of the caster's max HP.")
        else:
            sign = -1 if kind == "D_Buf" else 1
            if stat == "Turn":
                n = int(f)
                who_kr = "모든 적" if every else "적 하나"
                who_en = "every enemy's" if every else "one enemy's"
                kr.append(f"{who_kr}의 공격 차례를 {n}턴 늦춥니다.")
                en.append(f"Delays {who_en} next attack by {n} turn{'s' if n != 1 else ''}.")
            elif stat == "Aggro":
                kr.append(f"공격을 {t}번 받을 때까지 모든 적의 공격을 자신에게 끌어모읍니다.")
                en.append(f"Draws every enemy attack to itself for the next {t} hits.")
            elif stat == "Hit_Rate":
                p = _pct(f)
                if sign > 0:
                    kr.append(f"{t}턴 동안 자신이 적의 표적이 될 확률을 {p}% 높입니다.")
                    en.append(f"For {t} turns, raises its chance of being targeted by {p}%.")
                else:
                    kr.append(f"{t}턴 동안 자신이 적의 표적이 될 확률을 {p}% 낮춥니다.")
                    en.append(f"For {t} turns, lowers its chance of being targeted by {p}%.")
            elif stat == "Hp":
                p = _pct(f)
                if iff == "Enemy":
                    who_kr = "모든 적" if every else "적 하나"
                    who_en = "every enemy" if every else "one enemy"
                    kr.append(f"{t}턴 동안 {who_kr}에게 매 턴 공격력의 {p}%만큼 지속 피해를 줍니다.")
                    en.append(f"For {t} turns, deals {p}% of its attack to {who_en} each turn.")
                else:
                    kr.append(f"{t}턴 동안 아군 모두의 체력을 매 턴 공격력의 {p}%만큼 회복합니다.")
                    en.append(f"For {t} turns, heals every ally by {p}% of its attack each turn.")
            else:
                amount = int(f * cls) if iff != "Self" or stat != "Hit_Rate" else 0
                name_kr = {"Atk": "공격력", "Def": "방어력"}[stat]
                name_en = {"Atk": "attack", "Def": "defence"}[stat]
                if iff == "Enemy":
                    who_kr = "모든 적" if every else "적 하나"
                    who_en = "every enemy's" if every else "one enemy's"
                    kr.append(f"{t}턴 동안 {who_kr}의 {name_kr}을 {amount} 낮춥니다.")
                    en.append(f"For {t} turns, lowers {who_en} {name_en} by {amount}.")
                else:
                    if iff == "Self":
                        who_kr, who_en = "자신", "its own"
                    elif every:
                        who_kr, who_en = "아군 모두", "every ally's"
                    else:
                        who_kr, who_en = "아군 하나", "one ally's"
                    kr.append(f"{t}턴 동안 {who_kr}의 {name_kr}을 {amount} 높입니다.")
                    en.append(f"For {t} turns, raises {who_en} {name_en} by {amount}.")
    return " ".join(kr), " ".join(en)
