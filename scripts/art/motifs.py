"""Shapes the picture files are drawn from: each function returns SVG markup in a 128 x 128 box.

The pictures under content/art/ are the source the content compiler reads; this helper wrote their first
drafts from these shared shapes so a family (skills, buffs, chests) keeps one look. Edit a picture file by
hand when one needs to change alone; rerun draw_pictures.py only to redraw a whole family.
"""

INK = "#2b2233"


class Pic:
    """One picture: its gradients and its shapes, written as one self-contained SVG file."""

    def __init__(self, w=128, h=128, title=""):
        self.w, self.h, self.title = w, h, title
        self.defs, self.body, self.n = [], [], 0

    def grad(self, top, bottom, x1=0, y1=0, x2=0, y2=1):
        self.n += 1
        gid = f"g{self.n}"
        self.defs.append(
            f'<linearGradient id="{gid}" x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}">'
            f'<stop offset="0" stop-color="{top}"/><stop offset="1" stop-color="{bottom}"/></linearGradient>')
        return f"url(#{gid})"

    def radial(self, inner, outer, cx=0.5, cy=0.4, r=0.6):
        self.n += 1
        gid = f"r{self.n}"
        self.defs.append(
            f'<radialGradient id="{gid}" cx="{cx}" cy="{cy}" r="{r}">'
            f'<stop offset="0" stop-color="{inner}"/><stop offset="1" stop-color="{outer}"/></radialGradient>')
        return f"url(#{gid})"

    def clip(self, shape):
        self.n += 1
        cid = f"c{self.n}"
        self.defs.append(f'<clipPath id="{cid}">{shape}</clipPath>')
        return f"url(#{cid})"

    def add(self, *parts):
        self.body.extend(p for p in parts if p)
        return self

    def svg(self):
        out = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{self.w}" height="{self.h}" viewBox="0 0 {self.w} {self.h}">']
        if self.title:
            out.append(f"  <title>{self.title}</title>")
        if self.defs:
            out.append("  <defs>")
            out.extend("    " + d for d in self.defs)
            out.append("  </defs>")
        out.extend("  " + b for b in self.body)
        out.append("</svg>")
        return "\n".join(out) + "\n"


def g(content, tx=0, ty=0, s=1.0, rot=0):
    t = f"translate({tx} {ty})"
    if rot:
        t += f" rotate({rot} 64 64)"
    if s != 1.0:
        t += f" translate(64 64) scale({s}) translate(-64 -64)"
    return f'<g transform="{t}">{content}</g>'


def stroke(w=4):
    return f'stroke="{INK}" stroke-width="{w}" stroke-linejoin="round" stroke-linecap="round"'


# ----- colours -----

GOLD = ("#ffe27a", "#e0a020")
SILVER = ("#f2f5fa", "#9aa6b8")
BRONZE = ("#f2b27a", "#a8602c")
RED = ("#ff7b6b", "#c8282e")
BLUE = ("#7cc4ff", "#2a68d0")
GREEN = ("#9ef07a", "#2f9a3c")
PURPLE = ("#d49cff", "#7a3cc8")
ORANGE = ("#ffc070", "#e06a18")
TEAL = ("#8af0e0", "#1f9a94")
DARK = ("#6a6a88", "#2e2c44")
WOOD = ("#d0905a", "#8a4e26")
PINK = ("#ffb0d0", "#d0447a")
ICE = ("#e8fbff", "#6ac0f0")
FIRE = ("#fff27a", "#ff5a1a")


def shine(x, y, w, h, r=6, o=0.45):
    return f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{r}" fill="#ffffff" opacity="{o}"/>'


# ----- currencies and goods -----

def coin(p, cx=64, cy=64, r=40, c=GOLD, mark=True):
    s = f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{p.grad(*c)}" {stroke()}/>'
    s += f'<circle cx="{cx}" cy="{cy}" r="{r * 0.72:.1f}" fill="none" stroke="#b87a10" stroke-width="3" opacity="0.7"/>'
    if mark:
        k = r / 40
        s += (f'<path d="M{cx - 9 * k:.1f} {cy - 14 * k:.1f} h18 M{cx:.1f} {cy - 20 * k:.1f} v40 M{cx - 9 * k:.1f} {cy + 14 * k:.1f} h18" '
              f'stroke="#a86a08" stroke-width="{6 * k:.1f}" stroke-linecap="round"/>')
    s += f'<ellipse cx="{cx - r * 0.35:.1f}" cy="{cy - r * 0.45:.1f}" rx="{r * 0.28:.1f}" ry="{r * 0.14:.1f}" fill="#fff" opacity="0.7" transform="rotate(-30 {cx - r * 0.35:.1f} {cy - r * 0.45:.1f})"/>'
    return s


def coin_stack(p, x, y, n, w=44):
    s = ""
    for i in range(n):
        yy = y - i * 9
        s += f'<ellipse cx="{x}" cy="{yy + 6}" rx="{w / 2}" ry="9" fill="#b87a10" {stroke(3)}/>'
        s += f'<ellipse cx="{x}" cy="{yy}" rx="{w / 2}" ry="9" fill="{p.grad(*GOLD)}" {stroke(3)}/>'
    return s


