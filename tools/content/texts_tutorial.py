"""Screen texts added for the tutorial screens: (key, Korean, English), appended to the messages."""

MESSAGES = [
]
