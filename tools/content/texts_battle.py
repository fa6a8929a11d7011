"""Screen texts added for the battle screens: (key, Korean, English), appended to the messages."""

MESSAGES = [
    # Why a touch on the board or a drawn line did nothing.
    ("STR_UI_REFUSE_LOCKED", "아직 구슬을 이을 수 없어요. 잠시만 기다려 주세요.", "You can't link orbs just yet. Wait a moment."),
    ("STR_UI_REFUSE_AUTO", "자동 전투 중이에요. 자동을 끄면 직접 이을 수 있어요.", "Auto is on. Turn it off to link orbs yourself."),
    ("STR_UI_REFUSE_NOT_NOW", "지금은 안 돼요. 말풍선을 먼저 읽어 주세요.", "Not now. Read the message first."),
    ("STR_UI_REFUSE_MARK_ENEMY", "구슬 말고 위쪽의 적을 눌러 주세요.", "Touch an enemy above, not the orbs."),
    ("STR_UI_REFUSE_LENGTH", "구슬을 정확히 {0}개 이어 주세요.", "Link exactly {0} orbs."),
    ("STR_UI_REFUSE_SHORT", "구슬을 2개 이상 이어 주세요.", "Link 2 or more orbs."),
    ("STR_UI_REFUSE_COLOUR", "같은 색 구슬끼리만 이을 수 있어요.", "Orbs of one colour only."),
    # The result screen: whose experience each number is, the tutorial's look, where the quit button leads.
    ("STR_UI_PLAYER_EXP", "플레이어 경험치", "Player EXP"),
    ("STR_UI_FAMILIAR_EXP", "사역마 경험치", "Familiar EXP"),
    ("STR_UI_RESULT_LOOK_ONLY", "이번에는 구경만 해요 (받지 않아요)", "This time you can only look (not received)"),
    ("STR_UI_TO_MAP", "지도로", "To Map"),
    ("STR_UI_TO_EVENTS", "이벤트로", "To Events"),
]
