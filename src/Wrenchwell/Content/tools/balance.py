#!/usr/bin/env python3
"""Wrenchwell balance sheet: writes the designer tables and estimates play time.

    python3 balance.py generate   rewrite settings.json, levels.json, skins.json, locations/*.json
    python3 balance.py simulate   print time to first level, time to max each location, player levels

The JSON files are the source of truth once a designer has hand-tuned them; rerunning
`generate` overwrites such edits. Standard library only.
"""
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.dirname(HERE)

LADDER_LENGTH = 75
LEVEL_LADDER_LENGTH = 400
MAX_WORKERS = 48  # twelve garage slots of four

# key, display name, landmark, economy multiplier, price factor, player level to unlock; the tables name the shown
# texts by key (Location_<key>, Landmark_<key>, Ornament_<kind>, Ornament_<kind>_<level>): the names here are the
# English texts of texts/en.json, kept for this sheet's own output
LOCATIONS = [
    ("egypt", "Giza", "Great Pyramid", 1, 1.0, 1),
    ("liberty", "Liberty Island", "Statue of Liberty", 6, 1.1, 25),
    ("paris", "Paris", "Eiffel Tower", 35, 1.2, 60),
    ("empire", "Midtown Manhattan", "Empire State Building", 200, 1.3, 100),
    ("washington", "Washington, D.C.", "Capitol", 1000, 1.4, 145),
    ("maya", "Yucatán", "Mayan Temple", 5000, 1.5, 200),
]

# price ladders before the location multiplier: first price, growth per level
WORKERS_PRICE = (150, 1.19)
PROFIT_PRICE = (50, 1.19)
SPEED_PRICE = (80, 1.17)
INCOME = (5, 1.085)          # coins per part at egypt; other locations pay multiplier times as much
SPEED = (7.0, 21.0)          # world units per second at level 1 and level 75
POINTS = (400, 1.5, 1.28)    # pointsToLevelUp = 400 * level^1.5 * 1.28^(level-1) ...
POINTS_CEILING = 1e15        # ... then 2 % per level once it passes this (never reached in play)

# simulation assumptions (scene dependent)
WALK = 25.0        # world units walked per work cycle
EFFICIENCY = 0.85  # share of time spent placing parts (car swaps, walk-ins)
REWARD_GAP = 30.0  # seconds between two collected level-up rewards


def nice(x):
    """Three significant digits, so designers read 178000 rather than 177894."""
    if x < 1000:
        return int(round(x))
    e = int(math.floor(math.log10(x))) - 2
    return int(round(x / 10 ** e)) * 10 ** e


def price_ladder(first, growth, factor):
    return [nice(first * growth ** (l - 1) * factor) for l in range(1, LADDER_LENGTH + 1)]


def workers_ladder():
    # one new worker per level at first, then about one every second level; steps of at most one,
    # so every count (17 and 33 among them, the new car models) is reached
    out = []
    for l in range(1, LADDER_LENGTH + 1):
        curve = 1 + (MAX_WORKERS - 1) * ((l - 1) / (LADDER_LENGTH - 1)) ** 0.8
        out.append(min(l, int(math.floor(curve + 0.5))))
    return out


def speed_ladder():
    s1, s75 = SPEED
    return [round(s1 * (s75 / s1) ** ((l - 1) / (LADDER_LENGTH - 1)), 2) for l in range(1, LADDER_LENGTH + 1)]


def income_ladder():
    first, growth = INCOME
    out = []
    for l in range(1, LADDER_LENGTH + 1):
        v = int(round(first * growth ** (l - 1)))
        if out and v <= out[-1]:
            v = out[-1] + 1
        out.append(v)
    return out


def points_ladder():
    base, power, growth = POINTS
    out = []
    for l in range(1, LEVEL_LADDER_LENGTH + 1):
        v = base * l ** power * growth ** (l - 1)
        if v > POINTS_CEILING:
            v = out[-1] * 1.02
        out.append(nice(v))
    return out


