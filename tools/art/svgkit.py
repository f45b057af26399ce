"""Small helpers for writing the props as SVG: numbers kept short, organic outlines from a seeded wobble,
smooth closed curves through points, and the file layout every drawing shares (the shape, rim and glow
layers; see art/README.md)."""
import math
import random

INKSCAPE = "http://www.inkscape.org/namespaces/inkscape"


def n(v):
    """A coordinate with at most one decimal, without a trailing ".0"."""
    s = f"{v:.1f}"
    if s.endswith(".0"):
        s = s[:-2]
    return "0" if s == "-0" else s


def pts(points):
    return " ".join(f"{n(x)},{n(y)}" for x, y in points)


def poly(points, **attrs):
    return el("path", d="M" + pts(points) + "Z", **attrs)


def polyline(points, **attrs):
    return el("path", d="M" + pts(points), fill="none", **attrs)


def smooth(points, closed=True, tension=1.0):
    """A path through the points as Catmull-Rom curves turned into cubic Béziers."""
    p = list(points)
    m = len(p)
    d = [f"M{n(p[0][0])},{n(p[0][1])}"]
    count = m if closed else m - 1
    for i in range(count):
        p0 = p[(i - 1) % m] if closed or i > 0 else p[0]
        p1 = p[i]
        p2 = p[(i + 1) % m]
        p3 = p[(i + 2) % m] if closed or i + 2 < m else p2
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        d.append(f"C{n(c1[0])},{n(c1[1])} {n(c2[0])},{n(c2[1])} {n(p2[0])},{n(p2[1])}")
    return "".join(d) + ("Z" if closed else "")


def blob(points, **attrs):
    return el("path", d=smooth(points), **attrs)


def curve(points, **attrs):
    return el("path", d=smooth(points, closed=False), fill="none", **attrs)


def wobble(rng, points, amount):
    """Each point nudged a little: hand-made edges instead of ruler-straight ones."""
    return [(x + rng.uniform(-amount, amount), y + rng.uniform(-amount, amount)) for x, y in points]


def edge(rng, a, b, steps, amount):
    """Points along a straight edge from a to b (b left out), each pushed across it by up to amount."""
    (ax, ay), (bx, by) = a, b
    length = math.hypot(bx - ax, by - ay) or 1.0
    nx, ny = -(by - ay) / length, (bx - ax) / length
    out = []
    for i in range(steps):
        t = i / steps
        j = rng.uniform(-amount, amount) if 0 < i else 0.0
        out.append((ax + (bx - ax) * t + nx * j, ay + (by - ay) * t + ny * j))
    return out


def ragged_rect(rng, x, y, w, h, amount, steps=6):
    """A box whose sides are not quite straight."""
    c = [(x, y), (x + w, y), (x + w, y + h), (x, y + h)]
    out = []
    for i in range(4):
        out += edge(rng, c[i], c[(i + 1) % 4], steps, amount)
    return out


def rrect(x, y, w, h, r, **attrs):
    return el("rect", x=n(x), y=n(y), width=n(w), height=n(h), rx=n(r), **attrs)


def rect(x, y, w, h, **attrs):
    return el("rect", x=n(x), y=n(y), width=n(w), height=n(h), **attrs)


def circle(cx, cy, r, **attrs):
    return el("circle", cx=n(cx), cy=n(cy), r=n(r), **attrs)


def ellipse(cx, cy, rx, ry, **attrs):
    return el("ellipse", cx=n(cx), cy=n(cy), rx=n(rx), ry=n(ry), **attrs)


def line(x1, y1, x2, y2, width, color, cap="round"):
    return el("path", d=f"M{n(x1)},{n(y1)}L{n(x2)},{n(y2)}", fill="none", stroke=color,
              **{"stroke-width": n(width), "stroke-linecap": cap})


def stroke(width, color, cap="round", join="round"):
    return {"stroke": color, "stroke-width": n(width), "stroke-linecap": cap, "stroke-linejoin": join}


def el(tag, **attrs):
    parts = [tag]
    for k, v in attrs.items():
        k = k.rstrip("_").replace("_", "-")
        parts.append(f'{k}="{v}"')
    return "<" + " ".join(parts) + "/>"


def group(items, **attrs):
    head = " ".join(["g"] + [f'{k.replace("_", "-")}="{v}"' for k, v in attrs.items()])
    return "<" + head + ">\n" + "\n".join("    " + i for i in items) + "\n  </g>"


def drawing(title, width, height, shape, rim=(), glow=(), shape_fill=None):
    """The file: a title, then the layers in drawing order. Every drawing has a shape layer."""
    layers = []
    for name, items, fill in (("shape", shape, shape_fill), ("rim", rim, None), ("glow", glow, None)):
        if not items:
            continue
        attrs = {"id": name, "inkscape:groupmode": "layer", "inkscape:label": name}
        if fill:
            attrs["fill"] = fill
        layers.append("  " + group(list(items), **attrs))
    return (
        '<?xml version="1.0" encoding="UTF-8"?>\n'
        f"<!-- {title}. Written by tools/art/make_props.py; edit the script, or edit this file and stop generating it. -->\n"
        f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:inkscape="{INKSCAPE}" '
        f'width="{n(width)}" height="{n(height)}" viewBox="0 0 {n(width)} {n(height)}">\n'
        f"  <title>{title}</title>\n"
        + "\n".join(layers) + "\n</svg>\n"
    )


def rng_for(name):
    """A generator seeded by the drawing's name: the same file every run, different grain per prop."""
    seed = 0
    for ch in name:
        seed = (seed * 131 + ord(ch)) % 2_147_483_647
    return random.Random(seed)
