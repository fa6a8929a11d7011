"""Screen texts added for the battle screens: (key, Korean, English), appended to the messages."""

MESSAGES = [
]
