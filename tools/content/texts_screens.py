"""Screen texts added for the screens screens: (key, Korean, English), appended to the messages."""

MESSAGES = [
]
