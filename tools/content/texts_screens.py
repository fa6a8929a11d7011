"""Screen texts added for the screens screens: (key, Korean, English), appended to the messages."""

MESSAGES = [
    # A locked chapter names what opens it: {0} the chapter before, {1} its boss stage ("1-8").
    ("STR_UI_LOCKED_CHAPTER_BY", "{0}의 보스 스테이지({1})를 클리어하면 열려요.",
     "Clear the boss stage of {0} ({1}) to open this chapter."),
    # The prison's reset plays a sponsor clip; the player is told before it plays.
    ("STR_UI_PRISON_RESET_AD_QUESTION", "광고를 끝까지 보면 새로운 포로들이 들어와요.\n광고를 볼까요?",
     "Watch a sponsor clip to the end and a new group of prisoners arrives.\nWatch it now?"),
    # The level-up notice: the level reached, then what it gave.
    ("STR_UI_LEVEL_UP_TITLE", "레벨 업! Lv. {0} 달성", "Level up! You reached Lv. {0}"),
    ("STR_UI_LEVEL_UP_CAP", "최대 열쇠가 {0}개로 늘었어요 (+{1}).", "Max keys rose to {0} (+{1})."),
    ("STR_UI_LEVEL_UP_REFILL", "열쇠가 {0}개로 채워졌어요.", "Keys refilled to {0}."),
    # Selling: {0} the name (the code adds the Korean object particle), {1} the count.
    ("STR_UI_SELL_ITEM_QUESTION", "{0} {1}개 판매할까요?", "Sell {0} × {1}?"),
    ("STR_UI_SELL_PIECE_QUESTION", "{0} 판매할까요?", "Sell {0}?"),
    ("STR_UI_SELL_TOTAL", "판매 가격: {0}골드", "Sell price: {0} gold"),
    # What a piece adds to the familiar wearing it (hit points count ten to a point of the stat).
    ("STR_UI_WEARER_BONUS", "착용 시 {0} +{1}", "When worn: {0} +{1}"),
    # The equipment chooser shows the piece the familiar wears in that slot.
    ("STR_UI_WORN_NOW", "착용 중", "Worn now"),
    ("STR_UI_NO_OTHER_PIECE", "바꿔 낄 장비가 없어요", "No other piece to put on"),
]