def gem(p, cx=64, cy=64, r=40, c=BLUE):
    t, b = c
    pts_outer = f"{cx - r},{cy - r * 0.25} {cx - r * 0.5},{cy - r * 0.75} {cx + r * 0.5},{cy - r * 0.75} {cx + r},{cy - r * 0.25} {cx},{cy + r * 0.9}"
    s = f'<polygon points="{pts_outer}" fill="{p.grad(t, b)}" {stroke()}/>'
    s += f'<polygon points="{cx - r * 0.5},{cy - r * 0.75} {cx - r * 0.22},{cy - r * 0.25} {cx},{cy + r * 0.9} {cx - r},{cy - r * 0.25}" fill="#ffffff" opacity="0.25"/>'
    s += f'<polygon points="{cx - r * 0.22},{cy - r * 0.25} {cx + r * 0.22},{cy - r * 0.25} {cx},{cy + r * 0.9}" fill="#ffffff" opacity="0.18"/>'
    s += f'<path d="M{cx - r} {cy - r * 0.25} H{cx + r} M{cx - r * 0.22} {cy - r * 0.25} L{cx - r * 0.1} {cy - r * 0.75} M{cx + r * 0.22} {cy - r * 0.25} L{cx + r * 0.1} {cy - r * 0.75}" stroke="{INK}" stroke-width="2" opacity="0.5"/>'
    s += f'<polygon points="{cx - r * 0.42},{cy - r * 0.62} {cx - r * 0.12},{cy - r * 0.62} {cx - r * 0.3},{cy - r * 0.34}" fill="#fff" opacity="0.85"/>'
    return s


def bolt(p, cx=64, cy=64, s=1.0, c=("#fff48a", "#ffb000")):
    d = "M72 10 L30 70 H58 L48 118 L98 52 H68 Z"
    return g(f'<path d="{d}" fill="{p.grad(*c)}" {stroke(5)}/><path d="M66 22 L40 64 H52" stroke="#fff" stroke-width="4" fill="none" opacity="0.8" stroke-linecap="round"/>', cx - 64, cy - 64, s)


def star(p, cx=64, cy=64, r=40, c=GOLD, sw=4, inner=0.45, points=5):
    import math
    pts = []
    for i in range(2 * points):
        a = -math.pi / 2 + i * math.pi / points
        rr = r if i % 2 == 0 else r * inner
        pts.append(f"{cx + rr * math.cos(a):.1f},{cy + rr * math.sin(a):.1f}")
    return f'<polygon points="{" ".join(pts)}" fill="{p.grad(*c)}" {stroke(sw)}/>'


def chest(p, body=WOOD, trim=GOLD, emblem="", lid_open=False, s=1.0, tx=0, ty=0):
    x = (f'<rect x="14" y="56" width="100" height="54" rx="6" fill="{p.grad(*body)}" {stroke()}/>'
         f'<path d="M14 54 Q14 22 64 22 Q114 22 114 54 Z" fill="{p.grad(body[0], body[1])}" {stroke()}/>'
         f'<rect x="10" y="50" width="108" height="12" rx="4" fill="{p.grad(*trim)}" {stroke(3)}/>'
         f'<rect x="24" y="24" width="12" height="86" fill="{p.grad(*trim)}" {stroke(3)}/>'
         f'<rect x="92" y="24" width="12" height="86" fill="{p.grad(*trim)}" {stroke(3)}/>'
         f'<rect x="52" y="50" width="24" height="30" rx="5" fill="{p.grad(*trim)}" {stroke(3)}/>'
         f'<circle cx="64" cy="62" r="4" fill="{INK}"/><rect x="62" y="63" width="4" height="9" fill="{INK}"/>'
         f'<path d="M40 32 Q64 26 88 32" stroke="#fff" stroke-width="4" opacity="0.45" fill="none" stroke-linecap="round"/>')
    if lid_open:
        x = (f'<path d="M20 30 L108 30" stroke="#fff6b0" stroke-width="0"/>'
             f'<ellipse cx="64" cy="56" rx="46" ry="14" fill="#fff3a0" opacity="0.9"/>') + x
    return g(x + emblem, tx, ty, s)


def pouch(p, c=("#e9c48a", "#a0703a"), tie=RED, emblem=""):
    return (f'<path d="M40 40 Q20 70 26 98 Q32 118 64 118 Q96 118 102 98 Q108 70 88 40 Z" fill="{p.grad(*c)}" {stroke()}/>'
            f'<path d="M42 40 L34 18 Q64 30 94 18 L86 40 Z" fill="{p.grad(*c)}" {stroke()}/>'
            f'<rect x="36" y="34" width="56" height="10" rx="5" fill="{p.grad(*tie)}" {stroke(3)}/>'
            f'<path d="M40 64 Q36 84 42 100" stroke="#fff" stroke-width="5" opacity="0.35" fill="none" stroke-linecap="round"/>'
            + emblem)


def giftbox(p, c=RED, ribbon=GOLD, emblem="", tall=False):
    top = 44 if not tall else 34
    return (f'<rect x="18" y="{top + 14}" width="92" height="{110 - top - 14}" rx="6" fill="{p.grad(*c)}" {stroke()}/>'
            f'<rect x="12" y="{top}" width="104" height="22" rx="5" fill="{p.grad(c[0], c[1])}" {stroke()}/>'
            f'<rect x="56" y="{top}" width="16" height="{110 - top}" fill="{p.grad(*ribbon)}" {stroke(3)}/>'
            f'<path d="M64 {top} Q40 {top - 26} 36 {top - 8} Q34 {top + 2} 64 {top} Q88 {top - 26} 92 {top - 8} Q94 {top + 2} 64 {top} Z" fill="{p.grad(*ribbon)}" {stroke(3)}/>'
            + emblem)


def scroll_star(p):
    return (f'<rect x="26" y="24" width="76" height="84" rx="6" fill="{p.grad("#fff6da", "#e8c88a")}" {stroke()}/>'
            f'<rect x="18" y="16" width="92" height="16" rx="8" fill="{p.grad(*WOOD)}" {stroke()}/>'
            f'<rect x="18" y="100" width="92" height="16" rx="8" fill="{p.grad(*WOOD)}" {stroke()}/>'
            + star(p, 64, 58, 22, PURPLE, 3)
            + glyphs("XP", 64, 90, 14, "#ffffff"))


# ----- weapons and gear -----

