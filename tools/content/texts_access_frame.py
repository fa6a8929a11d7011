"""Screen texts added for the access settings and the text size: (key, Korean, English), appended to the messages."""

MESSAGES = [
    # The settings' button and the access popup it opens.
    ("STR_UI_ACCESS", "접근성", "Access"),
    ("STR_ACCESS_TITLE", "접근성", "Accessibility"),
    ("STR_ACCESS_ON", "켜짐", "On"),
    ("STR_ACCESS_OFF", "꺼짐", "Off"),
    ("STR_ACCESS_TAP_LINK", "눌러서 잇기", "Tap to link"),
    ("STR_ACCESS_TAP_LINK_HINT", "타일을 하나씩 눌러 이어요. 방향키와 Enter로도 이을 수 있어요.",
     "Tap tiles one after another to link them, or use the arrow keys and Enter."),
    ("STR_ACCESS_KEY_FOCUS", "키보드로 고르기", "Keyboard focus"),
    ("STR_ACCESS_KEY_FOCUS_HINT", "Tab과 방향키로 버튼을 고르고 Enter로 눌러요.",
     "Tab and the arrow keys choose a button, Enter presses it."),
    ("STR_ACCESS_INSPECT", "적 살펴보기", "Enemy inspect"),
    ("STR_ACCESS_INSPECT_HINT", "적을 길게 누르거나 오른쪽 버튼으로 눌러 능력치를 봐요.",
     "Long-press or right-click an enemy to see its figures."),
    ("STR_ACCESS_TEXT_SIZE", "글자 크기", "Text size"),
    ("STR_ACCESS_SIZE_NORMAL", "보통", "Normal"),
    ("STR_ACCESS_SIZE_LARGE", "크게", "Large"),
    ("STR_ACCESS_SIZE_LARGEST", "아주 크게", "Largest"),
    ("STR_ACCESS_MOTION", "움직임 줄이기", "Reduced motion"),
    ("STR_ACCESS_MOTION_HINT", "화면 흔들림과 번쩍임 없이 보여 줘요.",
     "No screen shake or flashes, shorter flying numbers."),
]
