#!/usr/bin/env python3
"""Checks the campaign level files in assets/Levels.

Reads every N.txt the way the game's level reader does (keys by prefix, then
grid rows) and then applies the stricter house rules for authored levels:
every key present, tidy layout, a board every piece can fall into, and
targets that can be finished.

    python3 tools/check-levels.py [folder] [--table]

Exits with 1 when any level breaks a rule; --table prints a summary table.
"""
import os
import re
import sys

# Cell kinds (first digit) and obstacles (second digit) of a grid token.
NONE, EMPTY, BLOCK, DOUBLEBLOCK = 0, 1, 2, 5
WIRE, SOLID, UNDESTROYABLE, THRIVING = 3, 4, 6, 7
BLOCKING = (SOLID, UNDESTROYABLE, THRIVING)     # hold no piece, stop falls and refills
DESTROYABLE = (SOLID, THRIVING)

TARGETS = {0: "score", 1: "collect", 2: "ingredient", 3: "blocks"}

# The reader tries these prefixes in this order; anything else is a grid row.
KEYS = [("MODE", "MODE"), ("SIZE ", "SIZE"), ("LIMIT", "LIMIT"), ("COLOR LIMIT ", "COLOR LIMIT"),
        ("STARS", "STARS"), ("COLLECT COUNT ", "COLLECT COUNT"), ("COLLECT ITEMS ", "COLLECT ITEMS")]
REQUIRED = ["MODE", "SIZE", "LIMIT", "COLOR LIMIT", "STARS"]


class LevelError(Exception):
    pass


def numbers(line, word):
    rest = line.replace(word, "").strip()
    parts = [p for p in rest.split("/") if p != ""]
    try:
        return [int(p) for p in parts]
    except ValueError:
        raise LevelError("unreadable number in %r" % line)


def parse(text):
    """Returns (keys, key order, cells, grid row lines) as the game reads them, or raises LevelError."""
    keys = {}
    order = []
    cells = None
    cols = rows = 0
    r = 0
    row_lines = []
    for line in [p for p in text.split("\n") if p != ""]:
        for prefix, word in KEYS:
            if line.startswith(prefix):
                values = numbers(line, word)
                need = {"MODE": 1, "SIZE": 2, "LIMIT": 2, "COLOR LIMIT": 1, "STARS": 3,
                        "COLLECT COUNT": 1, "COLLECT ITEMS": 1}[word]
                if len(values) < need:
                    raise LevelError("%s needs %d numbers: %r" % (word, need, line))
                if word.startswith("COLLECT") and len(values) > 2:
                    raise LevelError("%s takes at most two numbers: %r" % (word, line))
                if word == "LIMIT" and values[0] == 2:
                    raise LevelError("limitType is competition")
                keys[word] = values
                order.append(word)
                if word == "SIZE":
                    cols, rows = values[0], values[1]
                    cells = [(EMPTY, 0)] * (cols * rows)
                break
        else:
            tokens = [t for t in line.split(" ") if t != ""]
            for j, token in enumerate(tokens):
                if len(token) < 2 or not token[:2].isdigit():
                    raise LevelError("bad grid token %r" % token)
                index = r * cols + j
                if cells is None or index >= len(cells):
                    raise LevelError("grid cell %d lies beyond the board" % index)
                cells[index] = (int(token[0]), int(token[1]))
            row_lines.append((r, line))
            order.append("row")
            r += 1
    return keys, order, cells, row_lines


def board_of(keys, cells):
    cols, rows = keys["SIZE"]
    grid = [[cells[r * cols + c] for c in range(cols)] for r in range(rows)]
    return cols, rows, grid


def kind(cell):
    """What the board builds from a token: 'hole', 'cell' or an obstacle number."""
    block, obstacle = cell
    if block == NONE:
        return "hole"
    if block in (EMPTY, BLOCK, DOUBLEBLOCK) and obstacle in (WIRE, SOLID, UNDESTROYABLE, THRIVING):
        return obstacle
    return "cell"


def can_hold_piece(cell):
    k = kind(cell)
    return k == "cell" or k == WIRE


def fed_cells(cols, rows, grid):
    """Cells that receive pieces during play: refilled from the top (holes do not
    stop that, obstacles above do), fallen into from the cell above, or slid into
    diagonally from a fed cell of a neighbouring column one row up."""
    fed = [[False] * cols for _ in range(rows)]
    for c in range(cols):
        covered = False
        for r in range(rows):
            if kind(grid[r][c]) in BLOCKING:
                covered = True
            elif can_hold_piece(grid[r][c]) and not covered:
                fed[r][c] = True
    changed = True
    while changed:
        changed = False
        for r in range(1, rows):
            for c in range(cols):
                if fed[r][c] or not can_hold_piece(grid[r][c]):
                    continue
                above = r - 1
                while above >= 0 and kind(grid[above][c]) == "hole":
                    above -= 1
                from_above = above >= 0 and fed[above][c]
                from_side = any(0 <= n < cols and fed[r - 1][n] for n in (c - 1, c + 1))
                if from_above or from_side:
                    fed[r][c] = True
                    changed = True
    return fed