def sword(p, rot=0, s=1.0, tx=0, ty=0, blade=SILVER, hilt=GOLD):
    x = (f'<path d="M64 8 L74 22 L74 84 L54 84 L54 22 Z" fill="{p.grad(*blade, 0, 0, 1, 0)}" {stroke()}/>'
         f'<path d="M64 14 L64 80" stroke="#fff" stroke-width="3" opacity="0.7"/>'
         f'<rect x="36" y="82" width="56" height="10" rx="4" fill="{p.grad(*hilt)}" {stroke(3)}/>'
         f'<rect x="58" y="92" width="12" height="22" rx="3" fill="{p.grad(*WOOD)}" {stroke(3)}/>'
         f'<circle cx="64" cy="118" r="6" fill="{p.grad(*hilt)}" {stroke(3)}/>')
    return g(x, tx, ty, s, rot)


def shield(p, c=BLUE, rim=SILVER, emblem="", s=1.0, tx=0, ty=0):
    x = (f'<path d="M64 10 L108 24 Q110 78 64 118 Q18 78 20 24 Z" fill="{p.grad(*rim)}" {stroke()}/>'
         f'<path d="M64 22 L98 32 Q98 74 64 104 Q30 74 30 32 Z" fill="{p.grad(*c)}" {stroke(3)}/>'
         f'<path d="M40 36 Q52 32 64 28" stroke="#fff" stroke-width="4" opacity="0.5" fill="none" stroke-linecap="round"/>' + emblem)
    return g(x, tx, ty, s)


def bow(p, s=1.0, tx=0, ty=0, rot=0):
    x = (f'<path d="M40 10 Q110 64 40 118" fill="none" stroke="{INK}" stroke-width="12" stroke-linecap="round"/>'
         f'<path d="M40 10 Q110 64 40 118" fill="none" stroke="#c47a3a" stroke-width="7" stroke-linecap="round"/>'
         f'<path d="M40 12 L40 116" stroke="#f4ecd8" stroke-width="2.5"/>'
         f'<path d="M30 64 L104 64" stroke="{INK}" stroke-width="7" stroke-linecap="round"/>'
         f'<path d="M30 64 L104 64" stroke="#e6c08a" stroke-width="3.5" stroke-linecap="round"/>'
         f'<path d="M104 56 L118 64 L104 72 Z" fill="{p.grad(*SILVER)}" {stroke(3)}/>'
         f'<path d="M26 56 L36 64 L26 72 L20 64 Z" fill="#e84a4a" {stroke(2)}/>')
    return g(x, tx, ty, s, rot)


def spear(p, s=1.0, tx=0, ty=0, rot=0):
    x = (f'<rect x="60" y="30" width="8" height="90" rx="3" fill="{p.grad(*WOOD)}" {stroke(3)}/>'
         f'<path d="M64 4 L78 34 L64 42 L50 34 Z" fill="{p.grad(*SILVER)}" {stroke(3)}/>'
         f'<path d="M56 44 L72 44 L70 52 L58 52 Z" fill="#d23a3a" {stroke(2)}/>')
    return g(x, tx, ty, s, rot)


def musket(p, s=1.0, tx=0, ty=0, rot=-35):
    x = (f'<path d="M14 70 L84 62 L86 74 L40 82 L30 100 L12 96 Z" fill="{p.grad(*WOOD)}" {stroke(3)}/>'
         f'<rect x="40" y="56" width="80" height="9" rx="3" fill="{p.grad("#9aa6b8", "#4a5060")}" {stroke(3)}/>'
         f'<rect x="54" y="66" width="10" height="10" rx="2" fill="{p.grad(*GOLD)}" {stroke(2)}/>')
    return g(x, tx, ty, s, rot)


def staff(p, orb=PURPLE, s=1.0, tx=0, ty=0, rot=0):
    x = (f'<rect x="59" y="40" width="10" height="82" rx="4" fill="{p.grad(*WOOD)}" {stroke(3)}/>'
         f'<path d="M50 40 Q64 30 78 40" fill="none" {stroke(6)}/><path d="M50 40 Q64 30 78 40" fill="none" stroke="#e0a020" stroke-width="3"/>'
         f'<circle cx="64" cy="26" r="17" fill="{p.radial("#ffffff", orb[1])}" {stroke(3)}/>'
         f'<circle cx="58" cy="20" r="5" fill="#fff" opacity="0.8"/>')
    return g(x, tx, ty, s, rot)


def axe(p, s=1.0, tx=0, ty=0, rot=0):
    x = (f'<rect x="60" y="14" width="8" height="106" rx="3" fill="{p.grad(*WOOD)}" {stroke(3)}/>'
         f'<path d="M66 18 Q112 20 110 58 Q96 48 66 52 Z" fill="{p.grad(*SILVER)}" {stroke(3)}/>'
         f'<path d="M62 18 Q24 24 26 52 Q40 46 62 48 Z" fill="{p.grad(*SILVER)}" {stroke(3)}/>')
    return g(x, tx, ty, s, rot)


def dagger(p, s=1.0, tx=0, ty=0, rot=0, blade=("#d8d0ff", "#5a4a9a")):
    x = (f'<path d="M64 14 Q80 40 72 74 L56 74 Q48 40 64 14 Z" fill="{p.grad(*blade, 0, 0, 1, 0)}" {stroke(3)}/>'
         f'<path d="M40 74 L88 74 L82 84 L46 84 Z" fill="{p.grad(*DARK)}" {stroke(3)}/>'
         f'<rect x="58" y="84" width="12" height="26" rx="4" fill="{p.grad("#5a4060", "#2a1c30")}" {stroke(3)}/>'
         f'<circle cx="64" cy="114" r="6" fill="#c03050" {stroke(2)}/>')
    return g(x, tx, ty, s, rot)


