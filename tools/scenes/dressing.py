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


# The corridor: floor at 0, the wall's rail at 1.9, the ceiling's underside at 4.4.
def stage01():
    ceiling = 4.4
    c = []
    c += runs("Pipes West", "hospital/pipes.svg", -10.0, 32.0, ceiling + 0.05, 6.0)
    # Not over the landings: sagging cables at head height would read as the live wires do.
    c += runs("Cables East", "hospital/cables.svg", 77.5, 83.0, ceiling, 6.0, order=3)
    c += [
        prop("Reception Desk", "hospital/reception_desk.svg", -0.3, 0.0),
        prop("Wheelchair", "hospital/wheelchair.svg", -8.3, 0.0, flip=True),
        prop("Curtain", "hospital/curtain_rail.svg", 4.9, ceiling, anchor="top"),
        prop("Bed", "hospital/bed.svg", 11.0, 0.0),
        prop("Drip Stand", "hospital/iv_stand.svg", 12.6, 0.0, layer="Foreground", order=0),
        prop("Trolley", "hospital/trolley.svg", 19.6, 1.2),
        prop("Tiles Rail", "hospital/broken_tiles.svg", 6.2, 3.2, anchor="middle", layer="Background", order=1),
        prop("Tiles Platform", "hospital/broken_tiles.svg", 30.5, 2.9, anchor="middle", layer="Background", order=1, flip=True),
        prop("Tiles Stairwell", "hospital/broken_tiles.svg", 46.0, 3.1, anchor="middle", layer="Background", order=1),
        prop("Dead Tube", "hospital/tube_light_broken.svg", 17.0, ceiling, anchor="top", layer="Default", order=1),
        prop("Fallen Ceiling", "shared/debris.svg", 39.9, 0.0, layer="Default"),
        prop("Grit Pit West", "shared/debris_scatter.svg", 5.2, 0.0, layer="Default"),
        prop("Grit Pit East", "shared/debris_scatter.svg", 38.6, 0.0, layer="Default", flip=True),
        prop("Grit Panel", "shared/debris_scatter.svg", 28.4, 0.0, layer="Default"),
        prop("Cord Platform", "shared/hanging_cord.svg", 22.6, ceiling, anchor="top", layer="Default", order=1),
        prop("Cord Stairwell", "shared/hanging_cord.svg", 51.0, 8.2, anchor="top", layer="Default", order=1),
        prop("Cobweb West", "shared/cobweb.svg", -10.0, ceiling, anchor="top_left", layer="Background", order=4),
        prop("Cobweb East", "shared/cobweb_right.svg", 86.0, ceiling, anchor="top_right", layer="Background", order=4),
        prop("Cobweb Door", "shared/cobweb_right.svg", 80.0, 2.9, anchor="top_right", layer="Background", order=5, scale=0.6),
        prop("Motes Lamp 2", "shared/dust_motes.svg", 9.0, 2.2, anchor="middle", layer="Foreground", order=1, lit=False, color=[1, 1, 1, 0.55]),
        prop("Motes Lamp 6", "shared/dust_motes.svg", 42.0, 2.6, anchor="middle", layer="Foreground", order=1, lit=False, color=[1, 1, 1, 0.45]),
        # The stairwell's handrail up the three steps, the catwalk's guard rails either side of the shaft.
        prop("Stair Rail", "hospital/stair_rail.svg", 48.0, 3.3, anchor="bottom_left", layer="Default", order=0),
        prop("Catwalk Rail West", "hospital/catwalk_rail.svg", 57.0, 7.8, layer="Default", order=0),
        prop("Catwalk Rail East", "hospital/catwalk_rail.svg", 65.1, 7.8, layer="Default", order=0, flip=True),
        prop("Bed By Exit", "hospital/bed.svg", 73.8, 3.2, flip=True),
        prop("Drip Stand By Exit", "hospital/iv_stand.svg", 80.9, 0.0, layer="Foreground", order=0, flip=True),
        prop("Trolley By Exit", "hospital/trolley.svg", 76.2, 0.0, flip=True),
    ]
    return dressing(c)