# ornament kind: display name, key (as the game stores it), pieces around the landmark (= levels), bought by video
ORNAMENTS = [
    ("Ice-Cream Stand", "IceCream", 3, False),
    ("Palms and Plants", "Palm", 4, False),
    ("Juice Bar", "Bar", 2, False),
    ("Buoys", "Buoys", 4, False),
    ("Deck Chairs", "Chairs", 4, False),
    ("Stone Garden", "Stones", 3, False),
    ("Lighthouse", "Lighthouse", 1, True),
    ("Water Guns", "Aquaguns", 2, False),
    ("Lifeguards", "Lifeguards", 3, True),
]
ORNAMENT_TEXTS = {
    "IceCream": ["A striped ice-cream cart by the plaza", "A second cart, for the queue", "A kiosk with a sunshade"],
    "Palm": ["A palm for some shade", "Two more palms along the path", "A flowering shrub", "A palm by the water"],
    "Bar": ["A juice bar with stools", "A big umbrella over the bar"],
    "Buoys": ["A red buoy on the pond", "A yellow buoy", "A striped buoy", "A buoy with a flag"],
    "Chairs": ["A deck chair in the sun", "A second deck chair", "A chair with a parasol", "A row of chairs"],
    "Stones": ["A carved stone", "A stone pair", "A stone circle"],
    "Lighthouse": ["A little lighthouse by the pond"],
    "Aquaguns": ["A water gun for hot days", "A second water gun"],
    "Lifeguards": ["A lifeguard on a tall chair", "A lifeguard on the sand", "A lifeguard with a float"],
}
ORNAMENT_BOOST = 0.02      # profit per part gained with each ornament level (the lighthouse: 0.05)
LIGHTHOUSE_BOOST = 0.05
# ornament steps are bought in a fixed round: first levels of every kind, then second levels, ...
# step j unlocks at location level ORN_FIRST_LEVEL + j * spacing, spacing growing per location, and costs
# ORN_PRICE_SHARE times the workers price of a workshop at that location level (see simulate)
ORN_FIRST_LEVEL = 2
# washington and maya are spaced wider than this sheet's model alone asks: in the game washington's landmark
# otherwise came sooner than empire's (Content/README.md, "Landmarks and ornaments")
ORN_SPACING = [0.80, 0.86, 0.94, 1.02, 1.18, 1.26]
ORN_PRICE_SHARE = [2.0, 2.1, 2.2, 2.3, 2.4, 2.5]
# workers level a greedy player has at each location level, from `simulate` (used to price the steps)
WORKERS_LEVEL_PER_LOCATION_LEVEL = 2.2


def ornament_steps(number):
    """(kind index, level, unlocks at, price before nothing: already in the location's coins) in buying order."""
    _, _, _, m, factor, _ = LOCATIONS[number]
    wp = price_ladder(*WORKERS_PRICE, factor)
    order = []
    for level in range(1, max(o[2] for o in ORNAMENTS) + 1):
        for k, o in enumerate(ORNAMENTS):
            if level <= o[2]:
                order.append((k, level))
    steps = []
    for j, (k, level) in enumerate(order):
        unlock = ORN_FIRST_LEVEL + int(round(j * ORN_SPACING[number]))
        w = min(LADDER_LENGTH, max(1, int(round(unlock * WORKERS_LEVEL_PER_LOCATION_LEVEL))))
        price = nice(wp[w - 1] * m * ORN_PRICE_SHARE[number])
        steps.append((k, level, unlock, price))
    return steps


SKINS = [
    (0, "Classic Overalls", "Blue overalls", "Steel-toe boots", "A trusty wrench", "Common"),
    (1, "Grease Monkey", "Oil-stained vest", "Rolled-up sleeves", "Never without a rag", "Common"),
    (2, "Pit Crew", "Racing-team suit", "Radio headset", "Tyres changed in seconds", "Rare"),
    (3, "Chrome Champion", "Mirror-polished suit", "Golden wrench", "The workshop legend", "Epic"),
]


def row(fields):
    return "{ " + ", ".join('"%s": %s' % (k, v) for k, v in fields) + " }"


def js(s):
    return '"' + s.replace("\\", "\\\\").replace('"', '\\"') + '"'