def wrench(p, s=1.0, tx=0, ty=0, rot=45):
    x = (f'<rect x="56" y="36" width="16" height="80" rx="6" fill="{p.grad(*SILVER, 0, 0, 1, 0)}" {stroke(3)}/>'
         f'<path d="M44 14 Q40 44 64 46 Q88 44 84 14 L74 14 L74 30 L54 30 L54 14 Z" fill="{p.grad(*SILVER)}" {stroke(3)}/>')
    return g(x, tx, ty, s, rot)


def mace(p, s=1.0, tx=0, ty=0, rot=0):
    x = (f'<rect x="59" y="50" width="10" height="70" rx="4" fill="{p.grad(*WOOD)}" {stroke(3)}/>'
         f'<path d="M64 8 L72 20 L86 18 L84 32 L96 40 L84 48 L86 62 L72 60 L64 72 L56 60 L42 62 L44 48 L32 40 L44 32 L42 18 L56 20 Z" fill="{p.grad(*GOLD)}" {stroke(3)}/>'
         f'<circle cx="64" cy="40" r="10" fill="#fff6c0" {stroke(2)}/>')
    return g(x, tx, ty, s, rot)


def hammer(p, s=1.0, tx=0, ty=0, rot=0):
    x = (f'<rect x="59" y="40" width="10" height="80" rx="4" fill="{p.grad(*WOOD)}" {stroke(3)}/>'
         f'<rect x="30" y="16" width="68" height="30" rx="5" fill="{p.grad(*SILVER)}" {stroke(3)}/>')
    return g(x, tx, ty, s, rot)


def helmet_knight(p, c=SILVER, plume=RED, s=1.0, tx=0, ty=0):
    x = (f'<path d="M64 4 Q100 0 92 34" fill="none" stroke="{INK}" stroke-width="14" stroke-linecap="round"/>'
         f'<path d="M64 4 Q100 0 92 34" fill="none" stroke="{plume[1]}" stroke-width="8" stroke-linecap="round"/>'
         f'<path d="M28 60 Q28 16 64 16 Q100 16 100 60 L100 104 Q64 118 28 104 Z" fill="{p.grad(*c)}" {stroke()}/>'
         f'<rect x="36" y="56" width="56" height="10" rx="4" fill="{INK}"/>'
         f'<path d="M64 24 L64 110" stroke="{INK}" stroke-width="3" opacity="0.5"/>'
         f'<path d="M40 34 Q50 24 62 22" stroke="#fff" stroke-width="5" opacity="0.6" fill="none" stroke-linecap="round"/>')
    return g(x, tx, ty, s)


def face(p, cx=64, cy=70, r=30, skin=("#ffd9b0", "#e0a070"), eyes="dots", mouth=True):
    s = f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{p.grad(*skin)}" {stroke()}/>'
    if eyes == "dots":
        s += f'<circle cx="{cx - r * 0.35}" cy="{cy - 2}" r="4" fill="{INK}"/><circle cx="{cx + r * 0.35}" cy="{cy - 2}" r="4" fill="{INK}"/>'
    elif eyes == "glow":
        s += f'<ellipse cx="{cx - r * 0.35}" cy="{cy - 2}" rx="6" ry="3" fill="#ff4a6a"/><ellipse cx="{cx + r * 0.35}" cy="{cy - 2}" rx="6" ry="3" fill="#ff4a6a"/>'
    elif eyes == "goggles":
        s += (f'<rect x="{cx - r - 2}" y="{cy - 12}" width="{2 * r + 4}" height="8" fill="#5a4030"/>'
              f'<circle cx="{cx - r * 0.38}" cy="{cy - 6}" r="10" fill="{p.radial("#dffaff", "#3a9ad0")}" {stroke(3)}/>'
              f'<circle cx="{cx + r * 0.38}" cy="{cy - 6}" r="10" fill="{p.radial("#dffaff", "#3a9ad0")}" {stroke(3)}/>')
    if mouth:
        s += f'<path d="M{cx - 8} {cy + r * 0.45} Q{cx} {cy + r * 0.62} {cx + 8} {cy + r * 0.45}" stroke="{INK}" stroke-width="3" fill="none" stroke-linecap="round"/>'
    return s


def backdrop(p, c, shape="circle"):
    if shape == "circle":
        return f'<circle cx="64" cy="64" r="60" fill="{p.radial(c[0], c[1], 0.5, 0.35, 0.7)}" {stroke()}/>'
    if shape == "square":
        return f'<rect x="4" y="4" width="120" height="120" rx="22" fill="{p.radial(c[0], c[1], 0.5, 0.3, 0.8)}" {stroke()}/>'
    if shape == "hex":
        return f'<polygon points="64,4 118,34 118,94 64,124 10,94 10,34" fill="{p.radial(c[0], c[1], 0.5, 0.3, 0.8)}" {stroke()}/>'
    if shape == "diamond":
        return f'<polygon points="64,4 124,64 64,124 4,64" fill="{p.radial(c[0], c[1], 0.5, 0.3, 0.8)}" {stroke()}/>'
    if shape == "shieldback":
        return f'<path d="M64 4 L118 18 Q120 84 64 124 Q8 84 10 18 Z" fill="{p.radial(c[0], c[1], 0.5, 0.3, 0.8)}" {stroke()}/>'
    return ""


def arrow_up(p, cx=100, cy=96, s=1.0, c=GREEN):
    return g(f'<path d="M64 20 L100 60 L78 60 L78 104 L50 104 L50 60 L28 60 Z" fill="{p.grad(*c)}" {stroke(5)}/>', cx - 64, cy - 64, s)


def arrow_down(p, cx=100, cy=96, s=1.0, c=RED):
    return g(f'<path d="M64 108 L100 68 L78 68 L78 24 L50 24 L50 68 L28 68 Z" fill="{p.grad(*c)}" {stroke(5)}/>', cx - 64, cy - 64, s)


def plus(p, cx=100, cy=98, s=1.0, c=GREEN):
    return g(f'<path d="M52 24 H76 V52 H104 V76 H76 V104 H52 V76 H24 V52 H52 Z" fill="{p.grad(*c)}" {stroke(5)}/>', cx - 64, cy - 64, s)


