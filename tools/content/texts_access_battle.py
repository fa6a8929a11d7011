"""Screen texts for playing a battle by taps and keys and for inspecting enemies: (key, Korean, English)."""

MESSAGES = [
    # Why a tap or a key on the board did nothing.
    ("STR_UI_REFUSE_NEIGHBOUR", "마지막 구슬 바로 옆의 구슬을 골라 주세요.", "Pick an orb right next to the last one."),
    ("STR_UI_REFUSE_IN_LINE", "그 구슬은 이미 이어져 있어요.", "That orb is already in the line."),
    ("STR_UI_REFUSE_SKILL_NOT_READY", "아직 스킬이 충전되지 않았어요.", "That skill isn't charged yet."),
    # The enemy's card: shown by a long press or a right-click, it never marks the enemy.
    ("STR_UI_INSPECT_ELEMENT", "속성: {0}", "Element: {0}"),
    ("STR_UI_INSPECT_HP", "체력 {0}/{1}", "HP {0}/{1}"),
    ("STR_UI_INSPECT_ATK_DEF", "공격력 {0} · 방어력 {1}", "Attack {0} · Defence {1}"),
    ("STR_UI_INSPECT_TURNS", "{0}턴 뒤에 공격해요", "Strikes in {0} turns"),
    ("STR_UI_INSPECT_NEXT_TURN", "다음 턴에 공격해요", "Strikes next turn"),
    ("STR_UI_INSPECT_DOWN", "쓰러졌어요", "Defeated"),
]