def in_a_line(cols, rows, grid, r, c, playable):
    """True when a line of three can pass through (r, c)."""
    def run(dr, dc):
        n, rr, cc = 0, r + dr, c + dc
        while 0 <= rr < rows and 0 <= cc < cols and playable(grid[rr][cc]):
            n, rr, cc = n + 1, rr + dr, cc + dc
        return n
    return run(0, -1) + run(0, 1) + 1 >= 3 or run(-1, 0) + run(1, 0) + 1 >= 3


def one_piece(cols, rows, grid):
    """True when the non-hole cells form one 4-connected region."""
    cells = [(r, c) for r in range(rows) for c in range(cols) if kind(grid[r][c]) != "hole"]
    if not cells:
        return False
    seen, todo = {cells[0]}, [cells[0]]
    while todo:
        r, c = todo.pop()
        for n in ((r + 1, c), (r - 1, c), (r, c + 1), (r, c - 1)):
            if n not in seen and 0 <= n[0] < rows and 0 <= n[1] < cols and kind(grid[n[0]][n[1]]) != "hole":
                seen.add(n)
                todo.append(n)
    return len(seen) == len(cells)


def check(path):
    """Returns (problems, summary) for one level file."""
    problems = []
    with open(path, "rb") as f:
        raw = f.read()
    try:
        text = raw.decode("ascii")
    except UnicodeDecodeError:
        return ["not plain ASCII"], None
    if "\r" in text:
        problems.append("carriage returns in the file")
    if not text.endswith("\n"):
        problems.append("last line has no line end")
    for i, line in enumerate(text.split("\n")[:-1], 1):
        line = line.rstrip("\r")
        if line == "":
            problems.append("line %d is empty" % i)
        elif line != line.strip() or "  " in line or "\t" in line:
            problems.append("line %d has stray blanks" % i)
    try:
        keys, order, cells, row_lines = parse(text)
    except LevelError as e:
        return problems + ["the reader stops: %s" % e], None

    for key in REQUIRED:
        if key not in keys:
            problems.append("missing %s" % key)
    if problems and "SIZE" not in keys:
        return problems, None
    for key in set(order):
        if key != "row" and order.count(key) > 1:
            problems.append("%s appears twice" % key)
    first_row = order.index("row") if "row" in order else len(order)
    if "row" not in order:
        problems.append("no grid rows")
    if any(k != "row" for k in order[first_row:]):
        problems.append("keys must all come before the grid rows")
    if "COLLECT ITEMS" in order and order.index("COLLECT ITEMS") < order.index("MODE"):
        problems.append("COLLECT ITEMS before MODE is not applied")

    cols, rows = keys["SIZE"]
    if not (7 <= cols <= 9 and 7 <= rows <= 9):
        problems.append("board %dx%d outside 7..9" % (cols, rows))
    if len(row_lines) != rows:
        problems.append("%d grid rows for %d board rows" % (len(row_lines), rows))
    for r, line in row_lines:
        tokens = line.split(" ")
        if len(tokens) != cols:
            problems.append("grid row %d has %d tokens for %d columns" % (r + 1, len(tokens), cols))
        for t in tokens:
            if "\r" in t:
                continue
            if not re.fullmatch(r"00|[125][03467]", t):
                problems.append("grid row %d: token %r is not a cell code this game builds" % (r + 1, t))
    if problems:
        return problems, None

    target = keys["MODE"][0]
    limit_type, limit = keys["LIMIT"]
    colours = keys["COLOR LIMIT"][0]
    stars = keys["STARS"]
    counts = (keys.get("COLLECT COUNT", []) + [0, 0])[:2]
    items = (keys.get("COLLECT ITEMS", []) + [0, 0])[:2]
    _, _, grid = board_of(keys, cells)

    if target not in TARGETS:
        problems.append("target %d is not a campaign target" % target)
    if limit_type not in (0, 1) or limit <= 0:
        problems.append("limit %d/%d" % (limit_type, limit))
    if not 3 <= colours <= 6:
        problems.append("colour limit %d" % colours)
    if not (0 < stars[0] < stars[1] < stars[2]):
        problems.append("star thresholds must rise: %s" % stars)

    layers = sum({BLOCK: 1, DOUBLEBLOCK: 2}.get(b, 0) for row in grid for (b, _) in row)
    if target == 3 and layers == 0:
        problems.append("blocks target without block cells")
    if target in (1, 2):
        if "COLLECT COUNT" not in keys or "COLLECT ITEMS" not in keys:
            problems.append("collect and ingredient targets need COLLECT COUNT and COLLECT ITEMS")
        for i in (0, 1):
            if (counts[i] > 0) != (items[i] > 0):
                problems.append("slot %d: count %d with kind %d" % (i + 1, counts[i], items[i]))
        if counts[0] <= 0 and counts[1] <= 0:
            problems.append("nothing to collect")
    elif "COLLECT COUNT" in keys or "COLLECT ITEMS" in keys:
        problems.append("COLLECT lines on a target that does not use them")
    if target == 1:
        if any(not 0 <= k <= colours for k in items):
            problems.append("collect colours %s outside the %d colours in play" % (items, colours))
        if items[0] == items[1]:
            problems.append("both collect slots ask for the same colour")
    if target == 2:
        # Slot 1 only ever makes ingredient 1 and slot 2 ingredient 2.
        if items[0] not in (0, 1) or items[1] not in (0, 2):
            problems.append("ingredient kinds must be 1 in the first slot and 2 in the second")

    fed = fed_cells(cols, rows, grid)
    for r in range(rows):
        for c in range(cols):
            if can_hold_piece(grid[r][c]) and not fed[r][c]:
                problems.append("cell row %d col %d never receives a piece" % (r + 1, c + 1))
    if not one_piece(cols, rows, grid):
        problems.append("holes cut the board into parts")

    # Once destroyable obstacles are gone their cells hold pieces too.
    later = lambda cell: can_hold_piece(cell) or kind(cell) in DESTROYABLE
    for r in range(rows):
        for c in range(cols):
            cell = grid[r][c]
            if later(cell) and not in_a_line(cols, rows, grid, r, c, later):
                what = "block cell" if cell[0] in (BLOCK, DOUBLEBLOCK) else "cell"
                problems.append("%s row %d col %d is in no line of three" % (what, r + 1, c + 1))

    if target == 2:
        for c in range(cols):
            column = [grid[r][c] for r in range(rows)]
            playable_rows = [r for r in range(rows) if can_hold_piece(column[r])]
            if not playable_rows:
                continue
            bottom = max(r for r in range(rows) if kind(column[r]) != "hole")
            if not can_hold_piece(column[bottom]):
                problems.append("column %d ends in an obstacle: ingredients cannot leave" % (c + 1))
            if any(kind(column[r]) in BLOCKING for r in range(min(playable_rows), rows)):
                problems.append("column %d is blocked below by an obstacle" % (c + 1))

    obstacles = sum(1 for row in grid for cell in row if kind(cell) in (WIRE,) + BLOCKING)
    board_cells = sum(1 for row in grid for cell in row if kind(cell) != "hole")
    if obstacles * 5 > board_cells * 1.25:
        problems.append("%d obstacles on %d cells is too crowded" % (obstacles, board_cells))

    present = {kind(cell) for row in grid for cell in row} | {("block", cell[0]) for row in grid for cell in row}
    names = [("hole", "holes"), (("block", BLOCK), "blocks"), (("block", DOUBLEBLOCK), "double blocks"),
             (WIRE, "wire"), (SOLID, "solid"), (UNDESTROYABLE, "undestroyable"), (THRIVING, "thriving")]
    features = [name for k, name in names if k in present]
    summary = dict(size="%dx%d" % (cols, rows), target=TARGETS.get(target, "?"),
                   limit=("%d s" if limit_type == 1 else "%d moves") % limit, colours=colours,
                   stars="/".join(map(str, stars)), layers=layers, obstacles=obstacles,
                   counts=counts, items=items, features=features)
    return problems, summary