def flame(p, s=1.0, tx=0, ty=0, c=FIRE):
    x = (f'<path d="M64 8 Q92 40 90 70 Q104 60 100 40 Q124 72 108 98 Q94 122 64 122 Q30 122 20 94 Q10 66 34 42 Q34 62 44 70 Q38 34 64 8 Z" fill="{p.grad(c[0], c[1])}" {stroke()}/>'
         f'<path d="M64 56 Q82 76 78 96 Q72 112 62 112 Q46 110 46 94 Q46 78 64 56 Z" fill="#fff6b0"/>')
    return g(x, tx, ty, s)


def snowflake(p, s=1.0, tx=0, ty=0, c="#e8fbff"):
    arms = ""
    for a in range(0, 360, 60):
        arms += f'<g transform="rotate({a} 64 64)"><path d="M64 64 V14 M64 30 L52 20 M64 30 L76 20 M64 46 L54 38 M64 46 L74 38" stroke="{INK}" stroke-width="10" stroke-linecap="round" fill="none"/></g>'
    for a in range(0, 360, 60):
        arms += f'<g transform="rotate({a} 64 64)"><path d="M64 64 V14 M64 30 L52 20 M64 30 L76 20 M64 46 L54 38 M64 46 L74 38" stroke="{c}" stroke-width="5" stroke-linecap="round" fill="none"/></g>'
    return g(arms, tx, ty, s)


def skull(p, s=1.0, tx=0, ty=0):
    x = (f'<path d="M28 60 Q28 16 64 16 Q100 16 100 60 Q100 78 88 84 L88 104 L40 104 L40 84 Q28 78 28 60 Z" fill="{p.grad("#ffffff", "#c8c0b8")}" {stroke()}/>'
         f'<circle cx="50" cy="62" r="11" fill="{INK}"/><circle cx="78" cy="62" r="11" fill="{INK}"/>'
         f'<path d="M64 72 L58 84 L70 84 Z" fill="{INK}"/><path d="M52 94 V104 M64 94 V104 M76 94 V104" stroke="{INK}" stroke-width="3"/>')
    return g(x, tx, ty, s)


def drop(p, s=1.0, tx=0, ty=0, c=("#ff6a7a", "#a0102a")):
    return g(f'<path d="M64 10 Q100 60 100 80 Q100 116 64 116 Q28 116 28 80 Q28 60 64 10 Z" fill="{p.grad(*c)}" {stroke()}/>'
             f'<ellipse cx="50" cy="78" rx="7" ry="13" fill="#fff" opacity="0.6"/>', tx, ty, s)


def eye(p, s=1.0, tx=0, ty=0, iris=("#ffe27a", "#c07a10")):
    return g(f'<path d="M8 64 Q64 8 120 64 Q64 120 8 64 Z" fill="#ffffff" {stroke()}/>'
             f'<circle cx="64" cy="64" r="24" fill="{p.radial(*iris)}" {stroke(3)}/>'
             f'<circle cx="64" cy="64" r="10" fill="{INK}"/><circle cx="56" cy="56" r="5" fill="#fff"/>', tx, ty, s)


def wing(p, s=1.0, tx=0, ty=0, c=("#ffffff", "#a8d8ff")):
    return g(f'<path d="M20 96 Q18 30 100 18 Q92 34 108 36 Q92 48 108 56 Q88 64 100 76 Q70 78 60 96 Z" fill="{p.grad(*c)}" {stroke()}/>'
             f'<path d="M34 86 Q48 52 90 32 M40 90 Q60 66 92 54" stroke="{INK}" stroke-width="2.5" fill="none" opacity="0.5"/>', tx, ty, s)


def boot(p, s=1.0, tx=0, ty=0):
    return g(f'<path d="M40 16 H78 V76 L110 86 Q118 90 116 104 L116 112 H34 Q30 70 40 16 Z" fill="{p.grad(*WOOD)}" {stroke()}/>'
             f'<rect x="36" y="14" width="46" height="14" rx="4" fill="{p.grad(*GOLD)}" {stroke(3)}/>', tx, ty, s)


def fist(p, s=1.0, tx=0, ty=0, skin=("#ffd9b0", "#d89060")):
    return g(f'<rect x="26" y="34" width="72" height="56" rx="20" fill="{p.grad(*skin)}" {stroke()}/>'
             f'<path d="M46 34 V60 M64 34 V60 M82 34 V60" stroke="{INK}" stroke-width="3"/>'
             f'<path d="M26 64 Q10 60 16 44 Q30 40 40 52" fill="{p.grad(*skin)}" {stroke(4)}/>'
             f'<rect x="38" y="88" width="48" height="30" rx="4" fill="{p.grad(*BLUE)}" {stroke()}/>', tx, ty, s)


def horn(p, s=1.0, tx=0, ty=0):
    return g(f'<path d="M14 84 Q40 80 88 30 Q104 22 112 34 Q118 46 106 58 Q66 96 22 104 Z" fill="{p.grad("#fff0d0", "#c89860")}" {stroke()}/>'
             f'<path d="M94 28 Q122 40 106 62" fill="none" {stroke(4)}/><path d="M40 86 L48 98 M58 74 L68 86 M74 58 L84 70" stroke="{p.grad(*GOLD)}" stroke-width="6"/>'
             f'<path d="M40 86 L48 98 M58 74 L68 86 M74 58 L84 70" stroke="{INK}" stroke-width="2"/>', tx, ty, s)


def sound_waves(p, x=92, y=34):
    return (f'<path d="M{x} {y} q12 12 0 24 M{x + 10} {y - 8} q20 20 0 40" stroke="{INK}" stroke-width="8" fill="none" stroke-linecap="round"/>'
            f'<path d="M{x} {y} q12 12 0 24 M{x + 10} {y - 8} q20 20 0 40" stroke="#fff" stroke-width="4" fill="none" stroke-linecap="round"/>')


