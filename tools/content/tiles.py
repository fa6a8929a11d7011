"""Finds the forced tiles of the tutorial battle.

The board takes each new tile of a row from that row's list while it lasts. The script asks
for lines of exactly 2, 5, 7 and 9 tiles in turn; the lists are built so that, whichever
fitting line the player draws at each step, the next demanded line is still on the board, and
the line after the enemy is marked can be of water or fire, whose line skills strike one
enemy. `score` checks this by playing many random choices.
"""

import random

STEPS = [2, 5, 7, 9]
COLS, ROWS = 6, 3


def paths_of_length(board, n, cap=3000):
    found = []

    def dfs(path, seen):
        if len(found) >= cap:
            return
        if len(path) == n:
            found.append(list(path))
            return
        c, r = path[-1]
        for dc, dr in ((-1, 0), (0, 1), (1, 0), (0, -1)):
            nc, nr = c + dc, r + dr
            if 0 <= nc < COLS and 0 <= nr < ROWS and (nc, nr) not in seen and board[nc][nr] == board[c][r]:
                seen.add((nc, nr))
                path.append((nc, nr))
                dfs(path, seen)
                path.pop()
                seen.discard((nc, nr))

    for c in range(COLS):
        for r in range(ROWS):
            dfs([(c, r)], {(c, r)})
    return found


def deal(lists):
    board = [[lists[r][c] for r in range(ROWS)] for c in range(COLS)]
    return board, [COLS] * ROWS


def consume(board, counts, lists, path):
    cells = set(path)
    for r in range(ROWS):
        keep = [board[c][r] for c in range(COLS) if (c, r) not in cells]
        while len(keep) < COLS:
            if counts[r] >= len(lists[r]):
                return False
            keep.append(lists[r][counts[r]])
            counts[r] += 1
        for c in range(COLS):
            board[c][r] = keep[c]
    return True


def has_pair(board):
    for c in range(COLS):
        for r in range(ROWS):
            if c + 1 < COLS and board[c][r] == board[c + 1][r]:
                return True
            if r + 1 < ROWS and board[c][r] == board[c][r + 1]:
                return True
    return False


def varied(board):
    # The first board shows all three party elements, so the player learns that colours differ.
    flat = [board[c][r] for c in range(COLS) for r in range(ROWS)]
    return len(set(flat)) == 3


def playthrough(lists, rng):
    board, counts = deal(lists)
    if not has_pair(board) or not varied(board):
        return False
    for k, n in enumerate(STEPS):
        options = paths_of_length(board, n)
        if k == 2:
            # The marked enemy is struck only by water or fire line skills.
            if not any(board[p[0][0]][p[0][1]] in (101, 102) for p in options):
                return False
        if not options:
            return False
        if not consume(board, counts, lists, rng.choice(options)):
            return False
        if not has_pair(board):
            return False
    return True


def score(lists, trials, seed):
    rng = random.Random(seed)
    return sum(playthrough(lists, rng) for _ in range(trials)) / trials


FIRE, WATER, WIND = 102, 101, 104

# Three colour bands: fire on top, wind then fire in the middle, water below. Every refill of
# the top and bottom rows keeps their colour and every refill of the middle adds fire at its
# right end, so the top row always holds a fire line of 6, the bottom a water line of 6, and
# the fire of the top and middle rows always joins into one field of at least 9 tiles.
# Each step takes at most 6 tiles from a row, so 6 + 24 presets per row cover the script;
# after that the board draws at random again.
PRESET_LENGTH = 30


def forced_tiles():
    top = [FIRE] * PRESET_LENGTH
    middle = [WIND, WIND, WIND, FIRE, FIRE, FIRE] + [FIRE] * (PRESET_LENGTH - 6)
    bottom = [WATER] * PRESET_LENGTH
    return [top, middle, bottom]


if __name__ == "__main__":
    lists = forced_tiles()
    print(score(lists, 500, 5))
    for row in lists:
        print(row)