# The ward: the ground floor at 0, the upper ward's floor at 4 (underside 3.6), the attic at 8; colder light.
COLD = [0.86, 0.92, 1.0, 1]
# Furniture standing back along the chase: thinned into the wall so the dark figures in front keep their edges.
BACK = [1, 1, 1, 0.5]


def stage02():
    c = []
    c += runs("Pipes Entrance", "hospital/pipes.svg", -10.0, 5.0, 3.6, 6.0, color=COLD)
    c += runs("Cables Ward", "hospital/cables.svg", 9.0, 33.0, 7.6, 6.0, color=COLD)
    c += runs("Pipes East", "hospital/pipes.svg", 46.0, 100.0, 4.0, 6.0, color=COLD)
    c += [
        prop("Curtain A", "hospital/curtain_rail.svg", 18.0, 3.6, anchor="top", color=COLD),
        prop("Drip Stand A", "hospital/iv_stand.svg", 13.9, 0.0, color=COLD),
        prop("Curtain B", "hospital/curtain_rail.svg", 24.4, 3.6, anchor="top", flip=True, color=COLD),
        prop("Drip Stand B", "hospital/iv_stand.svg", 28.6, 0.0, flip=True, color=COLD),
        prop("Curtain Upper", "hospital/curtain_rail.svg", 16.6, 7.6, anchor="top", color=COLD),
        prop("Wheelchair Upper", "hospital/wheelchair.svg", 11.0, 4.0, color=COLD),
        prop("Trolley Entrance", "hospital/trolley.svg", 0.6, 0.0, color=COLD),
        prop("Tiles Entrance", "hospital/broken_tiles.svg", -7.0, 2.75, anchor="middle", layer="Background", order=1, color=COLD),
        prop("Tiles East", "hospital/broken_tiles.svg", 63.0, 2.9, anchor="middle", layer="Background", order=1, flip=True, color=COLD),
        prop("Tiles Far East", "hospital/broken_tiles.svg", 82.0, 2.75, anchor="middle", layer="Background", order=1, color=COLD),
        prop("Dead Tube", "hospital/tube_light_broken.svg", 29.0, 3.6, anchor="top", layer="Default", order=1, flip=True, color=COLD),
        prop("Reception Desk", "hospital/reception_desk.svg", 90.5, 0.0, color=COLD),
        prop("Wheelchair East", "hospital/wheelchair.svg", 57.0, 0.0, flip=True, color=COLD),
        prop("Trolley East", "hospital/trolley.svg", 68.5, 0.0, color=COLD),
        prop("Bed East", "hospital/bed.svg", 78.0, 0.0, flip=True, color=COLD),
        prop("Rubble Partition", "shared/debris.svg", 34.3, 0.0, layer="Default"),
        prop("Grit Ladder", "shared/debris_scatter.svg", 42.6, 0.0, layer="Default"),
        prop("Grit Attic", "shared/debris_scatter.svg", 30.0, 8.0, layer="Default", flip=True),
        prop("Cord Attic West", "shared/hanging_cord.svg", 20.0, 11.0, anchor="top", layer="Default", order=1),
        prop("Cord Attic", "shared/hanging_cord.svg", 37.0, 11.0, anchor="top", layer="Default", order=1),
        prop("Cord East", "shared/hanging_cord.svg", 52.0, 4.0, anchor="top", layer="Default", order=1),
        prop("Cobweb Entrance", "shared/cobweb.svg", -10.0, 3.6, anchor="top_left", layer="Background", order=4),
        prop("Cobweb Attic", "shared/cobweb_right.svg", 46.0, 11.0, anchor="top_right", layer="Background", order=4),
        prop("Cobweb Exit", "shared/cobweb_right.svg", 100.0, 4.0, anchor="top_right", layer="Background", order=4),
        prop("Motes Upper", "shared/dust_motes.svg", 13.0, 6.0, anchor="middle", layer="Foreground", order=1, lit=False, color=[0.9, 0.95, 1, 0.5]),
    ]
    return dressing(c)