def rings(p, c="#9adcff", n=3, cy=70):
    s = ""
    for i in range(n):
        r = 20 + i * 16
        s += f'<ellipse cx="64" cy="{cy}" rx="{r * 1.2}" ry="{r * 0.55}" fill="none" stroke="{INK}" stroke-width="8" opacity="{1 - i * 0.25}"/>'
        s += f'<ellipse cx="64" cy="{cy}" rx="{r * 1.2}" ry="{r * 0.55}" fill="none" stroke="{c}" stroke-width="4" opacity="{1 - i * 0.25}"/>'
    return s


def tornado(p):
    s = ""
    for i, (w, y) in enumerate([(92, 22), (76, 40), (60, 58), (44, 76), (30, 94), (18, 110)]):
        s += f'<ellipse cx="{64 + (i % 2) * 6 - 3}" cy="{y}" rx="{w / 2}" ry="9" fill="{p.grad("#eef6ff", "#8aa8c8")}" {stroke(3)}/>'
    return s


def mine(p):
    return (f'<ellipse cx="64" cy="88" rx="50" ry="18" fill="#6a5a3a" {stroke(3)}/>'
            f'<path d="M24 84 Q24 52 64 52 Q104 52 104 84 Z" fill="{p.grad("#8a9a7a", "#3a4a30")}" {stroke()}/>'
            f'<rect x="56" y="38" width="16" height="16" rx="3" fill="{p.grad(*SILVER)}" {stroke(3)}/>'
            f'<circle cx="64" cy="34" r="6" fill="#ff3a2a" {stroke(2)}/>'
            f'<path d="M40 70 H88" stroke="#e0c030" stroke-width="5" stroke-dasharray="8 6"/>')


def gatling(p):
    return (f'<rect x="18" y="76" width="40" height="34" rx="6" fill="{p.grad(*DARK)}" {stroke()}/>'
            f'<rect x="40" y="40" width="74" height="12" rx="5" fill="{p.grad("#c0c8d8", "#5a6070")}" {stroke(3)}/>'
            f'<rect x="40" y="54" width="74" height="12" rx="5" fill="{p.grad("#c0c8d8", "#5a6070")}" {stroke(3)}/>'
            f'<rect x="40" y="68" width="74" height="12" rx="5" fill="{p.grad("#c0c8d8", "#5a6070")}" {stroke(3)}/>'
            f'<rect x="30" y="36" width="22" height="48" rx="6" fill="{p.grad(*GOLD)}" {stroke(3)}/>'
            f'<circle cx="118" cy="60" r="6" fill="#ffd040"/>')


def turret(p):
    return (f'<path d="M20 112 L36 70 H92 L108 112 Z" fill="{p.grad("#b8b0a0", "#6a6458")}" {stroke()}/>'
            f'<path d="M36 70 V54 H46 V62 H58 V54 H70 V62 H82 V54 H92 V70 Z" fill="{p.grad("#d8d0c0", "#8a8478")}" {stroke()}/>'
            f'<rect x="60" y="26" width="52" height="14" rx="5" fill="{p.grad(*DARK)}" {stroke(3)}/>'
            f'<circle cx="60" cy="44" r="16" fill="{p.grad(*DARK)}" {stroke(3)}/>')


def wall_of_fire(p):
    s = f'<rect x="10" y="86" width="108" height="26" rx="4" fill="{p.grad("#a09080", "#5a4a3a")}" {stroke()}/>'
    for i, x in enumerate((22, 52, 82)):
        s += g(flame(p, 0.42), x - 42, 10 - (i % 2) * 8)
    return s


def meteor(p):
    return (f'<path d="M8 8 L70 60 L56 74 Z" fill="{p.grad("#fff27a", "#ff6a1a", 0, 0, 1, 1)}" opacity="0.85"/>'
            f'<path d="M30 6 L80 52 L74 60 Z" fill="#ffb040" opacity="0.7"/>'
            f'<circle cx="82" cy="82" r="30" fill="{p.radial("#ffb070", "#8a2a10")}" {stroke()}/>'
            f'<circle cx="74" cy="76" r="6" fill="#5a1a08" opacity="0.6"/><circle cx="92" cy="92" r="8" fill="#5a1a08" opacity="0.6"/>')


def fireball(p):
    return (f'<path d="M20 108 Q30 60 70 40 Q60 70 76 80 Q60 96 20 108 Z" fill="#ff8a2a" opacity="0.8"/>'
            f'<circle cx="78" cy="52" r="32" fill="{p.radial("#fff8b0", "#ff4a10")}" {stroke()}/>'
            f'<path d="M66 40 Q80 30 92 44" stroke="#fff" stroke-width="5" fill="none" opacity="0.7" stroke-linecap="round"/>')


def cleave(p):
    return (f'<path d="M14 96 Q40 20 114 18 Q60 40 40 112 Z" fill="{p.grad("#ffffff", "#8ad0ff", 0, 0, 1, 1)}" {stroke(3)}/>'
            + axe(p, 0.7, 20, 10, 30))


def healing(p):
    rays = "".join(f'<path d="M64 64 L{64 + 60 * c:.1f} {64 + 60 * s:.1f}" stroke="#fff7b0" stroke-width="6" opacity="0.7"/>'
                   for c, s in [(1, 0), (-1, 0), (0, 1), (0, -1), (.7, .7), (-.7, .7), (.7, -.7), (-.7, -.7)])
    return rays + (f'<path d="M50 22 H78 V50 H106 V78 H78 V106 H50 V78 H22 V50 H50 Z" fill="{p.grad("#b8ffb0", "#2fae4c")}" {stroke(5)}/>'
                   f'<path d="M56 30 V50" stroke="#fff" stroke-width="4" opacity="0.7" stroke-linecap="round"/>')