def level_files(folder):
    found = []
    for name in os.listdir(folder):
        m = re.fullmatch(r"(\d+)\.txt", name)
        if m:
            found.append((int(m.group(1)), os.path.join(folder, name)))
    return sorted(found)


def main(argv):
    folder = next((a for a in argv if not a.startswith("--")),
                  os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Levels"))
    files = level_files(folder)
    numbers_found = [n for n, _ in files]
    bad = 0
    if numbers_found != list(range(1, len(files) + 1)):
        print("level numbers are not 1..%d without gaps: %s" % (len(files), numbers_found))
        bad += 1
    for n, path in files:
        problems, summary = check(path)
        for p in problems:
            print("level %d: %s" % (n, p))
        bad += bool(problems)
        if summary and "--table" in argv:
            what = summary["target"]
            if what == "collect":
                what += " colour %d x%d, colour %d x%d" % (summary["items"][0], summary["counts"][0],
                                                          summary["items"][1], summary["counts"][1])
            elif what == "ingredient":
                what += " " + ", ".join("kind %d x%d" % (k, c) for k, c in zip(summary["items"], summary["counts"]) if c)
            elif what == "blocks":
                what += " (%d layers)" % summary["layers"]
            print("| %d | %s | %s | %s | %d | %s | %s |" % (n, summary["size"], what, summary["limit"],
                  summary["colours"], summary["stars"], ", ".join(summary["features"]) or "-"))
    print("%d level(s) checked, %d with problems" % (len(files), bad))
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
