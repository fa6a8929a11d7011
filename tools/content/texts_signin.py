"""Screen texts added for the signin screens: (key, Korean, English), appended to the messages."""

MESSAGES = [
]
