"""Screen texts added for the frame screens: (key, Korean, English), appended to the messages."""

MESSAGES = [
]