def militia(p):
    return (f'<path d="M30 20 L30 116" stroke="{INK}" stroke-width="8" stroke-linecap="round"/><path d="M30 20 L30 116" stroke="#c8904a" stroke-width="4"/>'
            f'<path d="M18 12 V30 Q30 40 42 30 V12 M30 12 V30" stroke="{INK}" stroke-width="7" fill="none" stroke-linecap="round"/>'
            f'<path d="M18 12 V30 Q30 40 42 30 V12 M30 12 V30" stroke="#c8ccd8" stroke-width="3.5" fill="none" stroke-linecap="round"/>'
            + face(p, 80, 56, 22) +
            f'<path d="M56 52 Q58 26 80 26 Q104 26 104 52 Z" fill="{p.grad(*WOOD)}" {stroke(4)}/>'
            f'<path d="M50 116 Q52 82 80 82 Q108 82 110 116 Z" fill="{p.grad(*GREEN)}" {stroke(4)}/>')


def book(p, c=PURPLE, emblem=""):
    return (f'<path d="M14 30 Q40 20 64 32 Q88 20 114 30 V108 Q88 98 64 110 Q40 98 14 108 Z" fill="{p.grad("#fffaf0", "#e0d0b0")}" {stroke()}/>'
            f'<path d="M64 32 V110" stroke="{INK}" stroke-width="3"/>'
            f'<path d="M10 34 V114 Q40 104 64 116 Q88 104 118 114 V34" fill="none" stroke="{c[1]}" stroke-width="6"/>' + emblem)


def hourglass(p, s=1.0, tx=0, ty=0):
    return g(f'<rect x="28" y="10" width="72" height="12" rx="4" fill="{p.grad(*WOOD)}" {stroke(3)}/>'
             f'<rect x="28" y="106" width="72" height="12" rx="4" fill="{p.grad(*WOOD)}" {stroke(3)}/>'
             f'<path d="M36 22 H92 Q92 54 68 64 Q92 74 92 106 H36 Q36 74 60 64 Q36 54 36 22 Z" fill="#e8f6ff" {stroke(3)}/>'
             f'<path d="M44 34 H84 Q80 52 64 60 Q48 52 44 34 Z M64 70 L86 104 H42 Z" fill="{p.grad("#ffe08a", "#e0a030")}"/>', tx, ty, s)


def clock(p, s=1.0, tx=0, ty=0):
    return g(f'<circle cx="64" cy="64" r="50" fill="{p.grad("#ffffff", "#c8d8ea")}" {stroke(5)}/>'
             + "".join(f'<rect x="62" y="18" width="4" height="10" fill="{INK}" transform="rotate({a} 64 64)"/>' for a in range(0, 360, 30)) +
             f'<path d="M64 64 V32 M64 64 L86 76" stroke="{INK}" stroke-width="6" stroke-linecap="round"/><circle cx="64" cy="64" r="5" fill="{INK}"/>', tx, ty, s)


def moon(p, s=1.0, tx=0, ty=0):
    return g(f'<path d="M78 12 Q30 20 30 66 Q32 112 80 116 Q48 100 48 64 Q48 28 78 12 Z" fill="{p.grad("#fff6c0", "#e0b040")}" {stroke()}/>'
             + star(p, 92, 40, 10, GOLD, 2) + star(p, 98, 80, 7, GOLD, 2), tx, ty, s)


def calendar(p, day="7"):
    return (f'<rect x="14" y="22" width="100" height="92" rx="10" fill="#ffffff" {stroke()}/>'
            f'<path d="M14 32 Q14 22 24 22 H104 Q114 22 114 32 V50 H14 Z" fill="{p.grad(*RED)}" {stroke()}/>'
            f'<rect x="34" y="10" width="10" height="24" rx="5" fill="{p.grad(*SILVER)}" {stroke(3)}/>'
            f'<rect x="84" y="10" width="10" height="24" rx="5" fill="{p.grad(*SILVER)}" {stroke(3)}/>'
            + glyphs(day, 64, 84, 34, INK, None))


def checklist(p):
    s = f'<rect x="22" y="12" width="84" height="106" rx="8" fill="{p.grad("#fffaf0", "#e8dcc0")}" {stroke()}/>'
    s += f'<rect x="44" y="6" width="40" height="16" rx="5" fill="{p.grad(*WOOD)}" {stroke(3)}/>'
    for i, y in enumerate((40, 66, 92)):
        s += f'<rect x="32" y="{y - 8}" width="16" height="16" rx="3" fill="#fff" {stroke(3)}/>'
        s += f'<path d="M56 {y} H94" stroke="{INK}" stroke-width="4" stroke-linecap="round" opacity="0.6"/>'
        if i < 2:
            s += f'<path d="M33 {y - 1} L40 {y + 6} L52 {y - 12}" stroke="#2fae4c" stroke-width="5" fill="none" stroke-linecap="round"/>'
    return s


def trophy(p, c=GOLD):
    return (f'<path d="M34 14 H94 V46 Q94 78 64 82 Q34 78 34 46 Z" fill="{p.grad(*c)}" {stroke()}/>'
            f'<path d="M34 24 Q12 24 16 44 Q20 60 38 62 M94 24 Q116 24 112 44 Q108 60 90 62" fill="none" {stroke(6)}/>'
            f'<rect x="56" y="80" width="16" height="18" fill="{p.grad(*c)}" {stroke(3)}/>'
            f'<rect x="36" y="96" width="56" height="20" rx="4" fill="{p.grad(*WOOD)}" {stroke()}/>'
            f'<path d="M46 24 Q46 52 60 66" stroke="#fff" stroke-width="5" opacity="0.6" fill="none" stroke-linecap="round"/>')


