"""The look of a place, applied to a stage's objects after they are built: the materials of its surfaces, its
palette, and the parallax layers of depth behind it. Layout and colliders are never touched here."""
import colorsys
import random

# Per place: the floor, wall and structure materials, the recolouring of its greys, and its far silhouettes.
PLACES = {
    "hospital": {"floor": "Concrete", "wall": "Tile", "structure": "Concrete", "door": "Metal",
                 "sky": [0.045, 0.065, 0.055, 1], "far": [0.06, 0.08, 0.07, 1], "mid": [0.028, 0.036, 0.032, 1],
                 "window": [0.55, 0.68, 0.5, 1]},
    "ward": {"floor": "Concrete", "wall": "Tile", "structure": "Concrete", "door": "Metal",
             "sky": [0.045, 0.055, 0.075, 1], "far": [0.055, 0.065, 0.085, 1], "mid": [0.025, 0.03, 0.04, 1],
             "window": [0.55, 0.62, 0.75, 1]},
    "house": {"floor": "Wood", "wall": "Wallpaper", "structure": "Wood", "door": "Wood",
              "sky": [0.07, 0.042, 0.028, 1], "far": [0.075, 0.045, 0.03, 1], "mid": [0.035, 0.022, 0.015, 1],
              "window": [0.75, 0.5, 0.28, 1]},
}

LIP = 0.08


def _components(obj, kind):
    return [c for c in obj.get("components", []) if c.get("type") == kind]


def _walk(objs):
    for o in objs:
        yield o
        yield from _walk(o.get("children", []))


def _material_for(obj, shape, place):
    """Which material a rectangle gets and its lip, by what it is: a solid to stand on, a wall, a ceiling."""
    p = PLACES[place]
    name = obj.get("name", "")
    w, h = shape["size"][0], shape["size"][1]
    layer = shape.get("sortingLayerName", "Default")
    solid = any(not c.get("isTrigger") for c in _components(obj, "BoxCollider"))
    if solid:
        if "Duct" in name or "Catwalk" in name:
            return "Metal", LIP if obj.get("layer") == "Ground" else 0.0
        if obj.get("layer") == "Ground":
            # Pit and shaft bottoms are rough; every other solid top is walked on.
            if name.startswith("Pit"):
                return p["structure"] if p["structure"] != "Wood" else "Concrete", 0.0
            return p["floor"] if name.startswith("Floor") else p["structure"], LIP
        return p["structure"], (0.04 if w > 2 * h else 0.0)
    if layer == "Default" and h <= 0.1 and w >= 0.5 and any(k in name for k in ("Shine", "Boards", "Rim")):
        # A thin strip along a top edge: all of it is the lit lip.
        return "Concrete", h
    if layer in ("Background", "Far") and w * h >= 3.0:
        if any(k in name for k in ("Ceiling", "Dark", "Roof")):
            return "Concrete", 0.0
        if any(k in name for k in ("Wall", "Wallpaper", "Pier", "Band")):
            return p["wall"], 0.0
        if "Wainscot" in name:
            return "Wood", 0.0
        if "Leaf" in name or "Frame" in name:
            return p["door"], 0.0
        if layer == "Far":
            return "Concrete", 0.0
    if layer == "Background" and ("Leaf" in name) and w * h >= 1.5:
        return p["door"], 0.0
    return None, 0.0


def dress(objects, place):
    """Gives every large rectangle of the stage its material and every walkable top its lit lip."""
    for obj in _walk(objects):
        for shape in _components(obj, "ShapeRenderer"):
            if shape.get("shape", "Rectangle") != "Rectangle" or "material" in shape:
                continue
            if shape["size"][0] < 0.5 or shape["size"][1] < 0.05:
                continue
            solid = any(not c.get("isTrigger") for c in _components(obj, "BoxCollider"))
            if solid and shape["size"][1] > 0.1 and not obj.get("name", "").startswith("Pit"):
                # Solids are lifted out of the black, so their material shows in the dark.
                shape["color"] = [round(min(1.0, c * 3.2 + 0.04), 4) for c in shape["color"][:3]] + list(shape["color"][3:])
            material, lip = _material_for(obj, shape, place)
            if material:
                shape["material"] = material
                if lip > 0:
                    shape["lipWidth"] = round(lip, 3)

    return objects


def _cold(color):
    """A sick green-grey turned to the ward's colder blue-grey, keeping its lightness; strong colours stay."""
    r, g, b = color[:3]
    h, l, s = colorsys.rgb_to_hls(r, g, b)
    if max(r, g, b) - min(r, g, b) > 0.3 or not (0.2 < h < 0.5):
        return color
    r2, g2, b2 = colorsys.hls_to_rgb(0.6, l, min(s * 1.2, 0.4))
    return [round(r2, 4), round(g2, 4), round(b2, 4)] + list(color[3:])


COLOUR_FIELDS = ("color", "topColor", "startColor", "endColor", "ambient", "skyTop", "skyBottom", "fogColor")


def recolour_cold(objects):
    """The ward's palette: every green-grey surface, light and haze moved to blue-grey."""
    for obj in _walk(objects):
        for c in obj.get("components", []):
            for field in COLOUR_FIELDS:
                v = c.get(field)
                if isinstance(v, list) and len(v) >= 3 and all(isinstance(x, (int, float)) for x in v):
                    c[field] = _cold(v)
    return objects


def _r(x):
    return round(x, 3)


def _shape(name, pos, size, color, layer, order=0, kind=None, lit=True):
    c = {"type": "ShapeRenderer", "size": [_r(size[0]), _r(size[1])], "color": color, "sortingLayerName": layer, "sortingOrder": order}
    if kind:
        c["shape"] = kind
    if not lit:
        c["lit"] = False
    return {"name": name, "transform": {"position": [_r(pos[0]), _r(pos[1]), 0]}, "components": [c]}