def write(path, text):
    full = os.path.join(CONTENT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def ladder_json(name, prices, values, value_name, width_price, fmt):
    lines = []
    for i, (p, v) in enumerate(zip(prices, values)):
        lines.append("      " + row([
            ("level", "%2d" % (i + 1)),
            ("nextLevelPrice", "%*d" % (width_price, p)),
            (value_name, fmt(v)),
        ]))
    return '    "%s": [\n%s\n    ]' % (name, ",\n".join(lines))


def location_json(number, key, display, landmark, multiplier, factor, unlock):
    workers = workers_ladder()
    incomes = [v * multiplier for v in income_ladder()]
    wp = price_ladder(*WORKERS_PRICE, factor)
    pp = price_ladder(*PROFIT_PRICE, factor)
    sp = price_ladder(*SPEED_PRICE, factor)
    width = max(len(str(x)) for x in wp + pp + sp)
    iw = len(str(max(incomes)))
    steps = ornament_steps(number)
    ornaments = []
    for o_i, (o_display, o_name, size, for_video) in enumerate(ORNAMENTS):
        levels = []
        boost = LIGHTHOUSE_BOOST if o_name == "Lighthouse" else ORNAMENT_BOOST
        for (k, l, opens_at, price) in steps:
            if k != o_i:
                continue
            levels.append("          " + row([
                ("level", l), ("nextLevelPrice", 0 if for_video else price), ("unlocksAtLevel", opens_at),
                ("description", js("Ornament_%s_%d" % (o_name, min(l, len(ORNAMENT_TEXTS[o_name]))))), ("boost", "%.2f" % boost),
            ]))
        ornaments.append(
            '      {\n        "ornamentDisplayName": %s, "ornamentName": %s,\n'
            '        "activeSprite": %s, "inActiveSprite": %s, "forVideo": %s,\n'
            '        "levels": [\n%s\n        ]\n      }' % (
                js("Ornament_" + o_name), js(o_name), js("ornament_%s_active" % o_name.lower()),
                js("ornament_%s_inactive" % o_name.lower()), "true" if for_video else "false",
                ",\n".join(levels)))
    parts = [
        "{",
        '  "number": %d,' % number,
        '  "displayName": %s,' % js("Location_" + key),
        '  "preview": %s,' % js("preview_" + key),
        '  "monumentName": %s,' % js("Landmark_" + key),
        '  "sceneName": %s,' % js(key),
        '  "unlocksAtLevel": %d,' % unlock,
        '  "unlockOnPreviousBuildingComplete": %s,' % ("true" if number > 0 else "false"),
        '  "locationSettings": {',
        '    "multiplier": %d,' % multiplier,
        ladder_json("speedLevels", sp, speed_ladder(), "speed", width, lambda v: "%5.2f" % v) + ",",
        ladder_json("profitLevels", pp, incomes, "income", width, lambda v: "%*d" % (iw, v)) + ",",
        ladder_json("workersLevels", wp, workers, "workersAmount", width, lambda v: "%2d" % v) + ",",
        '    "ornaments": [\n%s\n    ]' % ",\n".join(ornaments),
        "  }",
        "}",
        "",
    ]
    return "\n".join(parts)


def generate():
    names = [loc[0] for loc in LOCATIONS]
    write("settings.json", "{\n"
          '  "levels": "levels.json",\n'
          '  "locations": [\n%s\n  ],\n'
          '  "skinAndJumpSettings": "skins.json"\n'
          "}\n" % ",\n".join('    "locations/%s.json"' % n for n in names))
    pts = points_ladder()
    width = len(str(max(pts)))
    write("levels.json", '{\n  "levels": [\n%s\n  ]\n}\n' % ",\n".join(
        "    " + row([("level", "%3d" % (i + 1)), ("pointsToLevelUp", "%*d" % (width, p))])
        for i, p in enumerate(pts)))
    skins = []
    for number, name, d1, d2, d3, rarity in SKINS:
        skins.append("    {\n" + ",\n".join("      " + x for x in [
            '"number": %d' % number, '"skinName": %s' % js(name),
            '"description1": %s' % js(d1), '"description2": %s' % js(d2), '"description3": %s' % js(d3),
            '"rarity": %s' % js(rarity), '"icon": %s' % js("skin_%d_icon" % number),
            '"iconInactive": %s' % js("skin_%d_icon_inactive" % number),
            '"iconWaterTank": %s' % js("skin_%d_icon_tank" % number),
            '"skinTemplate": %s' % js("worker_skin_%d" % number)]) + "\n    }")
    write("skins.json", '{\n  "skins": [\n%s\n  ]\n}\n' % ",\n".join(skins))
    for number, loc in enumerate(LOCATIONS):
        write("locations/%s.json" % loc[0], location_json(number, *loc))


def simulate_location(number, points):
    """Greedy focused play at one location until its landmark is finished: ornament steps first whenever one is
    open and affordable (video steps are watched at once), else the upgrade with the best gain per coin."""
    _, _, _, m, factor, _ = LOCATIONS[number]
    n = LADDER_LENGTH
    workers, speeds = workers_ladder(), speed_ladder()
    incomes = [v * m for v in income_ladder()]
    ladders = {"w": price_ladder(*WORKERS_PRICE, factor), "p": price_ladder(*PROFIT_PRICE, factor),
               "s": price_ladder(*SPEED_PRICE, factor)}
    steps = ornament_steps(number)
    video = {k for k, o in enumerate(ORNAMENTS) if o[3]}
    boost = [0.0]

    def rate(w, p, s):
        return workers[w - 1] * incomes[p - 1] * (1 + boost[0]) / (WALK / speeds[s - 1] + 0.1) * EFFICIENCY

    def bumped(lv, key, k):
        w, p, s = lv["w"], lv["p"], lv["s"]
        return rate(w + k, p, s) if key == "w" else rate(w, p + k, s) if key == "p" else rate(w, p, s + k)

    lv = {"w": 1, "p": 1, "s": 1}
    coins = ladders["w"][0] * m  # the first workers upgrade: the tutorial's or the new location's starting coins
    t, level, progress, last_reward, pending, level_times, bought = 0, 1, 0.0, -1e9, False, [], 0
    while True:
        while bought < len(steps):
            k, _, unlock, price = steps[bought]
            cost = 0 if k in video else price
            if level < unlock or coins < cost:
                break
            coins -= cost
            boost[0] += LIGHTHOUSE_BOOST if ORNAMENTS[k][1] == "Lighthouse" else ORNAMENT_BOOST
            bought += 1
        if bought == len(steps):
            return t, level, level_times, lv["w"]
        waiting_for = steps[bought][3] if bought < len(steps) and level >= steps[bought][2] else 0
        while True:  # buy the upgrade with the best gain per coin, looking past levels that add nothing
            cur = rate(lv["w"], lv["p"], lv["s"])
            best = None
            for key, prices in ladders.items():
                cost = 0
                for k in range(1, n - lv[key] + 1):
                    cost += prices[lv[key] + k - 2] * m
                    gain = bumped(lv, key, k) - cur
                    if gain > 1e-9:
                        cand = (gain / cost, key, prices[lv[key] - 1] * m)
                        best = cand if best is None or cand > best else best
                        break
            # saving for an open ornament step: only upgrades that leave enough for it
            if best is None or coins - best[2] < (waiting_for if waiting_for and best[2] > waiting_for / 4 else 0) \
                    or coins < best[2]:
                break
            coins -= best[2]
            lv[best[1]] += 1
        r = rate(lv["w"], lv["p"], lv["s"])
        coins += r
        progress += r
        if progress >= points[level - 1]:
            level, progress, pending = level + 1, 0.0, True
            level_times.append(t)
        if pending and t - last_reward >= REWARD_GAP:
            price = ladders["w"][lv["w"] - 1] * m
            coins += price - price // 3
            last_reward, pending = t, False
        t += 1


def simulate():
    points = points_ladder()
    player, total = 1, 0
    for number, loc in enumerate(LOCATIONS):
        t, level, times, w = simulate_location(number, points)
        print("%-10s x%-5d landmark finished after %.2f h at location level %d (workers level %d), "
              "first level after %.1f min, player level %d then" % (
                  loc[0], loc[3], t / 3600, level, w, times[0] / 60 if times else 0, player + level - 1))
        player += level - 1
        total += t
    print("whole journey: %.1f h of focused play, final player level %d of %d levels" % (
        total / 3600, player, LEVEL_LADDER_LENGTH))


if __name__ == "__main__":
    {"generate": generate, "simulate": simulate}[sys.argv[1] if len(sys.argv) > 1 else "generate"]()
