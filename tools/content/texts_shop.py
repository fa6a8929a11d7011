"""Screen texts added for the shop screens: (key, Korean, English), appended to the messages."""

MESSAGES = [
]
