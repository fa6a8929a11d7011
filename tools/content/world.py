"""Items, equipment, chapters, stages, events and the other non-familiar tables."""

from roster import WATER, FIRE, GROUND, WIND

GOLD, JEWEL, COIN = 10000, 20000, 201

# id: (type, option value, (kr name, en name), (kr desc, en desc), buy, sell, stack)
ELEMENT_KR = {WATER: "물", FIRE: "불", GROUND: "땅", WIND: "바람"}
ELEMENT_EN = {WATER: "Water", FIRE: "Fire", GROUND: "Earth", WIND: "Wind"}

ITEMS = {}
for e in (WATER, FIRE, GROUND, WIND):
    k, n = ELEMENT_KR[e], ELEMENT_EN[e]
    ITEMS[e] = (1, 0, (f"{k}의 결정", f"{n} Crystal"),
                (f"{k} 속성 사역마가 1단계와 2단계 진화를 할 때 쓰이는 결정이다.",
                 f"A crystal used when {n.lower()} familiars advance from the first and second form."),
                200, 20, 9999)
    ITEMS[e + 4] = (1, 0, (f"빛나는 {k}의 결정", f"Radiant {n} Crystal"),
                    (f"{k} 속성 사역마가 2단계와 3단계 진화를 할 때 쓰이는 귀한 결정이다.",
                     f"A rare crystal used when {n.lower()} familiars advance from the second and third form."),
                    1500, 150, 9999)

