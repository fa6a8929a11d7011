"""Screen texts added for the walk screens: (key, Korean, English), appended to the messages."""

MESSAGES = [
]