def depth(place, left, right, seed=1, ground=0.0):
    """Three layers behind the playfield, each drifting slower the farther it is: a skyline in the sky layer
    (drawn softened and deepest in the fog), the far buildings with a few lit windows, and nearer silhouettes
    (trees, posts, a fence). Each is wide enough that the stage's whole length never runs past its end."""
    p = PLACES[place]
    rnd = random.Random(seed)
    layers = []
    for name, factor, layer, build in (("Skyline", 0.95, "Sky", _skyline), ("Far Buildings", 0.8, "Far", _buildings),
                                       ("Near Silhouettes", 0.5, "Background", _near)):
        # The layer shows local x from the start to start + travel·(1 − factor), plus a screen's width.
        reach = (right - left) * (1 - factor)
        children = build(p, left - 12, left + reach + 14, ground - (1.5 if layer == "Background" else 0.0), rnd)
        layers.append({"name": name, "transform": {"position": [0, 0, 30 * factor]},
                       "components": [{"type": "ParallaxLayer", "factor": factor, "verticalFactor": min(0.95, factor + 0.1)}],
                       "children": children})
    return layers


def _skyline(p, x0, x1, ground, rnd):
    parts, x, i = [], x0, 0
    while x < x1:
        w = rnd.uniform(1.5, 4.0)
        h = rnd.uniform(3.0, 8.0)
        parts.append(_shape(f"Roof {i}", [x + w / 2, ground + h / 2 - 1, 0], [w, h], p["sky"], "Sky"))
        if rnd.random() < 0.3:
            parts.append(_shape(f"Chimney {i}", [x + w * 0.7, ground + h - 0.6, 0], [0.3, 1.2], p["sky"], "Sky"))
        if rnd.random() < 0.25:
            parts.append(_shape(f"Gable {i}", [x + w / 2, ground + h - 0.5, 0], [w, 1.4], p["sky"], "Sky", kind="Triangle"))
        x += w + rnd.uniform(-0.3, 0.8)
        i += 1
    return parts


def _buildings(p, x0, x1, ground, rnd):
    parts, x, i = [], x0, 0
    while x < x1:
        w = rnd.uniform(5.0, 10.0)
        h = rnd.uniform(5.0, 9.0)
        parts.append(_shape(f"Block {i}", [x + w / 2, ground + h / 2 - 1, 0], [w, h], p["far"], "Far"))
        # A few windows still lit, most of the building dark.
        for j in range(int(w / 1.4)):
            for k in range(int(h / 1.6)):
                if rnd.random() < 0.05:
                    parts.append(_shape(f"Window {i}.{j}.{k}", [x + 0.8 + j * 1.4, ground + 0.5 + k * 1.6, 0], [0.24, 0.34],
                                        [round(c * 0.55, 3) for c in p["window"][:3]] + [1], "Far", order=1, lit=False))
        x += w + rnd.uniform(1.0, 3.0)
        i += 1
    return parts


def _near(p, x0, x1, ground, rnd):
    parts, x, i = [], x0, 0
    c = p["mid"]
    parts.append(_shape("Fence", [(x0 + x1) / 2, ground + 0.9, 0], [x1 - x0, 0.08], c, "Background", order=-5))
    while x < x1:
        kind = rnd.random()
        if kind < 0.55:
            # A bare tree: a crooked trunk and a few ragged crowns.
            h = rnd.uniform(3.5, 6.0)
            parts.append(_shape(f"Trunk {i}", [x, ground + h / 2, 0], [0.22, h], c, "Background", order=-5))
            for k in range(3):
                parts.append(_shape(f"Crown {i}.{k}", [x + rnd.uniform(-0.9, 0.9), ground + h + rnd.uniform(-0.6, 0.5), 0],
                                    [rnd.uniform(1.2, 2.4), rnd.uniform(0.9, 1.6)], c, "Background", order=-5, kind="Ellipse"))
        else:
            h = rnd.uniform(3.0, 4.0)
            parts.append(_shape(f"Post {i}", [x, ground + h / 2, 0], [0.1, h], c, "Background", order=-5))
            parts.append(_shape(f"Post Lamp {i}", [x + 0.25, ground + h, 0], [0.5, 0.12], c, "Background", order=-5))
        x += rnd.uniform(3.0, 6.0)
        i += 1
    return parts


def sprite_depth(name, factor, children, z=None):
    """A parallax layer of drawn silhouettes (trees, posts, beams): children drift with the layer; a factor
    below zero is a layer nearer than the playfield, passing in front of it faster than the floor."""
    return {"name": name, "transform": {"position": [0, 0, 30 * factor if z is None else z]},
            "components": [{"type": "ParallaxLayer", "factor": factor, "verticalFactor": min(0.95, max(-0.5, factor + 0.1))}],
            "children": children}


def sprite_row(name, art, x0, x1, y, spacing, color, layer, order, seed=1, scales=(0.8, 1.2), anchor=(0.5, 0.0)):
    """One drawing repeated along a row at uneven spacing and size, every other one mirrored: an orchard's
    trees, a line of posts, the joists of a vault."""
    rnd = random.Random(seed)
    out, x, i = [], x0, 0
    while x < x1:
        s = round(rnd.uniform(*scales), 3)
        r = {"type": "SpriteRenderer", "sprite": {"path": "art/" + art, "pivot": list(anchor)}, "sortingLayerName": layer,
             "sortingOrder": order, "color": color}
        if i % 2:
            r["flipX"] = True
        out.append({"name": f"{name} {i}", "transform": {"position": [_r(x), _r(y), 0], "scale": [s, s, 1]}, "components": [r]})
        x += spacing * rnd.uniform(0.75, 1.25)
        i += 1
    return out