for iid, ov, kr, en, buy in [(111, 10, "하급 강화석", "Minor Forge Stone", 600),
                             (112, 30, "일반 강화석", "Forge Stone", 1500),
                             (113, 50, "중급 강화석", "Fine Forge Stone", 2200),
                             (114, 70, "상급 강화석", "Superior Forge Stone", 2800),
                             (115, 100, "최상급 강화석", "Supreme Forge Stone", 3600)]:
    ITEMS[iid] = (4, ov, (kr, en),
                  (f"장비 강화에 쓰면 강화 경험치를 {ov} 얻는다.",
                   f"Gives {ov} reinforcement experience when fed to equipment."),
                  buy, buy // 10, 9999)

ITEMS[119] = (3, 1, ("달콤한 케이크", "Sweet Cake"),
              ("감옥의 포로에게 주면 호감 하트가 1개 찬다.",
               "Give it to a prisoner to fill 1 heart of its affection."),
              300, 10, 9999)
ITEMS[120] = (3, 5, ("보석 케이크", "Jewel Cake"),
              ("보석으로 장식한 특제 케이크. 포로에게 주면 호감 하트가 5개 찬다.",
               "A special cake decorated with jewels. Give it to a prisoner to fill 5 hearts of its affection."),
              0, 50, 9999)

for iid, kr, en, dkr, den, sell in [
        (121, "말랑한 젤리", "Squishy Jelly", "몬스터가 떨어뜨린 말랑말랑한 젤리. 팔면 골드를 받을 수 있다.",
         "A squishy jelly dropped by a monster. Sell it for gold.", 15),
        (122, "반짝이는 비늘", "Shiny Scale", "햇빛에 반짝이는 비늘. 팔면 골드를 받을 수 있다.",
         "A scale that glitters in the sun. Sell it for gold.", 25),
        (123, "부드러운 깃털", "Soft Feather", "바람에 실려 온 부드러운 깃털. 팔면 골드를 받을 수 있다.",
         "A soft feather carried by the wind. Sell it for gold.", 25),
        (124, "단단한 조약돌", "Hard Pebble", "아무리 두드려도 깨지지 않는 조약돌. 팔면 골드를 받을 수 있다.",
         "A pebble that never cracks, however hard you hit it. Sell it for gold.", 30),
        (125, "따뜻한 불씨", "Warm Ember", "꺼지지 않는 작은 불씨. 팔면 골드를 받을 수 있다.",
         "A small ember that never goes out. Sell it for gold.", 40),
        (126, "신비한 포자", "Mystic Spore", "은은하게 빛나는 버섯 포자. 팔면 골드를 받을 수 있다.",
         "A softly glowing mushroom spore. Sell it for gold.", 60),
        (127, "오래된 뿔 조각", "Ancient Horn Shard", "강한 몬스터의 뿔 조각. 팔면 꽤 많은 골드를 받을 수 있다.",
         "A horn shard from a strong monster. Sells for a fair amount of gold.", 120),
        (128, "별 조각", "Star Fragment", "밤하늘에서 떨어진 별 조각. 팔면 많은 골드를 받을 수 있다.",
         "A fragment of a fallen star. Sells for a lot of gold.", 300)]:
    ITEMS[iid] = (2, 0, (kr, en), (dkr, den), 0, sell, 9999)

for iid, kr, en, step_kr, step_en, buy in [
        (131, "진화의 씨앗", "Seed of Evolution", "1단계 사역마를 2단계로", "a first form into its second", 3000),
        (132, "진화의 꽃", "Bloom of Evolution", "2단계 사역마를 3단계로", "a second form into its third", 12000),
        (133, "진화의 열매", "Fruit of Evolution", "3단계 사역마를 4단계로", "a third form into its last", 40000)]:
    ITEMS[iid] = (5, 0, (kr, en), (f"{step_kr} 진화시킬 때 쓰이는 재료다.",
                                   f"A material used to advance {step_en}."), buy, buy // 10, 999)

ITEMS[COIN] = (2, 0, ("던전 코인", "Dungeon Coin"),
               ("이벤트 던전에서 얻는 코인. 코인 교환소에서 골드, 보석, 사역마로 바꿀 수 있다.",
                "A coin from event dungeons. Trade it for gold, jewels or familiars at the coin exchange."),
               0, 0, 99999)

ADVANCE_NEEDS = {
    1: lambda e: [(131, 3), (e, 5)],
    2: lambda e: [(132, 3), (e, 15), (e + 4, 3)],
    3: lambda e: [(133, 3), (e + 4, 15)],
}

# Equipment: id -> (grade, part, (kr, en), base, per level, max level, buy, sell)
NECK, BRACELET, EARRING = 1, 2, 3
PART_STAT = {NECK: "Def", BRACELET: "Hp", EARRING: "Atk"}
GRADE_MAX = {1: 5, 2: 10, 3: 15}
EQUIPMENT = {}
_sets = [
    (30001, 1, "구리", "Copper", (3, 4, 4), (1, 1, 1), 2000, 300),
    (30004, 2, "은", "Silver", (6, 8, 8), (1, 2, 2), 8000, 1200),
    (30007, 3, "황금", "Golden", (10, 14, 14), (2, 3, 3), 30000, 4500),
    (30010, 1, "나무", "Wooden", (4, 3, 3), (1, 1, 1), 2000, 300),
    (30013, 2, "수정", "Crystal", (7, 7, 7), (1, 2, 2), 8000, 1200),
    (30016, 3, "별빛", "Starlight", (12, 12, 12), (2, 3, 3), 30000, 4500),
]
for first, grade, kr, en, bases, ups, buy, sell in _sets:
    for k, (part, pkr, pen) in enumerate([(NECK, "목걸이", "Necklace"), (BRACELET, "팔찌", "Bracelet"),
                                          (EARRING, "귀걸이", "Earring")]):
        EQUIPMENT[first + k] = (grade, part, (f"{kr} {pkr}", f"{en} {pen}"), bases[k], ups[k],
                                GRADE_MAX[grade], buy, sell)

EQUIP_DESC = {
    NECK: ("목에 걸면 방어력이 오른다.", "Raises defence when worn around the neck."),
    BRACELET: ("손목에 차면 체력이 오른다.", "Raises hit points when worn on the wrist."),
    EARRING: ("귀에 달면 공격력이 오른다.", "Raises attack when worn on the ear."),
}
GRADE_KR = {1: "일반", 2: "고급", 3: "명품"}
GRADE_EN = {1: "Normal", 2: "Expert", 3: "Master"}

# Reinforcement experience needed to leave each level, by grade.
UPGRADE_NEED = {
    1: [30, 50, 80, 120, 170],
    2: [60, 90, 130, 180, 240, 310, 390, 480, 580, 690],
    3: [100, 150, 210, 280, 360, 450, 550, 660, 780, 910, 1050, 1200, 1360, 1530, 1710],
}

DECOMPOSITION = {
    1: [(111, 1, 3), (112, 0, 1)],
    2: [(112, 1, 2), (113, 0, 2)],
    3: [(113, 1, 3), (114, 1, 2), (115, 0, 1)],
}

# Team bonus for a leader element and the pair of the two others.
BUFFS = [
    (WATER, FIRE, GROUND, ("온천의 축복", "Hot Spring Blessing"), [("Hp", 5), ("Def", 2)]),
    (WATER, FIRE, WIND, ("안개 폭풍", "Misty Gale"), [("Atk", 3), ("Hp", 3)]),
    (WATER, GROUND, WIND, ("비옥한 비", "Fertile Rain"), [("Hp", 6), ("Def", 1)]),
    (FIRE, WATER, GROUND, ("용암 분수", "Lava Fountain"), [("Atk", 4), ("Def", 1)]),
    (FIRE, WATER, WIND, ("천둥 번개", "Thunderstorm"), [("Atk", 5)]),
    (FIRE, GROUND, WIND, ("들불", "Wildfire"), [("Atk", 3), ("Hp", 3)]),
    (GROUND, WATER, FIRE, ("화산섬", "Volcanic Isle"), [("Def", 3), ("Hp", 3)]),
    (GROUND, WATER, WIND, ("깊은 숲", "Deep Forest"), [("Def", 2), ("Hp", 4), ("Atk", 1)]),
    (GROUND, FIRE, WIND, ("모래 폭풍", "Sandstorm"), [("Def", 4), ("Atk", 1)]),
    (WIND, WATER, FIRE, ("무지개", "Rainbow"), [("Hp", 3), ("Atk", 2), ("Def", 1)]),
    (WIND, WATER, GROUND, ("산들 초원", "Breezy Meadow"), [("Hp", 5), ("Def", 1)]),
    (WIND, FIRE, GROUND, ("회오리 불꽃", "Fire Whirl"), [("Atk", 4), ("Hp", 2)]),
]

ELEMENTS = {
    WATER: (2, 0, 1),
    FIRE: (0, 3, 0),
    GROUND: (1, 0, 2),
    WIND: (1, 1, 0),
}

CHAPTERS = {
    1: ("속삭이는 숲", "Whispering Woods"),
    2: ("반짝이는 호숫가", "Glimmering Lakeshore"),
    3: ("불꽃 협곡", "Ember Canyon"),
    4: ("바람의 고원", "Windswept Highlands"),
    5: ("잊혀진 신전", "Forgotten Temple"),
}

# Map of each chapter on the 4 x 4 grid as (row, column), row 0 at the top.
# main: the road from the first stage to the boss; sides: (index on main where the road forks, cells).
MAPS = {
    1: dict(main=[(3, 0), (3, 1), (3, 2), (3, 3), (2, 3), (1, 3), (0, 3), (0, 2)], sides=[(4, [(2, 2), (2, 1)])]),
    2: dict(main=[(0, 0), (1, 0), (2, 0), (3, 0), (3, 1), (2, 1), (1, 1), (1, 2), (1, 3)],
            sides=[(6, [(0, 1), (0, 2)])]),
    3: dict(main=[(3, 3), (3, 2), (2, 2), (2, 3), (1, 3), (0, 3), (0, 2), (0, 1), (0, 0)],
            sides=[(2, [(2, 1), (3, 1)])]),
    4: dict(main=[(0, 3), (0, 2), (1, 2), (1, 1), (2, 1), (2, 2), (3, 2), (3, 3)], sides=[(3, [(1, 0), (0, 0)])]),
    5: dict(main=[(3, 0), (2, 0), (1, 0), (1, 1), (1, 2), (1, 3), (0, 3)],
            sides=[(3, [(2, 1), (2, 2), (3, 2)]), (4, [(0, 2), (0, 1)])]),
}

# Monster species met in each chapter: (plain, named, boss) pools of familiar ids.
CHAPTER_MONSTERS = {
    1: ([10000, 10100, 10116, 10140, 10156, 10108], [10001, 10101, 10117], [10157]),
    2: ([10016, 10000, 10008, 10001, 10157, 10017], [10009, 10002, 10018], [10003]),
    3: ([10060, 10061, 10076, 10077, 10069, 10109], [10062, 10078, 10110], [10063]),
    4: ([10141, 10149, 10157, 10142, 10150, 10158], [10143, 10151, 10159], [10159]),
    5: ([10102, 10118, 10110, 10018, 10070, 10142], [10103, 10119, 10111, 10071], [10019, 10079]),
}

# Levels of plain monsters: first stage and step per stage.
CHAPTER_LEVELS = {1: (1, 0.5), 2: (8, 1), 3: (24, 1.2), 4: (44, 1.4), 5: (62, 1.6)}
CHAPTER_ENERGY = {1: 4, 2: 5, 3: 6, 4: 7, 5: 8}
CHAPTER_GOLD = {1: (150, 300), 2: (400, 700), 3: (800, 1300), 4: (1300, 2000), 5: (2000, 3200)}

EVENTS = {
    1: dict(names=(("불꽃 축제의 밤", "Night of the Fire Festival"), ("축제의 주인 홍련", "Hongryeon, Festival Host")),
            start="2026-01-01 00:00:00", end="2030-12-31 23:59:59",
            plain=[10060, 10068, 10076, 10061, 10069], boss=10071, levels=(6, 7)),
    2: dict(names=(("얼어붙은 호수", "The Frozen Lake"), ("얼음 군주 서리", "Seori, Lord of Ice")),
            start="2026-01-01 00:00:00", end="2030-12-31 23:59:59",
            plain=[10016, 10000, 10008, 10017, 10001], boss=10019, levels=(10, 8)),
    3: dict(names=(("봄바람 소풍", "Spring Breeze Picnic"), ("소풍 대장 산들", "Sandeul, Picnic Leader")),
            start="2025-03-01 00:00:00", end="2025-05-31 23:59:59",
            plain=[10140, 10148, 10156, 10141, 10149], boss=10151, levels=(5, 5)),
    4: dict(names=(("대지의 시련", "Trial of the Earth"), ("시련의 문지기 바위", "Bawi, Gatekeeper of Trials")),
            start="2026-06-01 00:00:00", end="2030-12-31 23:59:59",
            plain=[10100, 10108, 10116, 10101, 10109], boss=10103, levels=(15, 9)),
}

ATTENDANCE = [(GOLD, 2000), (119, 5), (111, 5), (JEWEL, 20), (113, 3), (120, 2), (JEWEL, 50)]

# Trade id: (reward, count, coins, limit, start, end)
COIN_TRADES = {
    1: (GOLD, 5000, 10, 10, "2026-01-01 00:00:00", "2030-12-31 23:59:59"),
    2: (JEWEL, 10, 30, 5, "2026-01-01 00:00:00", "2030-12-31 23:59:59"),
    3: (10016, 1, 80, 1, "2026-01-01 00:00:00", "2030-12-31 23:59:59"),
    4: (10060, 1, 80, 1, "2026-01-01 00:00:00", "2030-12-31 23:59:59"),
    5: (10100, 1, 120, 1, "2026-06-01 00:00:00", "2030-12-31 23:59:59"),
    6: (GOLD, 20000, 25, 3, "2025-03-01 00:00:00", "2025-05-31 23:59:59"),
}

CHAPTER_DESCS = {
    1: ("햇살이 나뭇잎 사이로 스며드는 숲. 검은 안개에 물든 작은 사역마들이 길을 막고 있어요.",
        "A forest where sunlight filters through the leaves. Small familiars tainted by the black mist block the path."),
    2: ("물빛이 반짝이는 호숫가. 물속 사역마들이 안개에 휩싸여 사나워졌어요.",
        "A lakeshore glittering with light. The water familiars here have turned fierce in the mist."),
    3: ("용암이 흐르는 붉은 협곡. 뜨거운 불꽃 사역마들을 조심하세요.",
        "A red canyon of flowing lava. Beware the blazing fire familiars."),
    4: ("거센 바람이 몰아치는 고원. 하늘을 나는 사역마들이 기다리고 있어요.",
        "A highland lashed by fierce winds, where flying familiars lie in wait."),
    5: ("검은 안개가 처음 피어오른 곳. 가장 강한 사역마들이 신전을 지키고 있어요.",
        "Where the black mist first rose. The strongest familiars guard the temple."),
}

EVENT_DESCS = {
    1: ("축제의 불꽃이 꺼지지 않는 밤. 불꽃 사역마들을 물리치고 던전 코인을 모아 보세요.",
        "A night when the festival fires never die. Defeat the fire familiars and collect dungeon coins."),
    2: ("꽁꽁 얼어붙은 호수에 얼음 군주가 나타났어요. 물 사역마들을 물리치고 던전 코인을 모아 보세요.",
        "The Lord of Ice has appeared on the frozen lake. Defeat the water familiars and collect dungeon coins."),
    3: ("봄바람을 타고 바람 사역마들이 소풍을 나왔어요. 함께 놀아 주고 던전 코인을 받아 가세요.",
        "Wind familiars have come out for a picnic on the spring breeze. Play with them and take home dungeon coins."),
    4: ("대지의 문지기가 도전자를 기다리고 있어요. 땅 사역마들을 넘어 시련을 통과해 보세요.",
        "The Gatekeeper of the Earth awaits challengers. Get past the earth familiars and pass the trial."),
}