def medal(p, c=GOLD, ribbon=("#ff6a6a", "#b02a3a"), inner="", cx=64, cy=78, r=34):
    return (f'<path d="M40 8 L60 50 L44 58 L22 14 Z" fill="{p.grad(*ribbon)}" {stroke(3)}/>'
            f'<path d="M88 8 L68 50 L84 58 L106 14 Z" fill="{p.grad(ribbon[1], ribbon[0])}" {stroke(3)}/>'
            f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{p.grad(*c)}" {stroke()}/>'
            f'<circle cx="{cx}" cy="{cy}" r="{r - 8}" fill="none" stroke="#ffffff" stroke-width="3" opacity="0.5"/>' + inner)


def crown(p, s=1.0, tx=0, ty=0, c=GOLD):
    return g(f'<path d="M16 96 L10 34 L40 60 L64 22 L88 60 L118 34 L112 96 Z" fill="{p.grad(*c)}" {stroke()}/>'
             f'<rect x="14" y="92" width="100" height="18" rx="4" fill="{p.grad(c[1], c[0])}" {stroke()}/>'
             f'<circle cx="64" cy="70" r="8" fill="#e8304a" {stroke(2)}/><circle cx="36" cy="76" r="6" fill="#3a8ae8" {stroke(2)}/><circle cx="92" cy="76" r="6" fill="#3a8ae8" {stroke(2)}/>', tx, ty, s)


def padlock(p, c=GOLD, open_=False, s=1.0, tx=0, ty=0):
    shackle = "M40 56 V38 Q40 14 64 14 Q88 14 88 38 V56" if not open_ else "M40 56 V38 Q40 14 64 14 Q88 14 88 38 V30"
    if open_:
        shackle = "M40 56 V38 Q40 14 64 14 Q88 14 88 30"
    return g(f'<path d="{shackle}" fill="none" stroke="{INK}" stroke-width="16" stroke-linecap="round"/>'
             f'<path d="{shackle}" fill="none" stroke="#c8ccd8" stroke-width="9" stroke-linecap="round"/>'
             f'<rect x="26" y="54" width="76" height="62" rx="12" fill="{p.grad(*c)}" {stroke()}/>'
             f'<circle cx="64" cy="80" r="9" fill="{INK}"/><path d="M60 84 L56 102 H72 L68 84 Z" fill="{INK}"/>'
             f'<path d="M34 62 H94" stroke="#fff" stroke-width="4" opacity="0.5" stroke-linecap="round"/>', tx, ty, s)


def tick(p, s=1.0, tx=0, ty=0, c=GREEN):
    return g(f'<path d="M18 66 L50 98 L112 28" fill="none" stroke="{INK}" stroke-width="26" stroke-linecap="round" stroke-linejoin="round"/>'
             f'<path d="M18 66 L50 98 L112 28" fill="none" stroke="{c[1]}" stroke-width="15" stroke-linecap="round" stroke-linejoin="round"/>'
             f'<path d="M22 64 L50 92" fill="none" stroke="{c[0]}" stroke-width="5" stroke-linecap="round"/>', tx, ty, s)


def rays(p, c="#fff4b0", n=12, o=0.55):
    import math
    s = ""
    for i in range(n):
        a0 = i * 2 * math.pi / n
        a1 = a0 + math.pi / n * 0.6
        s += f'<path d="M64 64 L{64 + 80 * math.cos(a0):.1f} {64 + 80 * math.sin(a0):.1f} L{64 + 80 * math.cos(a1):.1f} {64 + 80 * math.sin(a1):.1f} Z" fill="{c}" opacity="{o}"/>'
    return s


def sparkle(cx, cy, r=8, c="#ffffff"):
    return f'<path d="M{cx} {cy - r} Q{cx + r * 0.2} {cy - r * 0.2} {cx + r} {cy} Q{cx + r * 0.2} {cy + r * 0.2} {cx} {cy + r} Q{cx - r * 0.2} {cy + r * 0.2} {cx - r} {cy} Q{cx - r * 0.2} {cy - r * 0.2} {cx} {cy - r} Z" fill="{c}"/>'


# Digits and a few letters as strokes on a 10 x 16 grid, so pictures never depend on a font being found.
STROKES = {
    "0": "M1 1 H9 V15 H1 Z", "1": "M3 3 L5 1 V15 M2 15 H8", "2": "M1 1 H9 V8 H1 V15 H9",
    "3": "M1 1 H9 V15 H1 M3 8 H9", "4": "M1 1 V8 H9 M7 1 V15", "5": "M9 1 H1 V8 H9 V15 H1",
    "6": "M9 1 H1 V15 H9 V8 H1", "7": "M1 1 H9 L4 15", "8": "M1 1 H9 V15 H1 Z M1 8 H9",
    "9": "M9 8 H1 V1 H9 V15 H1", "X": "M1 1 L9 15 M9 1 L1 15", "P": "M1 15 V1 H9 V8 H1",
    "+": "M1 8 H9 M5 4 V12", "%": "M1 15 L9 1 M2 2 h1 M7 13 h1",
}


def glyphs(text, cx, cy, height, fill, outline=INK):
    k = height / 16
    width = len(text) * 13 * k
    x0 = cx - width / 2 + 1.5 * k
    out = ""
    for layer, (col, w) in enumerate(((outline, 4.2), (fill, 2.2))):
        if col is None:
            continue
        for i, ch in enumerate(text):
            d = STROKES[ch]
            out += (f'<path d="{d}" transform="translate({x0 + i * 13 * k:.1f} {cy - height / 2:.1f}) scale({k:.2f})" fill="none" '
                    f'stroke="{col}" stroke-width="{w}" stroke-linecap="round" stroke-linejoin="round"/>')
    return out


def badge_number(p, n, cx=100, cy=100, r=20, c=BLUE):
    return (f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{p.grad(*c)}" {stroke(3)}/>'
            + glyphs(str(n), cx, cy, r * 1.1, "#ffffff"))
