"""Writes the first drafts of the picture files under content/art/ from the shapes in motifs.py.

    python3 scripts/art/draw_pictures.py [content/art]

Each family below is a table of names and what sets each picture apart. The pictures are the source;
see motifs.py for when to rerun this.
"""
import os
import sys

from motifs import *  # noqa: F401,F403 - the shapes are this script's vocabulary

OUT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "../../content/art")
written = {}


def save(family, name, pic):
    path = os.path.join(OUT, family, name + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text = pic.svg()
    assert name not in written, name
    written[name] = text
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


def pic(title, w=128, h=128):
    return Pic(w, h, title)


# ----- heroes: six busts, each told apart by headgear, face and colours -----

def hero_bust(p, kind):
    if kind == 101:  # Iron Knight: closed great helm with a red plume
        return backdrop(p, ("#b8c8e8", "#3a4a78")) + f'<path d="M20 124 Q22 92 64 92 Q106 92 108 124 Z" fill="{p.grad(*SILVER)}" {stroke()}/>' + helmet_knight(p, SILVER, RED, 0.8, 0, -6)
    if kind == 102:  # Ranger: green hood, bow across the back
        return (backdrop(p, ("#c8f0b0", "#2f6a3a")) + bow(p, 0.9, -20, 0, 20)
                + f'<path d="M22 124 Q24 90 64 90 Q104 90 106 124 Z" fill="{p.grad(*GREEN)}" {stroke()}/>'
                + f'<path d="M30 82 Q26 22 64 16 Q102 22 98 82 Q64 96 30 82 Z" fill="{p.grad("#6ad06a", "#1f6a2a")}" {stroke()}/>'
                + face(p, 64, 66, 24) + f'<path d="M40 50 Q64 30 88 50" fill="none" stroke="#1f5a2a" stroke-width="6"/>')
    if kind == 103:  # Pyromancer: tall pointed hat with a flame on it
        return (backdrop(p, ("#ffd0a0", "#8a2a1a")) + f'<path d="M22 124 Q24 92 64 92 Q104 92 106 124 Z" fill="{p.grad(*RED)}" {stroke()}/>'
                + face(p, 64, 74, 24) + f'<path d="M44 84 Q64 110 84 84 Q80 100 64 104 Q48 100 44 84 Z" fill="#e8e0d8" {stroke(3)}/>'
                + f'<path d="M24 56 H104 L90 48 L70 6 L38 48 Z" fill="{p.grad("#ff8a4a", "#a0201a")}" {stroke()}/>' + g(flame(p, 0.3), 4, -44))
    if kind == 104:  # Priest: white mitre with a gold cross and a halo
        return (backdrop(p, ("#fff8d0", "#b89a40")) + f'<ellipse cx="64" cy="26" rx="40" ry="10" fill="none" stroke="#ffe27a" stroke-width="6"/>'
                + f'<path d="M22 124 Q24 92 64 92 Q104 92 106 124 Z" fill="{p.grad("#ffffff", "#c8c0d8")}" {stroke()}/>'
                + face(p, 64, 72, 24) + f'<path d="M40 50 L40 30 Q52 16 64 10 Q76 16 88 30 L88 50 Z" fill="{p.grad("#ffffff", "#d8d0e8")}" {stroke()}/>'
                + f'<path d="M64 18 V44 M56 28 H72" stroke="#e0a020" stroke-width="5" stroke-linecap="round"/>')
    if kind == 105:  # Engineer: goggles, cap and a wrench on the shoulder
        return (backdrop(p, ("#ffe8a0", "#8a6a20")) + wrench(p, 0.7, 30, 20, -30)
                + f'<path d="M22 124 Q24 92 64 92 Q104 92 106 124 Z" fill="{p.grad(*ORANGE)}" {stroke()}/>'
                + face(p, 64, 70, 26, eyes="goggles") + f'<path d="M36 54 Q38 30 64 30 Q90 30 92 54 Z" fill="{p.grad("#4a5a7a", "#2a3048")}" {stroke()}/>'
                + f'<rect x="30" y="50" width="68" height="8" rx="4" fill="#2a3048" {stroke(2)}/>')
    if kind == 106:  # Shadow: dark hood, mask and glowing eyes, crossed daggers
        return (backdrop(p, ("#b0a0d8", "#241a40")) + dagger(p, 0.7, -26, 16, -35) + dagger(p, 0.7, 26, 16, 35)
                + f'<path d="M22 124 Q24 92 64 92 Q104 92 106 124 Z" fill="{p.grad(*DARK)}" {stroke()}/>'
                + f'<path d="M28 84 Q22 18 64 14 Q106 18 100 84 Q64 98 28 84 Z" fill="{p.grad("#4a3a6a", "#1a1228")}" {stroke()}/>'
                + face(p, 64, 66, 24, skin=("#3a3050", "#1a1228"), eyes="glow", mouth=False)
                + f'<path d="M42 74 Q64 86 86 74 L86 88 Q64 96 42 88 Z" fill="#2a2038" {stroke(2)}/>')


HEROES = {101: "Iron Knight", 102: "Ranger", 103: "Pyromancer", 104: "Priest", 105: "Engineer", 106: "Shadow"}
for k, title in HEROES.items():
    p = pic(title)
    p.add(hero_bust(p, k))
    save("heroes", f"hero_{k}", p)

# ----- soldiers: a head with the kind's helmet and weapon; a full card; a backdrop -----

SOLDIERS = {201: "Swordsman", 202: "Archer", 203: "Spearman", 204: "Musketeer", 205: "Apprentice"}


def soldier_weapon(p, k, s=0.8, tx=30, ty=10):
    return {201: lambda: sword(p, 30, s, tx, ty), 202: lambda: bow(p, s, tx, ty, -10), 203: lambda: spear(p, s, tx, ty, 20),
            204: lambda: musket(p, s, tx - 20, ty + 10, -50), 205: lambda: staff(p, PURPLE, s, tx, ty, 15)}[k]()


def soldier_head(p, k):
    hats = {
        201: f'<path d="M36 64 Q36 30 64 30 Q92 30 92 64 L86 64 L86 52 H42 V64 Z" fill="{p.grad(*SILVER)}" {stroke()}/><rect x="60" y="44" width="8" height="24" fill="{p.grad(*SILVER)}" {stroke(2)}/>',
        202: f'<path d="M32 58 Q40 26 64 26 Q92 26 100 54 L118 44 L104 62 Z" fill="{p.grad(*GREEN)}" {stroke()}/><path d="M96 50 L116 20" stroke="#e84a4a" stroke-width="5"/>',
        203: f'<path d="M36 60 Q36 22 64 14 Q92 22 92 60 Z" fill="{p.grad(*BRONZE)}" {stroke()}/><path d="M30 60 H98" {stroke(6)}/>',
        204: f'<path d="M24 54 Q30 40 64 40 Q98 40 104 54 Z" fill="{p.grad("#4a5a9a", "#1a2450")}" {stroke()}/><path d="M40 44 Q44 18 64 18 Q84 18 88 44 Z" fill="{p.grad("#4a5a9a", "#1a2450")}" {stroke()}/><circle cx="64" cy="26" r="6" fill="{p.grad(*GOLD)}" {stroke(2)}/>',
        205: f'<path d="M28 58 H100 L74 2 L60 30 Z" fill="{p.grad("#8a6ae8", "#3a2a8a")}" {stroke()}/>' + star(p, 66, 34, 8, GOLD, 2),
    }
    return face(p, 64, 76, 28) + hats[k]


for k, title in SOLDIERS.items():
    body = {201: BLUE, 202: GREEN, 203: BRONZE, 204: ("#6a7ac8", "#2a3470"), 205: PURPLE}[k]
    p = pic(title)
    p.add(backdrop(p, ("#e8eef8", "#6a7a98"), "shieldback"), soldier_weapon(p, k, 0.7, 30, 0),
          f'<path d="M26 124 Q28 100 64 100 Q100 100 102 124 Z" fill="{p.grad(*body)}" {stroke()}/>', soldier_head(p, k))
    save("soldiers", f"soldier_{k}", p)

    p = pic(title + " card", 128, 176)
    p.add(f'<rect x="4" y="4" width="120" height="168" rx="14" fill="{p.radial("#ffffff", "#8a9ab8", 0.5, 0.3, 0.8)}" {stroke()}/>',
          f'<ellipse cx="64" cy="158" rx="40" ry="8" fill="#000" opacity="0.25"/>',
          g(soldier_weapon(p, k, 0.9, 34, 8), 0, 20),
          f'<path d="M36 158 L40 120 H88 L92 158 Z" fill="{p.grad(*DARK)}" {stroke()}/>',
          f'<path d="M30 124 Q30 84 64 84 Q98 84 98 124 Z" fill="{p.grad(*body)}" {stroke()}/>',
          g(soldier_head(p, k), 0, 14))
    save("soldiers", f"soldier_card_{k}", p)

    p = pic(title + " backdrop", 256, 192)
    scene = {
        201: f'<path d="M0 150 Q128 120 256 150 V192 H0 Z" fill="#6aa85a"/>' + "".join(f'<rect x="{30 + i * 70}" y="40" width="40" height="70" fill="{p.grad(*RED)}" {stroke(3)}/><path d="M{30 + i * 70} 110 l20 14 l20 -14" fill="{p.grad(*RED)}" {stroke(3)}/>' for i in range(3)),
        202: f'<path d="M0 150 Q128 130 256 150 V192 H0 Z" fill="#4a8a4a"/>' + "".join(f'<polygon points="{20 + i * 56},150 {44 + i * 56},60 {68 + i * 56},150" fill="{p.grad("#3aa050", "#1a5a2a")}" {stroke(3)}/>' for i in range(4)) + f'<circle cx="210" cy="110" r="26" fill="#fff" {stroke(3)}/><circle cx="210" cy="110" r="16" fill="#e84a4a"/><circle cx="210" cy="110" r="6" fill="#fff"/>',
        203: f'<path d="M0 150 H256 V192 H0 Z" fill="#a8885a"/>' + "".join(f'<path d="M{8 + i * 30} 150 V70 L{20 + i * 30} 50 L{32 + i * 30} 70 V150 Z" fill="{p.grad(*WOOD)}" {stroke(3)}/>' for i in range(8)),
        204: f'<path d="M0 150 H256 V192 H0 Z" fill="#7a7a6a"/><path d="M40 150 V70 H80 V58 H100 V70 H156 V58 H176 V70 H216 V150 Z" fill="{p.grad("#c8c0b0", "#7a7468")}" {stroke(3)}/>' + "".join(f'<circle cx="{60 + i * 40}" cy="{40 + (i % 2) * 14}" r="{16 + i * 2}" fill="#e8e8f0" opacity="0.8"/>' for i in range(4)),
        205: f'<path d="M0 150 H256 V192 H0 Z" fill="#3a2a6a"/><ellipse cx="128" cy="150" rx="100" ry="26" fill="none" stroke="#c8a0ff" stroke-width="6"/><ellipse cx="128" cy="150" rx="70" ry="16" fill="none" stroke="#ffe27a" stroke-width="4"/>' + "".join(sparkle(40 + i * 44, 40 + (i * 37) % 70, 9, "#ffe8ff") for i in range(5)),
    }[k]
    sky = {201: ("#bfe0ff", "#f0f8ff"), 202: ("#a8d8ff", "#e8f8e8"), 203: ("#ffd8a0", "#fff0d8"), 204: ("#b8c0d0", "#e8e8f0"), 205: ("#4a3a9a", "#9a7ad8")}[k]
    p.add(f'<rect x="0" y="0" width="256" height="192" rx="16" fill="{p.grad(*sky)}"/>', scene)
    save("soldiers", f"soldier_bg_{k}", p)


# ----- skills: a square frame coloured by what the skill does, a scene of it inside -----

AREA, BUFF, SUMMON, TRAP, HEAL, SHOT = ("#ffb088", "#9a2a18"), ("#ffe088", "#9a6a10"), ("#b8f0a0", "#2a6a30"), ("#d0c0a0", "#5a4a2a"), ("#c0fff0", "#1a8a7a"), ("#c0d8ff", "#2a4a9a")


def skill_frame(p, back, art):
    return (f'<rect x="4" y="4" width="120" height="120" rx="18" fill="{p.grad("#fff2c0", "#b8862a")}" {stroke()}/>'
            f'<rect x="12" y="12" width="104" height="104" rx="12" fill="{p.radial(back[0], back[1], 0.5, 0.3, 0.8)}" {stroke(3)}/>'
            + g(art, 0, 0, 0.8) + '<path d="M18 22 Q40 14 70 16" stroke="#fff" stroke-width="4" opacity="0.45" fill="none" stroke-linecap="round"/>')


SKILLS = {
    "skill_11": ("Fireball", AREA, fireball),
    "skill_12": ("War cry", BUFF, lambda p: horn(p) + sound_waves(p, 96, 18)),
    "skill_13": ("Call militia", SUMMON, militia),
    "skill_14": ("Deploy turret", SUMMON, turret),
    "skill_15": ("Fire wall", AREA, wall_of_fire),
    "skill_16": ("Shockwave", AREA, lambda p: rings(p, "#aee4ff") + fist(p, 0.45, 0, -30)),
    "skill_17": ("Cleave", SHOT, cleave),
    "skill_18": ("Meteor", AREA, meteor),
    "skill_19": ("Land mine", TRAP, mine),
    "skill_20": ("Gatling", SHOT, gatling),
    "skill_21": ("Tornado", AREA, tornado),
    "skill_22": ("Healing light", HEAL, healing),
    "hskill_1011": ("Iron charge", SHOT, lambda p: shield(p, BLUE, SILVER, "", 0.7, -10, 8) + f'<path d="M80 40 H118 M86 64 H124 M80 88 H118" stroke="#ffffff" stroke-width="7" stroke-linecap="round"/>'),
    "hskill_1012": ("Hold the line", BUFF, lambda p: shield(p, BLUE, SILVER, "", 0.55, -28, 10) + shield(p, BLUE, SILVER, "", 0.55, 0, 10) + shield(p, BLUE, SILVER, "", 0.55, 28, 10)),
    "hskill_1021": ("Arrow rain", AREA, lambda p: "".join(g(f'<path d="M64 10 V90" {stroke(7)}/><path d="M64 10 V90" stroke="#e6c08a" stroke-width="3"/><path d="M54 84 L64 110 L74 84 Z" fill="{p.grad(*SILVER)}" {stroke(3)}/>', dx, dy, 0.6, 20) for dx, dy in [(-34, -10), (0, -24), (34, -4), (-14, 24), (22, 20)])),
    "hskill_1022": ("Eagle eye", BUFF, lambda p: wing(p, 0.6, -30, 0) + eye(p, 0.6, 18, 20)),
    "hskill_1031": ("Firestorm", AREA, lambda p: flame(p, 0.55, -30, 14) + flame(p, 0.55, 30, 14) + flame(p, 0.8, 0, -8)
                    + "".join(f'<circle cx="{x}" cy="{y}" r="5" fill="#ffd040" {stroke(2)}/>' for x, y in [(20, 24), (104, 20), (60, 8), (112, 70)])),
    "hskill_1032": ("Combustion", AREA, lambda p: rays(p, "#ffd060", 10, 0.8) + flame(p, 0.6, 0, 6) + f'<circle cx="64" cy="64" r="58" fill="none" stroke="#ff6a1a" stroke-width="6" stroke-dasharray="10 8"/>'),
    "hskill_1041": ("Holy prayer", HEAL, lambda p: rays(p, "#fff8c0", 14, 0.8) + f'<path d="M44 110 Q40 60 58 40 L64 56 L70 40 Q88 60 84 110 Z" fill="{p.grad("#ffe8d0", "#e0a878")}" {stroke()}/>' + f'<ellipse cx="64" cy="26" rx="24" ry="7" fill="none" stroke="#ffe27a" stroke-width="6"/>'),
    "hskill_1042": ("Sanctuary", HEAL, lambda p: f'<path d="M12 100 Q12 20 64 20 Q116 20 116 100 Z" fill="#fff8c0" opacity="0.7" {stroke(4)}/>' + f'<path d="M64 40 V90 M46 58 H82" stroke="{INK}" stroke-width="14" stroke-linecap="round"/><path d="M64 40 V90 M46 58 H82" stroke="#ffd040" stroke-width="7" stroke-linecap="round"/>' + f'<ellipse cx="64" cy="104" rx="56" ry="10" fill="#2fae4c" {stroke(3)}/>'),
    "hskill_1051": ("Sentry", SUMMON, lambda p: turret(p) + f'<circle cx="100" cy="28" r="14" fill="#ff3a2a" opacity="0.8" {stroke(3)}/><circle cx="100" cy="28" r="4" fill="#fff"/>'),
    "hskill_1052": ("Field levy", SUMMON, lambda p: "".join(g(face(p, 64, 70, 26) + f'<path d="M38 64 Q38 36 64 36 Q90 36 90 64 Z" fill="{p.grad(*BRONZE)}" {stroke(4)}/>', dx, dy, 0.55) for dx, dy in [(-30, -18), (30, -18), (0, 22)]) + plus(p, 104, 100, 0.3)),
    "hskill_1061": ("Shadow strike", SHOT, lambda p: f'<path d="M20 30 Q64 60 108 110" stroke="#6a4aa8" stroke-width="22" opacity="0.6" stroke-linecap="round"/>' + dagger(p, 0.9, 0, 0, 40)),
    "hskill_1062": ("Bloodthirst", BUFF, lambda p: drop(p, 0.75, -14, 6) + dagger(p, 0.6, 28, -10, 30, ("#ffd0d0", "#a01a2a"))),
    "hskill_2111": ("Great sweep", SHOT, lambda p: f'<path d="M14 90 Q64 -10 114 90" fill="none" stroke="#ffffff" stroke-width="14" opacity="0.8" stroke-linecap="round"/>' + sword(p, -60, 0.75, 0, 10)),
    "hskill_2121": ("Piercing arrow", SHOT, lambda p: f'<path d="M10 64 H110" {stroke(9)}/><path d="M10 64 H110" stroke="#e6c08a" stroke-width="5"/><path d="M100 48 L124 64 L100 80 Z" fill="{p.grad(*SILVER)}" {stroke(3)}/>' + "".join(f'<circle cx="{x}" cy="64" r="14" fill="none" stroke="#fff" stroke-width="4" opacity="0.7"/>' for x in (42, 72))),
    "hskill_2131": ("Shield wall", BUFF, lambda p: f'<rect x="8" y="50" width="112" height="60" fill="{p.grad("#c8c0b0", "#7a7468")}" {stroke()}/>' + shield(p, RED, SILVER, "", 0.6, 0, -18)),
    "hskill_2141": ("Buckshot", SHOT, lambda p: musket(p, 0.7, -16, 14, -20) + "".join(f'<circle cx="{x}" cy="{y}" r="7" fill="{p.grad(*DARK)}" {stroke(2)}/>' for x, y in [(96, 30), (110, 48), (100, 62), (116, 70), (92, 46)])),
    "hskill_2151": ("Frost nova", AREA, lambda p: rings(p, "#ffffff", 2, 64) + snowflake(p, 0.7, 0, 0)),
}
for name, (title, back, art) in SKILLS.items():
    p = pic(title)
    p.add(skill_frame(p, back, art(p)))
    save("skills", name, p)

# ----- buffs: a round badge, a motif and an arrow that says better or worse -----

GOOD, BAD, SUPPLY, TEST = ("#d8ffd0", "#2a8a3a"), ("#ffd0d0", "#a02a2a"), ("#fff0c0", "#a0781a"), ("#e0e0e8", "#5a5a70")


def buff_badge(p, back, art, mark=""):
    return (f'<circle cx="64" cy="64" r="58" fill="{p.grad("#fff6d0", "#a07828")}" {stroke()}/>'
            f'<circle cx="64" cy="64" r="48" fill="{p.radial(back[0], back[1], 0.5, 0.35, 0.7)}" {stroke(3)}/>'
            + g(art, 0, 0, 0.62) + mark)


def crate(p, c=WOOD):
    return (f'<rect x="22" y="50" width="84" height="66" rx="4" fill="{p.grad(*c)}" {stroke()}/>'
            f'<path d="M22 50 L106 116 M106 50 L22 116" stroke="{INK}" stroke-width="4" opacity="0.6"/>'
            f'<path d="M20 48 Q64 -4 108 48" fill="{p.grad("#ffffff", "#c8d8e8")}" {stroke()}/>'
            f'<path d="M30 48 L64 6 L98 48 M64 6 V48" stroke="{INK}" stroke-width="2.5" fill="none"/>')


def test_tag(p):
    return f'<rect x="78" y="84" width="40" height="30" rx="6" fill="#ffe27a" {stroke(3)}/>' + glyphs("X", 98, 99, 16, INK, None)


BUFFS = {
    "buff_5001": ("War cry", GOOD, lambda p: horn(p), lambda p: arrow_up(p, 98, 96, 0.32)),
    "buff_5002": ("Healing light", GOOD, lambda p: healing(p), lambda p: ""),
    "buff_5003": ("Haste", GOOD, lambda p: boot(p) + wing(p, 0.5, -26, -10), lambda p: arrow_up(p, 98, 96, 0.32)),
    "buff_5004": ("Chill", BAD, lambda p: snowflake(p), lambda p: arrow_down(p, 98, 96, 0.32)),
    "buff_5005": ("Burning", BAD, lambda p: flame(p), lambda p: arrow_down(p, 98, 96, 0.32)),
    "buff_5006": ("Shield", GOOD, lambda p: shield(p, TEAL, SILVER), lambda p: ""),
    "buff_5007": ("Eagle eye", GOOD, lambda p: eye(p), lambda p: arrow_up(p, 98, 96, 0.32)),
    "buff_5008": ("Frenzy", GOOD, lambda p: fist(p, 1.0, 0, 0, ("#ff9a8a", "#c03a2a")) + f'<path d="M10 20 L24 34 M118 20 L104 34 M64 4 V18" stroke="#ff3a2a" stroke-width="7" stroke-linecap="round"/>', lambda p: ""),
    "buff_5009": ("Invincible", GOOD, lambda p: star(p, 64, 64, 54, GOLD, 5, 0.5) + shield(p, GOLD, GOLD, "", 0.45), lambda p: ""),
    "buff_5010": ("Taunting guard", GOOD, lambda p: shield(p, RED, SILVER, f'<path d="M46 50 L58 62 M82 50 L70 62 M48 82 Q64 70 80 82" stroke="{INK}" stroke-width="6" fill="none" stroke-linecap="round"/>'), lambda p: ""),
    "buff_5011": ("Armor break", BAD, lambda p: shield(p, DARK, SILVER) + f'<path d="M64 6 L54 46 L74 62 L58 120" stroke="#ffffff" stroke-width="10" fill="none"/><path d="M64 6 L54 46 L74 62 L58 120" stroke="{INK}" stroke-width="4" fill="none"/>', lambda p: arrow_down(p, 98, 96, 0.32)),
    "buff_5012": ("Lifesteal", GOOD, lambda p: drop(p) + f'<path d="M44 70 H84 M64 50 V90" stroke="#ffffff" stroke-width="8" stroke-linecap="round"/>', lambda p: ""),
    "buff_3001": ("Airdrop: firepower", SUPPLY, lambda p: crate(p) + g(fireball(p), 30, 34, 0.62), lambda p: ""),
    "buff_3002": ("Airdrop: supplies", SUPPLY, lambda p: crate(p) + plus(p, 64, 82, 0.5), lambda p: ""),
    "buff_3003": ("Airdrop: helmets", SUPPLY, lambda p: crate(p) + helmet_knight(p, SILVER, BLUE, 0.52, 0, 18), lambda p: ""),
    "buff_3004": ("Airdrop: forced march", SUPPLY, lambda p: crate(p) + boot(p, 0.55, 0, 18), lambda p: ""),
    "buff_9000": ("Absorbed: vigor", GOOD, lambda p: f'<path d="M64 110 Q14 74 20 44 Q28 18 64 40 Q100 18 108 44 Q114 74 64 110 Z" fill="{p.grad(*RED)}" {stroke()}/>', lambda p: plus(p, 98, 96, 0.3)),
    "buff_9001": ("Absorbed: strength", GOOD, lambda p: sword(p, 45, 0.9), lambda p: plus(p, 98, 96, 0.3)),
    "buff_9010": ("Elite vigor", GOOD, lambda p: f'<path d="M64 110 Q14 74 20 44 Q28 18 64 40 Q100 18 108 44 Q114 74 64 110 Z" fill="{p.grad(*RED)}" {stroke()}/>' + crown(p, 0.4, 0, -40), lambda p: ""),
    "buff_9011": ("Elite strength", GOOD, lambda p: sword(p, 45, 0.9) + crown(p, 0.4, -30, -40), lambda p: ""),
    "buff_9013": ("Flames", BAD, lambda p: flame(p, 0.6, -24, 10) + flame(p, 0.6, 24, 10) + flame(p, 0.7, 0, -10), lambda p: ""),
    "buff_1013": ("Test: attack", TEST, lambda p: sword(p, 0, 0.9), lambda p: test_tag(p)),
    "buff_1043": ("Test: slow", TEST, lambda p: f'<path d="M20 96 Q24 50 64 50 Q100 50 104 96 Z" fill="{p.grad(*GREEN)}" {stroke()}/><circle cx="100" cy="72" r="14" fill="{p.grad(*GREEN)}" {stroke(3)}/>', lambda p: test_tag(p)),
    "buff_4007": ("Test: invincible", TEST, lambda p: star(p, 64, 64, 54, SILVER, 5, 0.5), lambda p: test_tag(p)),
    "buff_1053": ("Test: shield", TEST, lambda p: shield(p, SILVER, DARK), lambda p: test_tag(p)),
}
for name, (title, back, art, mark) in BUFFS.items():
    p = pic(title)
    p.add(buff_badge(p, back, art(p), mark(p)))
    save("buffs", name, p)

# ----- currencies -----

def energy_icon(p):
    return f'<circle cx="64" cy="64" r="54" fill="{p.radial("#fffbe0", "#3aa0ff", 0.5, 0.4, 0.7)}" {stroke()}/>' + bolt(p, 64, 64, 0.75)


CURRENCY = {
    "icon_coin": ("Coin", lambda p: coin(p, 64, 64, 52)),
    "money": ("Coin price", lambda p: coin(p, 64, 64, 50, GOLD, False) + star(p, 64, 64, 20, ("#fff6c0", "#c88a10"), 3)),
    "icon_diamond": ("Diamond", lambda p: gem(p, 64, 64, 54, ("#bfe8ff", "#2a78e0"))),
    "Icon_zuanshi": ("Diamond price", lambda p: gem(p, 64, 58, 46, ("#ffc8f0", "#c02a9a")) + sparkle(104, 28, 12)),
    "icon_energy": ("Energy", energy_icon),
    "Icon_nengliang": ("Energy price", lambda p: bolt(p, 64, 64, 1.0)),
    "icon_passexp": ("Season pass points", scroll_star),
}
for name, (title, art) in CURRENCY.items():
    p = pic(title)
    p.add(art(p))
    save("currency", name, p)

# ----- chests, day boxes and the chests' progress -----

CHESTS = {
    "chest_1": ("Wooden chest", WOOD, BRONZE, ""),
    "chest_2": ("Silver chest", ("#8aa0c8", "#3a4a78"), SILVER, "star1"),
    "chest_3": ("Golden chest", RED, GOLD, "star2"),
    "chest_4": ("Legend chest", PURPLE, GOLD, "crown"),
    "chest_battle": ("Battle chest", ("#b06a3a", "#5a2a10"), SILVER, "swords"),
    "chest_victory": ("Victory chest", BLUE, GOLD, "laurel"),
    "box_day1": ("Morning box", ("#ffd08a", "#c07a2a"), SILVER, "sun"),
    "box_day2": ("Noon box", ("#8ad0ff", "#2a6ab0"), GOLD, "cloud"),
    "box_day3": ("Night box", ("#6a5ab0", "#241a58"), GOLD, "moon"),
}


def chest_emblem(p, kind):
    if kind == "star1":
        return star(p, 64, 98, 10, SILVER, 2)
    if kind == "star2":
        return star(p, 48, 98, 9, GOLD, 2) + star(p, 80, 98, 9, GOLD, 2)
    if kind == "crown":
        return crown(p, 0.32, 0, -52)
    if kind == "swords":
        return sword(p, 40, 0.32, 0, 32) + sword(p, -40, 0.32, 0, 32)
    if kind == "laurel":
        return f'<path d="M40 100 Q50 112 64 106 Q78 112 88 100" fill="none" stroke="#3aa04a" stroke-width="7" stroke-linecap="round"/>' + star(p, 64, 96, 8, GOLD, 2)
    if kind == "sun":
        return f'<circle cx="64" cy="96" r="9" fill="#ffe27a" {stroke(2)}/>' + "".join(f'<path d="M64 96 m{12 * c:.0f} {12 * s:.0f} l{5 * c:.0f} {5 * s:.0f}" stroke="#ffe27a" stroke-width="3"/>' for c, s in [(1, 0), (-1, 0), (0, 1), (0, -1)])
    if kind == "cloud":
        return f'<path d="M48 104 Q44 92 56 92 Q60 84 70 88 Q82 86 80 98 Q86 104 78 106 Z" fill="#ffffff" {stroke(2)}/>'
    if kind == "moon":
        return f'<path d="M70 86 Q54 88 56 100 Q60 112 72 108 Q62 104 62 96 Q62 90 70 86 Z" fill="#fff6c0" {stroke(2)}/>'
    return ""


for name, (title, body, trim, emb) in CHESTS.items():
    p = pic(title)
    p.add(chest(p, body, trim, chest_emblem(p, emb)))
    save("chests", name, p)

# ----- fragments: the thing torn into a shard -----

SHARD = "M20 30 L52 8 L70 26 L104 14 L118 60 L96 82 L110 118 L56 110 L38 120 L10 84 L24 62 Z"


def fragment_of(p, art, title):
    c = p.clip(f'<path d="{SHARD}"/>')
    return (f'<path d="{SHARD}" fill="{p.grad("#ffffff", "#b8c0d0")}" {stroke(6)}/>'
            f'<g clip-path="{c}">{g(art, 0, 0, 0.9)}</g>'
            f'<path d="{SHARD}" fill="none" {stroke(5)}/>'
            + f'<path d="M92 94 L118 94 L118 122 L92 122 Z" fill="#ffffff" opacity="0"/>'
            + g(f'<path d="M0 0 L18 4 L14 22 L-2 18 Z" fill="{p.grad(*PURPLE)}" {stroke(3)}/>', 96, 92))


for k, title in HEROES.items():
    p = pic(title + " fragment")
    p.add(fragment_of(p, hero_bust(p, k), title))
    save("fragments", f"frag_hero_{k}", p)
for k, title in SOLDIERS.items():
    p = pic(title + " fragment")
    p.add(fragment_of(p, backdrop(p, ("#e8eef8", "#6a7a98"), "shieldback") + soldier_head(p, k), title))
    save("fragments", f"frag_soldier_{k}", p)
for k in range(11, 23):
    title, back, art = SKILLS[f"skill_{k}"]
    p = pic(title + " fragment")
    p.add(fragment_of(p, skill_frame(p, back, art(p)), title))
    save("fragments", f"frag_skill_{k}", p)

# Recruit passes: a ticket stub with the hero's bust on it.
for k, title in HEROES.items():
    if k == 101:
        continue
    p = pic(title + " recruit pass")
    c = p.clip('<circle cx="64" cy="64" r="60"/>')
    p.add(f'<path d="M8 22 H120 V50 Q108 64 120 78 V106 H8 V78 Q20 64 8 50 Z" fill="{p.grad("#fff0c0", "#d8a040")}" {stroke()}/>',
          f'<g clip-path="{c}">{g(hero_bust(p, k), 0, 0, 0.62)}</g>', f'<path d="M96 26 V102" stroke="{INK}" stroke-width="3" stroke-dasharray="6 5"/>',
          star(p, 108, 64, 8, GOLD, 2))
    save("goods", f"voucher_hero_{k}", p)

# ----- gifts, picks, pouches and packs -----


def gift_emblem_hero(p):
    return helmet_knight(p, GOLD, BLUE, 0.34, 0, 18)


def gift_emblem_skill(p):
    return g(book(p, PURPLE), 0, 18, 0.36)


def gift_emblem_soldier(p):
    return spear(p, 0.42, -18, 18, 0) + sword(p, 0, 0.42, 18, 18)


def gift_emblem_stage(p):
    return g(trophy(p), 0, 18, 0.38)


def pick_cards(p, emblem):
    s = ""
    for rot in (-20, 0, 20):
        s += f'<g transform="rotate({rot} 64 118)"><rect x="38" y="20" width="52" height="76" rx="8" fill="{p.grad("#ffffff", "#c8d0e8")}" {stroke(4)}/></g>'
    return s + f'<circle cx="64" cy="56" r="30" fill="{p.grad(*PURPLE)}" {stroke(3)}/>' + g(emblem, 0, -10, 1.5) + glyphs("+", 64, 106, 18, "#ffffff")


GIFTS = {
    "gift_hero": ("Hero gift", lambda p: giftbox(p, BLUE, GOLD, gift_emblem_hero(p))),
    "gift_skill": ("Skill gift", lambda p: giftbox(p, PURPLE, GOLD, gift_emblem_skill(p))),
    "gift_soldier": ("Soldier gift", lambda p: giftbox(p, GREEN, GOLD, gift_emblem_soldier(p))),
    "gift_stage": ("League gift", lambda p: giftbox(p, ORANGE, SILVER, gift_emblem_stage(p))),
    "pick_hero": ("Choose a hero", lambda p: pick_cards(p, helmet_knight(p, SILVER, RED, 0.3, 0, 0))),
    "pick_skill": ("Choose a skill", lambda p: pick_cards(p, flame(p, 0.3))),
    "pick_soldier": ("Choose soldiers", lambda p: pick_cards(p, spear(p, 0.34))),
    "pouch_coin": ("Coin pouch", lambda p: pouch(p, emblem=coin(p, 64, 80, 18))),
    "pouch_coin2": ("Big coin pouch", lambda p: pouch(p, ("#d8b070", "#8a5a2a"), GOLD, coin(p, 50, 84, 16) + coin(p, 78, 84, 16) + coin(p, 64, 64, 16))),
    "pouch_diamond": ("Diamond pouch", lambda p: pouch(p, ("#a8c8ff", "#3a5aa8"), SILVER, gem(p, 64, 80, 20))),
    "pouch_diamond2": ("Big diamond pouch", lambda p: pouch(p, ("#c8a8ff", "#5a3aa8"), GOLD, gem(p, 50, 86, 16) + gem(p, 78, 86, 16) + gem(p, 64, 66, 16, ("#ffc8f0", "#c02a9a")))),
    "pouch_frag": ("Fragment pouch", lambda p: pouch(p, ("#e0e0f0", "#7a7a98"), PURPLE, g(f'<path d="{SHARD}" fill="{p.grad(*PURPLE)}" {stroke(6)}/>', 0, 20, 0.36))),
    "pouch_skill": ("Skill pouch", lambda p: pouch(p, ("#ffd0a0", "#b0602a"), BLUE, g(book(p, BLUE), 0, 20, 0.38))),
}
for name, (title, art) in GIFTS.items():
    p = pic(title)
    p.add(art(p))
    save("goods", name, p)


def pack(p, c, ribbon, emblem, corner=""):
    return giftbox(p, c, ribbon, emblem, tall=True) + corner


PACKS = {
    "pack_energy": ("Energy pack", lambda p: pack(p, BLUE, SILVER, bolt(p, 64, 82, 0.38))),
    "pack_first": ("First purchase pack", lambda p: pack(p, GOLD, RED, crown(p, 0.38, 0, 18)) + sparkle(110, 20, 10) + sparkle(16, 30, 7)),
    "pack_fc1": ("First purchase, day 1", lambda p: pack(p, RED, GOLD, badge_number(p, 1, 64, 84, 18, ORANGE))),
    "pack_fc2": ("First purchase, day 2", lambda p: pack(p, PURPLE, GOLD, badge_number(p, 2, 64, 84, 18, ORANGE))),
    "pack_fc3": ("First purchase, day 3", lambda p: pack(p, TEAL, GOLD, badge_number(p, 3, 64, 84, 18, ORANGE))),
    "pack_new1": ("Newcomer pack", lambda p: pack(p, GREEN, GOLD, star(p, 64, 84, 16, GOLD, 3))),
    "pack_new2": ("Newcomer pack, more", lambda p: pack(p, GREEN, SILVER, star(p, 50, 84, 13, GOLD, 3) + star(p, 78, 84, 13, GOLD, 3))),
    "pack_new3": ("Newcomer pack, most", lambda p: pack(p, GREEN, RED, star(p, 40, 86, 11, GOLD, 3) + star(p, 64, 78, 13, GOLD, 3) + star(p, 88, 86, 11, GOLD, 3))),
    "pack_promo": ("Offer pack", lambda p: pack(p, PINK, GOLD, "") + f'<path d="M70 60 L114 60 L122 76 L114 92 L70 92 Z" fill="{p.grad(*RED)}" {stroke(3)}/>' + glyphs("%", 96, 76, 18, "#ffffff")),
}
for name, (title, art) in PACKS.items():
    p = pic(title)
    p.add(art(p))
    save("goods", name, p)

# ----- resource boosts: a hexagon, what grows and how -----

RBUFF = {
    "rbuff_800": ("Coin boost", lambda p: coin(p, 58, 64, 34) + arrow_up(p, 96, 90, 0.34)),
    "rbuff_801": ("Battle boost", lambda p: sword(p, 40, 0.6, -6, 0) + sword(p, -40, 0.6, -6, 0) + arrow_up(p, 96, 90, 0.34)),
    "rbuff_808": ("Recruit battle boost", lambda p: g(soldier_head(p, 203), -6, -4, 0.7) + plus(p, 96, 92, 0.32)),
    "rbuff_810": ("Offline boost", lambda p: moon(p, 0.6, -8, -6) + coin(p, 92, 90, 18)),
    "rbuff_811": ("Longer offline time", lambda p: clock(p, 0.6, -6, -4) + plus(p, 96, 92, 0.32)),
    "rbuff_812": ("Lasting coin boost", lambda p: coin(p, 54, 64, 30) + hourglass(p, 0.42, 30, 22)),
}
for name, (title, art) in RBUFF.items():
    p = pic(title)
    p.add(backdrop(p, ("#fff0c0", "#c07a1a"), "hex"), art(p))
    save("boosts", name, p)

# ----- shop pictures: the goods on a shop plinth -----


def plinth(p, art, burst=False):
    back = rays(p, "#fff4b0", 12, 0.5) if burst else ""
    return (back + f'<ellipse cx="64" cy="110" rx="52" ry="12" fill="{p.grad("#a8b8d8", "#4a5a7a")}" {stroke(3)}/>'
            + g(art, 0, -6, 0.8))


SHOP = {
    "shop_coin1": ("Handful of coins", lambda p: coin_stack(p, 64, 96, 3)),
    "shop_coin2": ("Stack of coins", lambda p: coin_stack(p, 44, 100, 4) + coin_stack(p, 84, 100, 5)),
    "shop_coin3": ("Chest of coins", lambda p: chest(p, WOOD, GOLD, "", True) + coin(p, 44, 36, 14) + coin(p, 64, 30, 14) + coin(p, 84, 36, 14)),
    "shop_dia1": ("Few diamonds", lambda p: gem(p, 64, 70, 34)),
    "shop_dia2": ("Diamonds", lambda p: gem(p, 46, 76, 26) + gem(p, 82, 76, 26)),
    "shop_dia3": ("Many diamonds", lambda p: gem(p, 40, 84, 22) + gem(p, 88, 84, 22) + gem(p, 64, 56, 26)),
    "shop_dia4": ("Bowl of diamonds", lambda p: f'<path d="M16 70 H112 Q108 116 64 116 Q20 116 16 70 Z" fill="{p.grad(*GOLD)}" {stroke()}/>' + gem(p, 44, 58, 20) + gem(p, 84, 58, 20) + gem(p, 64, 44, 22, PINK)),
    "shop_dia5": ("Chest of diamonds", lambda p: chest(p, PURPLE, GOLD, "", True) + gem(p, 44, 36, 14) + gem(p, 64, 28, 16, PINK) + gem(p, 84, 36, 14)),
    "shop_chest1": ("Wooden chest offer", lambda p: chest(p, WOOD, BRONZE)),
    "shop_chest2": ("Silver chest offer", lambda p: chest(p, ("#8aa0c8", "#3a4a78"), SILVER, star(p, 64, 98, 10, SILVER, 2))),
    "shop_chest3": ("Golden chest offer", lambda p: chest(p, RED, GOLD, star(p, 48, 98, 9, GOLD, 2) + star(p, 80, 98, 9, GOLD, 2))),
    "shop_day1": ("Daily morning offer", lambda p: chest(p, ("#ffd08a", "#c07a2a"), SILVER, chest_emblem(p, "sun"))),
    "shop_day2": ("Daily noon offer", lambda p: chest(p, ("#8ad0ff", "#2a6ab0"), GOLD, chest_emblem(p, "cloud"))),
    "shop_day3": ("Daily night offer", lambda p: chest(p, ("#6a5ab0", "#241a58"), GOLD, chest_emblem(p, "moon"))),
    "shop_frag1": ("A few fragments", lambda p: g(f'<path d="{SHARD}" fill="{p.grad(*PURPLE)}" {stroke(6)}/>', 0, 0, 0.7)),
    "shop_frag2": ("Fragments", lambda p: g(f'<path d="{SHARD}" fill="{p.grad(*PURPLE)}" {stroke(6)}/>', -20, 6, 0.55) + g(f'<path d="{SHARD}" fill="{p.grad(*BLUE)}" {stroke(6)}/>', 20, -6, 0.55)),
    "shop_frag3": ("Heap of fragments", lambda p: "".join(g(f'<path d="{SHARD}" fill="{p.grad(*c)}" {stroke(6)}/>', dx, dy, 0.45) for dx, dy, c in [(-28, 10, PURPLE), (28, 10, BLUE), (0, -16, GOLD)])),
    "shop_buff1": ("Battle boost offer", lambda p: fist(p) + arrow_up(p, 100, 30, 0.3)),
    "shop_buff2": ("Coin boost offer", lambda p: coin(p, 56, 66, 40) + arrow_up(p, 100, 30, 0.3) + arrow_up(p, 110, 60, 0.24)),
    "shop_life": ("Lifetime card", lambda p: f'<rect x="12" y="26" width="104" height="72" rx="10" fill="{p.grad(*GOLD)}" {stroke()}/>' + crown(p, 0.36, -22, -2) + f'<path d="M70 56 Q80 44 90 56 Q100 68 110 56 Q100 44 90 56 Q80 68 70 56 Z" fill="none" stroke="{INK}" stroke-width="5"/>'),
    "shop_month": ("Monthly card", lambda p: g(calendar(p, "30"), 0, 0, 0.9)),
    "shop_season": ("Season pass offer", lambda p: f'<path d="M14 30 H114 V52 Q104 64 114 76 V98 H14 V76 Q24 64 14 52 Z" fill="{p.grad(*ORANGE)}" {stroke()}/>' + star(p, 64, 64, 22, GOLD, 3) + crown(p, 0.24, 0, -52)),
    "shop_first": ("First purchase offer", lambda p: giftbox(p, GOLD, RED, crown(p, 0.3, 0, 20))),
    "shop_new1": ("Newcomer offer", lambda p: giftbox(p, GREEN, GOLD, star(p, 64, 86, 14, GOLD, 3))),
    "shop_new2": ("Newcomer offer, more", lambda p: giftbox(p, GREEN, SILVER, star(p, 50, 86, 12, GOLD, 3) + star(p, 78, 86, 12, GOLD, 3))),
    "shop_new3": ("Newcomer offer, most", lambda p: giftbox(p, GREEN, RED, star(p, 40, 88, 10, GOLD, 3) + star(p, 64, 80, 12, GOLD, 3) + star(p, 88, 88, 10, GOLD, 3))),
    "shop_time1": ("Timed offer", lambda p: giftbox(p, BLUE, GOLD, hourglass(p, 0.3, 0, 20))),
    "shop_time2": ("Timed offer, bigger", lambda p: giftbox(p, PURPLE, GOLD, hourglass(p, 0.3, 0, 20)) + sparkle(110, 26, 9)),
    "shop_time3": ("Timed offer, rare", lambda p: chest(p, BLUE, GOLD, hourglass(p, 0.26, 0, 34))),
    "shop_time4": ("Timed offer, best", lambda p: chest(p, PURPLE, GOLD, hourglass(p, 0.26, 0, 34)) + crown(p, 0.3, 0, -50)),
}
for name, (title, art) in SHOP.items():
    p = pic(title)
    p.add(plinth(p, art(p), name in ("shop_first", "shop_life", "shop_coin3", "shop_dia5", "shop_time4")))
    save("shop", name, p)

# ----- hero equipment: each hero's weapon (_1) and armour piece (_2) -----


def cloak(p):
    return f'<path d="M40 14 H88 L112 116 Q64 100 16 116 Z" fill="{p.grad(*GREEN)}" {stroke()}/><path d="M40 14 Q64 34 88 14" fill="none" {stroke(4)}/><circle cx="64" cy="26" r="7" fill="{p.grad(*GOLD)}" {stroke(2)}/>'


def breastplate(p):
    return f'<path d="M24 20 Q64 34 104 20 L110 60 Q100 110 64 116 Q28 110 18 60 Z" fill="{p.grad(*SILVER)}" {stroke()}/><path d="M64 30 V112" stroke="{INK}" stroke-width="3" opacity="0.6"/><path d="M34 40 Q48 46 58 44" stroke="#fff" stroke-width="5" opacity="0.6" fill="none" stroke-linecap="round"/>'


def amulet(p):
    return f'<path d="M30 10 Q64 70 98 10" fill="none" stroke="#c8a040" stroke-width="6"/><circle cx="64" cy="82" r="30" fill="{p.grad(*GOLD)}" {stroke()}/>' + flame(p, 0.32, 0, 18)


def gear(p, s=1.0, tx=0, ty=0):
    import math
    pts = []
    for i in range(24):
        a = i * math.pi / 12
        r = 52 if i % 2 == 0 else 42
        pts.append(f"{64 + r * math.cos(a):.1f},{64 + r * math.sin(a):.1f}")
    return g(f'<polygon points="{" ".join(pts)}" fill="{p.grad("#d8dce8", "#6a7488")}" {stroke()}/><circle cx="64" cy="64" r="16" fill="{p.grad(*DARK)}" {stroke(3)}/>', tx, ty, s)


def mask(p):
    return f'<path d="M14 44 Q64 20 114 44 Q112 86 64 100 Q16 86 14 44 Z" fill="{p.grad("#4a3a6a", "#1a1228")}" {stroke()}/><ellipse cx="44" cy="56" rx="12" ry="6" fill="#ff4a6a"/><ellipse cx="84" cy="56" rx="12" ry="6" fill="#ff4a6a"/>'


EQUIP = {
    "equip_101_1": ("Knight's sword", lambda p: sword(p, 35, 0.95)),
    "equip_101_2": ("Knight's breastplate", breastplate),
    "equip_102_1": ("Ranger's bow", lambda p: bow(p, 0.95, -6, 0, -30)),
    "equip_102_2": ("Ranger's cloak", cloak),
    "equip_103_1": ("Pyromancer's staff", lambda p: staff(p, FIRE, 0.95, 0, 0, 20)),
    "equip_103_2": ("Pyromancer's amulet", amulet),
    "equip_104_1": ("Priest's mace", lambda p: mace(p, 0.95, 0, 0, 25)),
    "equip_104_2": ("Priest's tome", lambda p: book(p, GOLD, f'<path d="M40 50 V86 M30 62 H50 M88 50 V86 M78 62 H98" stroke="#e0a020" stroke-width="5"/>')),
    "equip_105_1": ("Engineer's wrench", lambda p: wrench(p, 0.95)),
    "equip_105_2": ("Engineer's gear", lambda p: gear(p)),
    "equip_106_1": ("Shadow's dagger", lambda p: dagger(p, 0.95, 0, 0, 35)),
    "equip_106_2": ("Shadow's mask", mask),
}
for name, (title, art) in EQUIP.items():
    p = pic(title)
    p.add(backdrop(p, ("#f0f4ff", "#8a98b8"), "square"), g(art(p), 0, 0, 0.78))
    save("equipment", name, p)

# ----- feature buttons of the lobby and their unlock shows -----


def cart(p):
    return (f'<path d="M6 30 H22 L34 86 H102 L112 44 H28" fill="none" {stroke(7)}/>'
            f'<path d="M28 44 H112 L102 86 H34 Z" fill="{p.grad(*SILVER)}" {stroke(4)}/>'
            f'<circle cx="44" cy="104" r="9" fill="{INK}"/><circle cx="92" cy="104" r="9" fill="{INK}"/>')


def stall(p):
    stripes = "".join(f'<path d="M{14 + i * 20} 24 h20 v26 q-10 10 -20 0 Z" fill="{("#e84a4a" if i % 2 == 0 else "#ffffff")}" {stroke(3)}/>' for i in range(5))
    return (f'<rect x="20" y="48" width="88" height="66" rx="4" fill="{p.grad(*WOOD)}" {stroke()}/>'
            f'<rect x="34" y="64" width="60" height="50" fill="#5a3a20" {stroke(3)}/>' + stripes
            + coin(p, 50, 86, 10) + gem(p, 78, 86, 12))


def slot(p, n):
    behind = "" if n == 1 else f'<rect x="4" y="4" width="80" height="80" rx="16" fill="{p.grad("#2a3450", "#141a2a")}" {stroke()}/>'
    return (behind + f'<rect x="{14 if n == 1 else 34}" y="{14 if n == 1 else 34}" width="{100 if n == 1 else 88}" height="{100 if n == 1 else 88}" rx="20" fill="{p.grad("#3a4a6a", "#1a2238")}" {stroke()}/>'
            f'<rect x="{26 if n == 1 else 44}" y="{26 if n == 1 else 44}" width="{76 if n == 1 else 66}" height="{76 if n == 1 else 66}" rx="14" fill="none" stroke="#8aa0c8" stroke-width="4" stroke-dasharray="10 7"/>'
            + badge_number(p, n, 64 if n == 1 else 78, 64 if n == 1 else 78, 26, ORANGE))


def anvil(p):
    return (f'<path d="M14 36 H100 Q120 36 118 52 Q100 52 94 64 H34 Q22 52 14 36 Z" fill="{p.grad("#8a94a8", "#3a4050")}" {stroke()}/>'
            f'<path d="M44 64 H84 L92 96 H36 Z" fill="{p.grad("#6a7488", "#2a3040")}" {stroke()}/>'
            f'<rect x="26" y="96" width="76" height="18" rx="4" fill="{p.grad("#6a7488", "#2a3040")}" {stroke()}/>' + hammer(p, 0.5, 26, -32, 30))


def ticket(p):
    return (f'<path d="M10 34 H118 V54 Q106 64 118 74 V94 H10 V74 Q22 64 10 54 Z" fill="{p.grad(*ORANGE)}" {stroke()}/>'
            f'<path d="M40 38 V90" stroke="{INK}" stroke-width="3" stroke-dasharray="6 5"/>' + star(p, 80, 64, 18, GOLD, 3))


FUNCS = {
    "func_1001": ("Shop", stall),
    "func_1002": ("Heroes", lambda p: helmet_knight(p, SILVER, RED, 0.9)),
    "func_1003": ("Battle", lambda p: sword(p, 40, 0.9) + sword(p, -40, 0.9)),
    "func_1004": ("Soldiers", lambda p: spear(p, 0.8, -26, 6) + spear(p, 0.9, 0, 0) + spear(p, 0.8, 26, 6) + shield(p, BLUE, SILVER, "", 0.5, 0, 30)),
    "func_1005": ("Skills", lambda p: book(p, PURPLE, flame(p, 0.3, -22, -4) + snowflake(p, 0.3, 22, -4))),
    "func_1010": ("Equipment", anvil),
    "func_1011": ("Energy shop", lambda p: cart(p) + bolt(p, 70, 40, 0.42)),
    "func_1012": ("Offline income", lambda p: moon(p, 0.8, -10, -8) + coin_stack(p, 90, 110, 3, 30)),
    "func_1013": ("Reward bonus", lambda p: giftbox(p, RED, GOLD) + plus(p, 100, 100, 0.34)),
    "func_1016": ("Battle boost: attack", lambda p: fist(p, 0.85, -6, 0) + arrow_up(p, 100, 36, 0.3)),
    "func_1017": ("Battle boost: coins", lambda p: coin(p, 56, 70, 40) + sword(p, 40, 0.4, 30, -30)),
    "func_1018": ("Skill slot 1", lambda p: slot(p, 1)),
    "func_1019": ("Skill slot 2", lambda p: slot(p, 2)),
    "func_1020": ("League rewards", trophy),
    "func_1050": ("Get stronger", lambda p: f'<path d="M20 110 L52 70 L72 86 L108 30" fill="none" {stroke(16)}/><path d="M20 110 L52 70 L72 86 L108 30" fill="none" stroke="#3ad04a" stroke-width="9" stroke-linecap="round" stroke-linejoin="round"/>' + f'<path d="M90 24 L116 20 L112 46 Z" fill="#3ad04a" {stroke(4)}/>'),
    "func_1060": ("Daily sign-in", lambda p: calendar(p, "7")),
    "func_1061": ("Daily quests", checklist),
    "func_1062": ("Achievements", lambda p: medal(p, GOLD, ("#6ab0ff", "#2a4aa8"), star(p, 64, 78, 18, ("#fff6c0", "#e0a020"), 3))),
    "func_1063": ("Season pass", ticket),
    "func_2009": ("Chest shop", lambda p: cart(p) + chest(p, WOOD, GOLD, "", False, 0.42, 6, -24)),
    "func_2017": ("Diamond shop", lambda p: cart(p) + gem(p, 70, 36, 24)),
    "func_2018": ("Coin shop", lambda p: cart(p) + coin(p, 70, 36, 22)),
}
for name, (title, art) in FUNCS.items():
    p = pic(title)
    p.add(art(p))
    save("features", name, p)

# The unlock shows: the feature's sign with light behind it and an opened lock.
UNLOCKS = {
    "func_hero": ("Heroes unlocked", "func_1002"), "func_skill": ("Skills unlocked", "func_1005"),
    "func_soldier": ("Soldiers unlocked", "func_1004"), "func_shop": ("Shop unlocked", "func_1001"),
    "func_offline": ("Offline income unlocked", "func_1012"), "func_boost1": ("Battle boost unlocked", "func_1016"),
    "func_slot2": ("Second skill slot unlocked", "func_1019"), "func_equip": ("Equipment unlocked", "func_1010"),
    "func_task": ("Daily quests unlocked", "func_1061"), "func_pass": ("Season pass unlocked", "func_1063"),
}
for name, (title, base) in UNLOCKS.items():
    p = pic(title)
    p.add(rays(p, "#fff2a0", 14, 0.65), f'<circle cx="64" cy="64" r="46" fill="{p.radial("#ffffff", "#ffd86a")}" opacity="0.9"/>',
          g(FUNCS[base][1](p), 0, -4, 0.7), padlock(p, GREEN, True, 0.34, 38, 40))
    save("features", name, p)

# ----- leagues: emblem, ladder medal and rank insignia for each of the six -----

LEAGUES = [("Bronze", BRONZE), ("Silver", SILVER), ("Gold", GOLD), ("Platinum", ("#e8fff8", "#6ac0b0")), ("Diamond", ("#d8f0ff", "#3a8ae8")), ("Champion", ("#ffd0ff", "#a03ac8"))]


def league_shield(p, i, c):
    s = ""
    if i >= 3:
        s += f'<path d="M18 100 Q4 60 20 24 M110 100 Q124 60 108 24" fill="none" stroke="#3aa04a" stroke-width="10" stroke-linecap="round"/><path d="M18 100 Q4 60 20 24 M110 100 Q124 60 108 24" fill="none" stroke="#8ae07a" stroke-width="4" stroke-dasharray="8 6"/>'
    if i >= 4:
        s += wing(p, 0.5, -44, -10) + f'<g transform="translate(128 0) scale(-1 1)">{wing(p, 0.5, -44, -10)}</g>'
    s += shield(p, c, GOLD if i >= 2 else SILVER, "", 0.8)
    if i == 5:
        s += crown(p, 0.36, 0, -48)
    for k in range(i + 1):
        cx = 64 + (k - i / 2) * 14
        s += star(p, cx, 64 if i < 3 else 60, 8, ("#ffffff", "#ffd040"), 2)
    return s


for i, (title, c) in enumerate(LEAGUES):
    n = i + 1
    p = pic(f"{title} league")
    p.add(league_shield(p, i, c))
    save("leagues", f"stage_{n}", p)

    p = pic(f"{title} ladder medal")
    inner = "".join(f'<path d="M{44} {92 - k * 12} L64 {80 - k * 12} L84 {92 - k * 12}" fill="none" stroke="{INK}" stroke-width="8" stroke-linecap="round" stroke-linejoin="round"/>'
                    f'<path d="M{44} {92 - k * 12} L64 {80 - k * 12} L84 {92 - k * 12}" fill="none" stroke="#ffffff" stroke-width="4" stroke-linecap="round" stroke-linejoin="round"/>' for k in range(min(n, 4)))
    if n >= 5:
        inner += star(p, 64, 52 if n == 5 else 50, 9, GOLD, 2)
    if n == 6:
        inner = crown(p, 0.3, 0, 6) + inner
    p.add(medal(p, c, ("#6ab0ff", "#2a4aa8") if i % 2 else ("#ff6a6a", "#b02a3a"), inner))
    save("leagues", f"medal_{n}", p)

    p = pic(f"{title} rank")
    sides = 4 + i
    import math
    pts = " ".join(f"{64 + 56 * math.cos(-math.pi / 2 + k * 2 * math.pi / sides):.1f},{64 + 56 * math.sin(-math.pi / 2 + k * 2 * math.pi / sides):.1f}" for k in range(sides))
    pts2 = " ".join(f"{64 + 42 * math.cos(-math.pi / 2 + k * 2 * math.pi / sides):.1f},{64 + 42 * math.sin(-math.pi / 2 + k * 2 * math.pi / sides):.1f}" for k in range(sides))
    p.add(f'<polygon points="{pts}" fill="{p.grad(*c)}" {stroke(5)}/>', f'<polygon points="{pts2}" fill="{p.radial("#ffffff", c[1])}" {stroke(3)}/>',
          glyphs(str(n), 64, 66, 40, "#ffffff"))
    save("leagues", f"lv{n}", p)

# ----- achievement ranks -----
for n in range(1, 6):
    c = [BRONZE, SILVER, GOLD, ("#e8fff8", "#6ac0b0"), ("#ffd0ff", "#a03ac8")][n - 1]
    p = pic(f"Achievement rank {n}")
    p.add(f'<path d="M34 70 L20 122 L44 110 L56 124 L64 80 Z M94 70 L108 122 L84 110 L72 124 L64 80 Z" fill="{p.grad(*RED)}" {stroke(3)}/>',
          star(p, 64, 54, 50, c, 5, 0.55, 4 + n), "".join(star(p, 64 + (k - (n - 1) / 2) * 13, 58, 6, ("#ffffff", "#ffe27a"), 1.5) for k in range(n)))
    save("achievements", f"badge_{n}", p)

# ----- the lobby's map backgrounds, by resource path -----

MAPS = {
    "bg_map1": ("Green fields", ("#9ad8ff", "#e8f8ff"), ("#7ac85a", "#3a8a3a"), "trees"),
    "bg_map2": ("Desert", ("#ffd890", "#fff4d8"), ("#e8c07a", "#b8864a"), "dunes"),
    "bg_map3": ("Snowfield", ("#8ab0e0", "#e0eef8"), ("#ffffff", "#b8d0e8"), "peaks"),
}
for name, (title, sky, ground, kind) in MAPS.items():
    p = Pic(600, 520, title)
    body = f'<rect x="0" y="0" width="600" height="520" rx="24" fill="{p.grad(*sky)}"/>'
    if kind == "trees":
        body += f'<circle cx="480" cy="90" r="44" fill="#fff6a0"/>'
        body += f'<path d="M0 300 Q150 240 300 290 Q450 340 600 270 V520 H0 Z" fill="{p.grad("#9ae07a", "#5aa84a")}"/>'
        body += "".join(f'<rect x="{x - 6}" y="{y}" width="12" height="30" fill="#7a4a2a"/><circle cx="{x}" cy="{y - 10}" r="28" fill="{p.grad("#5ac85a", "#2a7a3a")}" {stroke(3)}/>' for x, y in [(70, 280), (150, 262), (420, 300), (530, 276)])
        body += f'<path d="M0 400 Q300 340 600 410 V520 H0 Z" fill="{p.grad(*ground)}"/>'
        body += f'<path d="M240 520 Q280 420 330 380" stroke="#e8d8a0" stroke-width="26" fill="none" stroke-linecap="round"/>'
    elif kind == "dunes":
        body += f'<circle cx="120" cy="100" r="52" fill="#fff8c0"/>'
        body += f'<path d="M0 320 Q160 250 320 320 Q460 380 600 300 V520 H0 Z" fill="{p.grad("#f0d090", "#d0a060")}"/>'
        body += f'<path d="M380 300 L440 200 L500 300 Z" fill="{p.grad("#e8c080", "#a07a40")}" {stroke(3)}/><path d="M440 200 L470 300" stroke="#8a6030" stroke-width="3"/>'
        body += "".join(f'<path d="M{x} {y} v-40 q0 -10 10 -10 q10 0 10 10 v40 M{x} {y - 24} h-14 v-12 M{x + 20} {y - 18} h12 v-14" stroke="#3a8a4a" stroke-width="10" fill="none" stroke-linecap="round"/>' for x, y in [(90, 400), (520, 420)])
        body += f'<path d="M0 420 Q300 360 600 430 V520 H0 Z" fill="{p.grad(*ground)}"/>'
    else:
        body += f'<path d="M0 300 L120 140 L200 240 L300 100 L420 250 L500 170 L600 280 V520 H0 Z" fill="{p.grad("#c0d0e8", "#7a90b0")}" {stroke(3)}/>'
        body += f'<path d="M100 166 L120 140 L140 166 Z M280 126 L300 100 L320 126 Z M480 196 L500 170 L520 196 Z" fill="#ffffff"/>'
        body += f'<path d="M0 360 Q300 300 600 370 V520 H0 Z" fill="{p.grad(*ground)}"/>'
        body += "".join(f'<polygon points="{x},{y} {x + 24},{y - 64} {x + 48},{y}" fill="{p.grad("#4a8a6a", "#1a4a3a")}" {stroke(3)}/><path d="M{x + 10} {y - 26} L{x + 24} {y - 64} L{x + 38} {y - 26} Z" fill="#ffffff" opacity="0.8"/>' for x, y in [(60, 400), (140, 390), (460, 410)])
    p.add(body, f'<rect x="2" y="2" width="596" height="516" rx="24" fill="none" {stroke(4)}/>')
    save("UIRes/Map", name, p)

# ----- the UI's own pictures: marks, tags, frames and bars -----


def sized(title, w, h):
    return Pic(w, h, title)


UI = {}


def ui(name, title, w=128, h=128):
    def deco(fn):
        UI[name] = (title, w, h, fn)
        return fn
    return deco


@ui("red", "New-content dot", 48, 48)
def _(p):
    return f'<circle cx="24" cy="24" r="19" fill="{p.radial("#ff9a8a", "#e0201a", 0.4, 0.3, 0.7)}" stroke="#ffffff" stroke-width="4"/><ellipse cx="18" cy="16" rx="6" ry="4" fill="#ffffff" opacity="0.7"/>'


@ui("lock", "Locked")
def _(p):
    return padlock(p, SILVER)


@ui("Lock", "Locked feature")
def _(p):
    return f'<circle cx="64" cy="64" r="58" fill="{p.grad("#5a6480", "#2a3048")}" {stroke()}/>' + padlock(p, GOLD, False, 0.72)


@ui("gou", "Done")
def _(p):
    return f'<circle cx="64" cy="64" r="56" fill="{p.grad("#ffffff", "#d8f0d8")}" {stroke()}/>' + tick(p, 0.75)


@ui("Get", "Claimed")
def _(p):
    return (f'<circle cx="64" cy="64" r="54" fill="none" stroke="#e8302a" stroke-width="8" opacity="0.9" transform="rotate(-15 64 64)"/>'
            f'<circle cx="64" cy="64" r="44" fill="#e8302a" opacity="0.15"/>' + g(tick(p, 0.6, 0, 0, RED), 0, 0, 1.0, -15))


@ui("video", "Watch a video", 128, 96)
def _(p):
    return (f'<rect x="6" y="10" width="86" height="76" rx="14" fill="{p.grad(*ORANGE)}" {stroke()}/>'
            f'<path d="M92 36 L122 18 V78 L92 60 Z" fill="{p.grad(*ORANGE)}" {stroke()}/>'
            f'<path d="M36 28 L68 48 L36 68 Z" fill="#ffffff" {stroke(3)}/>')


@ui("new", "New", 128, 80)
def _(p):
    return (f'<path d="M6 14 H122 L110 40 L122 66 H6 L18 40 Z" fill="{p.grad(*RED)}" {stroke()}/>'
            + glyphs("+", 64, 40, 28, "#ffffff") + sparkle(22, 40, 8) + sparkle(106, 40, 8))


@ui("star", "Star")
def _(p):
    return star(p, 64, 66, 58, GOLD, 5)


@ui("star_light", "Star glow")
def _(p):
    return rays(p, "#fff2a0", 16, 0.7) + f'<circle cx="64" cy="64" r="34" fill="{p.radial("#ffffff", "#ffe27a")}" opacity="0.8"/>'


@ui("star_line", "Empty star")
def _(p):
    # The slot a star fills: a hollow outline with a dark well, so an unearned star reads as missing.
    return (star(p, 64, 66, 58, ("#2a2e40", "#1a1c28"), 5)
            + f'<g opacity="0.8">{star(p, 64, 66, 38, ("#4a5068", "#3a3e52"), 2)}</g>')


@ui("select", "Selected")
def _(p):
    return (f'<rect x="6" y="6" width="116" height="116" rx="20" fill="none" stroke="{INK}" stroke-width="12"/>'
            f'<rect x="6" y="6" width="116" height="116" rx="20" fill="none" stroke="#ffe27a" stroke-width="7"/>'
            + sparkle(14, 14, 10) + sparkle(114, 114, 10))


@ui("rank_line", "Ladder path", 64, 16)
def _(p):
    # Stretched lengthwise between two nodes: nothing in it may change along its length.
    return f'<rect x="0" y="1" width="64" height="14" fill="{INK}"/><rect x="0" y="4" width="64" height="8" fill="{p.grad("#fff0b0", "#c08a20")}"/><rect x="0" y="5" width="64" height="2" fill="#ffffff" opacity="0.55"/>'


@ui("pass_card", "Season pass card", 128, 128)
def _(p):
    return (f'<rect x="14" y="8" width="100" height="112" rx="12" fill="{p.grad("#ffd06a", "#d06a1a")}" {stroke()}/>'
            f'<rect x="24" y="18" width="80" height="56" rx="8" fill="{p.grad("#fff4d0", "#ffc870")}" {stroke(3)}/>'
            + crown(p, 0.44, 0, -18) + f'<path d="M30 90 H98 M30 104 H80" stroke="#ffffff" stroke-width="6" stroke-linecap="round" opacity="0.85"/>')


@ui("joystick_thumb", "Joystick pointer", 48, 96)
def _(p):
    return f'<path d="M24 4 L44 44 Q24 34 4 44 Z" fill="{p.grad("#ffffff", "#9ad0ff")}" {stroke(3)}/>'


@ui("fragment", "Fragment mark", 64, 64)
def _(p):
    return g(f'<path d="{SHARD}" fill="{p.grad(*PURPLE)}" {stroke(8)}/><path d="M36 40 L56 28 L70 44" stroke="#fff" stroke-width="6" opacity="0.6" fill="none"/>', -32, -32, 0.5)


@ui("chest_pro", "Chest progress", 132, 32)
def _(p):
    return f'<rect x="2" y="2" width="128" height="28" rx="14" fill="{p.grad("#ffe27a", "#e08a10")}" {stroke(3)}/><rect x="12" y="7" width="108" height="7" rx="3.5" fill="#ffffff" opacity="0.55"/>'


@ui("bar_fragment", "Fragment progress", 200, 32)
def _(p):
    return f'<rect x="2" y="2" width="196" height="28" rx="10" fill="{p.grad("#c8a0ff", "#6a2ac8")}" {stroke(3)}/><rect x="10" y="7" width="180" height="7" rx="3.5" fill="#ffffff" opacity="0.5"/>'


@ui("arrow_up", "Previous")
def _(p):
    return arrow_up(p, 64, 64, 1.0, BLUE)


@ui("arrow_down", "Next")
def _(p):
    return arrow_down(p, 64, 64, 1.0, BLUE)


@ui("Arrow", "Look here", 112, 128)
def _(p):
    return f'<path d="M56 122 L104 62 H74 V6 H38 V62 H8 Z" fill="{p.grad("#fff27a", "#ff9a1a")}" {stroke(6)}/><path d="M46 14 V60" stroke="#ffffff" stroke-width="6" opacity="0.7" stroke-linecap="round"/>'


@ui("CampArrow", "Rival direction", 64, 90)
def _(p):
    return f'<path d="M32 4 L60 86 L32 70 L4 86 Z" fill="{p.grad("#ffffff", "#d0d0d8")}" {stroke(4)}/>'


@ui("Equip", "Equipped", 80, 80)
def _(p):
    return f'<circle cx="40" cy="40" r="34" fill="{p.grad(*GREEN)}" {stroke(4)}/>' + g(tick(p, 0.42, 0, 0, ("#ffffff", "#ffffff")), -24, -24)


@ui("Finger", "Tap here")
def _(p):
    return (f'<path d="M48 18 Q48 6 58 6 Q68 6 68 18 V58 L96 62 Q112 66 110 84 L104 112 Q100 124 86 124 H58 Q48 124 42 114 L20 78 Q14 66 26 62 Q34 60 40 68 L48 80 Z" fill="{p.grad("#ffffff", "#ffd8b8")}" {stroke(5)}/>'
            f'<path d="M68 62 V84 M84 64 V84" stroke="{INK}" stroke-width="3" opacity="0.6"/>'
            f'<path d="M30 20 Q24 8 36 2 M84 20 Q92 8 80 2" stroke="#ffe27a" stroke-width="5" fill="none" stroke-linecap="round"/>')


@ui("Reward_bg", "Reward tile")
def _(p):
    return f'<rect x="4" y="4" width="120" height="120" rx="20" fill="{p.radial("#6a7aa8", "#2a3050", 0.5, 0.3, 0.8)}" {stroke(4)}/><rect x="12" y="12" width="104" height="40" rx="14" fill="#ffffff" opacity="0.12"/>'


@ui("Congratulations_bg", "Reward celebration", 560, 580)
def _(p):
    import math
    beams = "".join(f'<path d="M280 250 L{280 + 420 * math.cos(a):.0f} {250 + 420 * math.sin(a):.0f} L{280 + 420 * math.cos(a + 0.16):.0f} {250 + 420 * math.sin(a + 0.16):.0f} Z" fill="#fff2a0" opacity="0.35"/>' for a in [i * math.pi / 9 for i in range(18)])
    return (f'<rect x="0" y="0" width="560" height="580" rx="36" fill="{p.radial("#5a4aa8", "#1a1440", 0.5, 0.4, 0.8)}"/>'
            + beams + f'<circle cx="280" cy="250" r="150" fill="{p.radial("#fff6c0", "#ffd040")}" opacity="0.5"/>'
            + f'<path d="M60 20 Q280 -10 500 20 L470 90 Q280 66 90 90 Z" fill="{p.grad(*RED)}" {stroke()}/>'
            + "".join(sparkle(x, y, r) for x, y, r in [(80, 160, 12), (480, 140, 14), (120, 420, 10), (450, 460, 12), (280, 520, 9)])
            + f'<rect x="2" y="2" width="556" height="576" rx="36" fill="none" stroke="#ffe27a" stroke-width="6"/>')


@ui("Hero_Bg", "Hero backdrop", 256, 192)
def _(p):
    return (f'<rect x="0" y="0" width="256" height="192" rx="16" fill="{p.radial("#8ab0ff", "#1a2a5a", 0.5, 0.35, 0.8)}"/>'
            + "".join(f'<path d="M128 200 L{128 + 180 * c:.0f} -20 L{128 + 180 * (c + 0.12):.0f} -20 Z" fill="#ffffff" opacity="0.1"/>' for c in (-1, -0.6, -0.2, 0.2, 0.6))
            + f'<ellipse cx="128" cy="176" rx="96" ry="14" fill="#000000" opacity="0.3"/>')


@ui("ArmyPower_bg", "Legion strength tag", 112, 48)
def _(p):
    return f'<rect x="2" y="2" width="108" height="44" rx="22" fill="{p.grad("#3a3a58", "#14141f")}" stroke="#ffe27a" stroke-width="3"/>'


@ui("HArmyPower_bg", "Hero strength tag", 240, 68)
def _(p):
    return (f'<path d="M10 4 H230 Q238 4 236 12 L226 56 Q224 64 216 64 H24 Q16 64 14 56 L4 12 Q2 4 10 4 Z" fill="{p.grad("#4a3a6a", "#1a1228")}" stroke="#ffe27a" stroke-width="3"/>'
            f'<path d="M24 12 H216" stroke="#ffffff" stroke-width="3" opacity="0.3" stroke-linecap="round"/>')


for k, c in ((1, GOLD), (2, SILVER), (3, BRONZE)):
    def _mini(p, k=k, c=c):
        return f'<circle cx="32" cy="32" r="28" fill="{p.grad(*c)}" {stroke(4)}/>' + glyphs(str(k), 32, 33, 28, "#ffffff")
    UI[f"MiniRank{k}"] = (f"Minimap place {k}", 64, 64, _mini)


@ui("SkillMask", "Skill cool-down shade")
def _(p):
    # Drawn white: the skill button tints it dark and sweeps it away as the skill comes back.
    return '<rect x="6" y="6" width="116" height="116" rx="22" fill="#ffffff"/>'


@ui("CampRank", "Leading legion")
def _(p):
    return (f'<path d="M22 104 Q6 64 26 30 M106 104 Q122 64 102 30" fill="none" stroke="#3aa04a" stroke-width="10" stroke-linecap="round"/>'
            + crown(p, 0.62, 0, -4))


for name, (title, w, h, fn) in UI.items():
    p = sized(title, w, h)
    p.add(fn(p))
    save("ui", name, p)



# ----- the skin's frames: light, neutral 9-slice frames the renderer tints with each box's colour -----
# The corners (the skin description's border) hold the rounding and the rim; the middle stretches.

FRAMES = {
    # name: (title, size, radius, top, bottom, rim, inner shine, dark inset)
    "skin_panel": ("Panel frame", 96, 26, "#ffffff", "#d0d4de", "#ffffff", True, False),
    "skin_button": ("Button frame", 96, 24, "#ffffff", "#b8bcc8", "#ffffff", True, False),
    "skin_button_pressed": ("Pressed button frame", 96, 24, "#a8acb8", "#d8dce6", "#c8ccd8", False, True),
    "skin_button_disabled": ("Disabled button frame", 96, 24, "#a0a0a8", "#808088", "#b0b0b8", False, False),
    "skin_tab": ("Tab frame", 96, 22, "#e8eaf0", "#c0c4d0", "#f0f0f4", False, False),
    "skin_tab_selected": ("Selected tab frame", 96, 22, "#ffffff", "#d8dce8", "#ffe27a", True, False),
    "skin_bar": ("Progress bar back", 64, 14, "#6a6e7a", "#9a9eaa", "#ffffff", False, True),
    "skin_bar_fill": ("Progress bar fill", 64, 14, "#ffffff", "#b0b4c0", "#ffffff", True, False),
    "skin_badge": ("Badge frame", 64, 30, "#ffffff", "#c8ccd8", "#ffffff", True, False),
    "skin_toast": ("Toast frame", 96, 30, "#ffffff", "#c8ccd6", "#ffffff", False, False),
    "skin_tooltip": ("Tooltip frame", 96, 16, "#fffbea", "#e8dfc8", "#ffe9a8", False, False),
}
for name, (title, size, r, top, bottom, rim, shine_, inset) in FRAMES.items():
    p = Pic(size, size, title)
    body = f'<rect x="2" y="2" width="{size - 4}" height="{size - 4}" rx="{r}" fill="{p.grad(top, bottom)}" stroke="{INK}" stroke-width="3"/>'
    body += f'<rect x="5.5" y="5.5" width="{size - 11}" height="{size - 11}" rx="{r - 3}" fill="none" stroke="{rim}" stroke-width="2.5" opacity="0.8"/>'
    if shine_:
        body += f'<rect x="9" y="8" width="{size - 18}" height="{size * 0.32:.0f}" rx="{max(4, r - 6)}" fill="#ffffff" opacity="0.35"/>'
    if inset:
        body += f'<rect x="5" y="5" width="{size - 10}" height="{size * 0.22:.0f}" rx="{max(4, r - 5)}" fill="#000000" opacity="0.18"/>'
    p.add(body)
    save("skin", name, p)
print(len(written), "pictures")