# The house: the hall's floor at 0, the cornice at 6.4; warm wood and cloth going black.
def stage03():
    ceiling = 6.35
    c = [
        # The porch: a chair left out to rot, webs under the roof, grit by the landing's edge.
        prop("Porch Chair", "house/armchair.svg", -9.4, 0.0, flip=True),
        prop("Cobweb Porch Post", "shared/cobweb.svg", -5.85, ceiling, anchor="top_left", layer="Background", order=4, scale=0.7),
        prop("Cobweb Porch Wall", "shared/cobweb_right.svg", 13.0, ceiling, anchor="top_right", layer="Background", order=4),
        prop("Grit Porch", "shared/debris_scatter.svg", 7.4, 0.0),
        prop("Cobweb Hall", "shared/cobweb.svg", 14.2, ceiling, anchor="top_left", layer="Background", order=4),
        prop("Dresser", "house/dresser.svg", 26.4, 0.0),
        prop("Rug Hall", "house/rug.svg", 20.0, 0.0, layer="Background"),
        prop("Portrait Clock", "house/portrait_woman.svg", 44.8, 3.6, anchor="middle", layer="Background", order=4),
        prop("Grandfather Clock", "house/grandfather_clock.svg", 50.6, 0.0),
        # Along the chase the furniture stands back in the fog, so Granny and the runner read against it.
        prop("Armchair", "house/armchair.svg", 60.5, 0.0, layer="Background", order=3, color=BACK),
        prop("Curtains", "house/curtains.svg", 63.0, 5.5, anchor="top"),
        prop("Rug Chase", "house/rug.svg", 61.5, 0.0, layer="Background", flip=True),
        prop("Bookcase", "house/bookcase.svg", 70.5, 0.0, layer="Background", order=3, color=BACK),
        prop("Photo", "house/frame_square.svg", 79.0, 3.0, anchor="middle", layer="Background", order=4),
        prop("Stair Rail", "house/stair_rail.svg", 90.5, 0.0, layer="Background", order=3, color=BACK),
        prop("Side Table End", "house/side_table.svg", 100.5, 0.0, flip=True, layer="Background", order=3, color=BACK),
        prop("Portrait End", "house/portrait_man.svg", 103.0, 3.4, anchor="middle", layer="Background", order=4),
        prop("Cord Hall", "shared/hanging_cord.svg", 40.0, ceiling, anchor="top", layer="Default", order=1),
        prop("Cord End", "shared/hanging_cord.svg", 97.0, ceiling, anchor="top", layer="Default", order=1),
        prop("Cobweb Chase", "shared/cobweb_right.svg", 79.9, ceiling, anchor="top_right", layer="Background", order=4, scale=0.8),
        prop("Cobweb End", "shared/cobweb_right.svg", 110.0, ceiling, anchor="top_right", layer="Background", order=4),
        prop("Grit Hall", "shared/debris_scatter.svg", 33.0, 0.0, layer="Default"),
        prop("Grit Chase", "shared/debris_scatter.svg", 67.0, 0.0, layer="Default", flip=True),
        prop("Motes Hall", "shared/dust_motes.svg", 27.0, 3.4, anchor="middle", layer="Foreground", order=1, lit=False, color=[1, 0.9, 0.75, 0.5]),
        prop("Motes End", "shared/dust_motes.svg", 95.0, 3.4, anchor="middle", layer="Foreground", order=1, lit=False, color=[1, 0.9, 0.75, 0.45]),
    ]
    # The window behind the curtains: moonlight on glass, no way out.
    c.append({"name": "Curtained Window", "transform": {"position": [63.0, 3.6, 0]}, "children": [
        {"name": "Glass", "components": [{"type": "ShapeRenderer", "size": [1.5, 2.2], "color": [0.16, 0.18, 0.24, 1], "lit": False, "sortingLayerName": "Background", "sortingOrder": 2}]},
        {"name": "Mullion", "components": [{"type": "ShapeRenderer", "size": [0.06, 2.2], "color": [0.07, 0.045, 0.03, 1], "sortingLayerName": "Background", "sortingOrder": 3}]},
        {"name": "Transom", "components": [{"type": "ShapeRenderer", "size": [1.5, 0.06], "color": [0.07, 0.045, 0.03, 1], "sortingLayerName": "Background", "sortingOrder": 3}]},
    ]})
    return dressing(c)
