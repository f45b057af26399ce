"""Set dressing for the stages: the props drawn under art/ (see tools/art/make_props.py) placed around the
play space. Nothing here collides or triggers: dressing only draws, so a stage's layout, its colliders and
its replays are the same with or without it."""

# Props stand on their drawing's bottom edge, hang from its top edge, or are placed by their middle.
# Props stand in the playfield, lit by the room's lights like the floor; what hangs on the wall (tiles,
# pictures, cobwebs) is part of the backdrop.
PIVOTS = {"bottom": [0.5, 0.0], "bottom_left": [0.0, 0.0], "top": [0.5, 1.0], "top_left": [0.0, 1.0], "top_right": [1.0, 1.0], "middle": None}


def prop(name, art, x, y, anchor="bottom", layer="Default", order=1, lit=True, flip=False, scale=None, color=None, rot=None):
    pivot = PIVOTS[anchor]
    sprite = "art/" + art if pivot is None else {"path": "art/" + art, "pivot": pivot}
    renderer = {"type": "SpriteRenderer", "sprite": sprite, "sortingLayerName": layer, "sortingOrder": order}
    if not lit:
        renderer["lit"] = False
    if flip:
        renderer["flipX"] = True
    if color is not None:
        renderer["color"] = color
    transform = {"position": [round(x, 3), round(y, 3), 0]}
    if scale is not None:
        transform["scale"] = [scale, scale, 1]
    if rot is not None:
        transform["rotation"] = [0, 0, rot]
    return {"name": name, "transform": transform, "components": [renderer]}


def glow(name, art, x, y, anchor="middle", layer="Default", order=2, color=None):
    """A drawing's glow layers alone ("#glow"), unlit, to lay over the same drawing drawn lit."""
    g = prop(name, art, x, y, anchor=anchor, layer=layer, order=order, lit=False, color=color)
    sprite = g["components"][0]["sprite"]
    if isinstance(sprite, dict):
        sprite["path"] += "#glow"
    else:
        g["components"][0]["sprite"] = sprite + "#glow"
    return g


def runs(name, art, x0, x1, y, length, order=1, layer="Default", anchor="top", color=None):
    """One long prop (pipes, cables) repeated end to end from x0 to x1, flipping every other piece so the
    repeat does not show."""
    out, x, i = [], x0, 0
    while x < x1 - 0.01:
        out.append(prop(f"{name} {i}", art, x + length / 2, y, anchor=anchor, layer=layer, order=order, flip=i % 2 == 1, color=color))
        x += length
        i += 1
    return out


def dressing(children):
    return {"name": "Set Dressing", "children": children}
