#!/usr/bin/env python3
"""Moves a stage's layout out of its scene file into a Tiled map: python3 tools/scenes/scene_to_map.py NAME [SCENE.json].

The plain level objects of content/scenes/NAME.json (drawn shapes, solids, single-component props and lights,
parallax layers of them, layout prefabs) become objects of content/maps/NAME.tmx, in the same order, and the
scene keeps everything else with one {"map": "NAME"} entry where the first of them was. Every field the map's
own rules do not give is written as a "Component.field" property, so the scene reads to the same objects.
Prints the names it moved (one a line) to stdout; the stage's generator then stops writing them.
Export the map after: QT_QPA_PLATFORM=offscreen tiled --export-map json content/maps/NAME.tmx content/maps/NAME.tmj"""
import json
import math
import os
import sys
from xml.sax.saxutils import quoteattr

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, "..", "..", "content")
PPU = 32
TILE = 32
PHYSICS = {"Ground", "Wall"}
# Prefabs that are layout: placed, never wired to the stage's logic.
LAYOUT_PREFABS = {"Ladder", "KillTrigger"}
# Components a map object may carry alone, as an object of that type.
TYPED = {"Light2D", "ParticleSystem", "SpriteRenderer"}
SR_DEFAULTS = {"sortingLayerName": "Default", "sortingOrder": 0, "color": [0, 0, 0, 1]}


def has_refs(node):
    if isinstance(node, dict):
        return "ref" in node or "target" in node or any(has_refs(v) for v in node.values())
    if isinstance(node, list):
        return any(has_refs(v) for v in node)
    return False


def transform_ok(o):
    t = o.get("transform", {})
    if set(t) - {"position", "rotation"}:
        return False
    r = t.get("rotation")
    return r is None or (r[0] == 0 and r[1] == 0)


def classify(o):
    """What map object this scene object can be, or None."""
    if set(o) - {"name", "layer", "transform", "components", "prefab", "active"} or not o.get("name") or has_refs(o):
        return None
    if not transform_ok(o) or "position" not in o.get("transform", {}):
        return None
    comps = o.get("components", [])
    if o.get("prefab"):
        return "prefab" if o["prefab"] in LAYOUT_PREFABS and "layer" not in o else None
    types = [c["type"] for c in comps]
    if any(set(c) - {"type"} and "enabled" in c for c in comps):
        return None
    if types == ["ShapeRenderer"] and "size" in comps[0] and "layer" not in o:
        return "shape"
    if types == ["ShapeRenderer", "BoxCollider"] and o.get("layer") in PHYSICS and "size" in comps[0]:
        box = comps[1]
        if set(box) == {"type", "size"} and box["size"][:2] == comps[0]["size"] and comps[0].get("shape") in (None, "Rectangle"):
            return "solid"
        return None
    if len(types) == 1 and types[0] in TYPED and "layer" not in o:
        return "typed"
    return None


def holder_ok(o):
    comps = o.get("components", [])
    if set(o) - {"name", "transform", "components", "children"} or len(comps) != 1 or comps[0]["type"] != "ParallaxLayer":
        return False
    if set(comps[0]) - {"type", "factor", "verticalFactor"}:
        return False
    # A layer that moves with the world is no parallax layer in the editor, and would lose its holder.
    if comps[0].get("factor", 0) == 0 and comps[0].get("verticalFactor", 0) == 0:
        return False
    pos = o.get("transform", {}).get("position", [0, 0, 0])
    if set(o.get("transform", {})) - {"position"} or pos[0] != 0 or pos[1] != 0:
        return False
    return all(classify(c) in ("shape", "typed") for c in o.get("children", []))


def prop(name, value):
    if isinstance(value, bool):
        return (name, "bool", "true" if value else "false")
    if isinstance(value, int):
        return (name, "int", str(value))
    if isinstance(value, float):
        return (name, "float", num(value))
    if isinstance(value, str):
        return (name, None, value)
    if name.endswith(".color") and isinstance(value, list) and len(value) == 4 and all(abs(v * 255 - round(v * 255)) < 1e-9 for v in value):
        r, g, b, a = (int(round(v * 255)) for v in value)
        return (name, "color", f"#{a:02x}{r:02x}{g:02x}{b:02x}")
    return (name, None, json.dumps(value))


def num(v):
    v = round(float(v), 6)
    if v == int(v):
        return str(int(v))
    return repr(v)


class Converter:
    def __init__(self):
        self.layers = []  # (key, attrs, props, objects)
        self.next_id = 1
        self.extent = [math.inf, math.inf, -math.inf, -math.inf]

    def layer_for(self, key, name, attrs, props):
        if not self.layers or self.layers[-1][0] != key:
            self.layers.append((key, name, attrs, props, []))
        return self.layers[-1][4]

    def see(self, x0, y0, x1, y1):
        e = self.extent
        e[0], e[1], e[2], e[3] = min(e[0], x0), min(e[1], y0), max(e[2], x1), max(e[3], y1)

    def entry(self, o, kind, holder_z=None):
        """A map object as (world centre, size, rotation, type, shape, props, visible, layer key parts)."""
        t = o["transform"]
        pos = t["position"]
        rot = (t.get("rotation") or [0, 0, 0])[2]
        props = []
        visible = o.get("active", True)
        z = pos[2] if len(pos) > 2 else 0
        key = {}
        if kind in ("shape", "solid"):
            sr = dict(o["components"][0])
            size = sr.pop("size")
            sr.pop("type")
            key["sortingLayerName"] = sr.pop("sortingLayerName", SR_DEFAULTS["sortingLayerName"])
            key["sortingOrder"] = sr.pop("sortingOrder", SR_DEFAULTS["sortingOrder"])
            shape = sr.pop("shape", None)
            ellipse = shape == "Ellipse"
            if shape and not ellipse:
                props.append(prop("ShapeRenderer.shape", shape))
            props.append(prop("ShapeRenderer.color", sr.pop("color", SR_DEFAULTS["color"])))
            for k, v in sr.items():
                props.append(prop("ShapeRenderer." + k, v))
            if kind == "solid":
                key["physics"] = o["layer"]
                key["depth"] = o["components"][1]["size"][2]
            elif "layer" in o:
                props.append(prop("layer", o["layer"]))
            typ, w, h = "", size[0], size[1]
        else:
            ellipse = False
            w = h = 0
            if kind == "prefab":
                typ = o["prefab"]
            else:
                typ = o["components"][0]["type"]
            for c in o.get("components", []):
                for k, v in c.items():
                    if k != "type":
                        props.append(prop(c["type"] + "." + k, v))
        if holder_z is None:
            key["z"] = z
        elif z != 0:
            props.append(prop("z", z))
        return dict(name=o["name"], x=pos[0], y=pos[1], w=w, h=h, rot=rot, type=typ, ellipse=ellipse,
                    props=props, visible=visible, key=key)

    def add(self, o, kind):
        e = self.entry(o, kind)
        k = e["key"]
        if "physics" in k:
            name, props = k["physics"], [("depth", "float", num(k["depth"]))]
        elif kind in ("typed", "prefab"):
            name, props = "Things", []
        else:
            name, props = f"{k['sortingLayerName']} {k['sortingOrder']}", []
        if "sortingLayerName" in k:
            props = props + [("sortingLayerName", None, k["sortingLayerName"]), ("sortingOrder", "int", str(k["sortingOrder"]))]
        if k.get("z"):
            props.append(("z", "float", num(k["z"])))
        key = (kind == "solid", kind in ("typed", "prefab"), tuple(sorted(k.items())))
        self.layer_for(key, name, "", props).append(e)
        self.span(e)

    def add_holder(self, o):
        comp = o["components"][0]
        z = o.get("transform", {}).get("position", [0, 0, 0])[2]
        px, py = 1 - comp.get("factor", 0), 1 - comp.get("verticalFactor", 0)
        attrs = f' parallaxx="{num(px)}" parallaxy="{num(py)}"'
        entries = [self.entry(c, classify(c), holder_z=z) for c in o["children"]]
        # A drawing order every shape of the layer shares is the layer's; another is the object's own.
        sorts = {(e["key"]["sortingLayerName"], e["key"]["sortingOrder"]) for e in entries if "sortingLayerName" in e["key"]}
        props = [("z", "float", num(z))] if z else []
        if len(sorts) == 1:
            layer, order = sorts.pop()
            props += [("sortingLayerName", None, layer), ("sortingOrder", "int", str(order))]
        objs = self.layer_for(("holder", o["name"]), o["name"], attrs, props)
        for e in entries:
            k = e["key"]
            if "sortingLayerName" in k and not (len(props) > 1 and props[-2][2] == k["sortingLayerName"] and props[-1][2] == str(k["sortingOrder"])):
                e["props"] = [("ShapeRenderer.sortingLayerName", None, k["sortingLayerName"]),
                              ("ShapeRenderer.sortingOrder", "int", str(k["sortingOrder"]))] + e["props"]
            objs.append(e)
            self.span(e)

    def span(self, e):
        r = math.radians(e["rot"])
        hw = (abs(math.cos(r)) * e["w"] + abs(math.sin(r)) * e["h"]) / 2
        hh = (abs(math.sin(r)) * e["w"] + abs(math.cos(r)) * e["h"]) / 2
        self.see(e["x"] - hw, e["y"] - hh, e["x"] + hw, e["y"] + hh)

    def xml(self):
        ox = math.floor(self.extent[0]) - 2
        oy = math.floor(self.extent[1]) - 2
        width = int(math.ceil((self.extent[2] + 2 - ox)))
        height = int(math.ceil((self.extent[3] + 2 - oy)))
        hpx = height * TILE
        nl = len(self.layers)
        count = sum(len(l[4]) for l in self.layers)
        out = ['<?xml version="1.0" encoding="UTF-8"?>',
               f'<map version="1.8" tiledversion="1.8.2" orientation="orthogonal" renderorder="right-down" width="{width}" height="{height}" '
               f'tilewidth="{TILE}" tileheight="{TILE}" infinite="0" nextlayerid="{nl + 1}" nextobjectid="{count + 1}">',
               " <properties>",
               f'  <property name="originX" type="float" value="{num(ox)}"/>',
               f'  <property name="originY" type="float" value="{num(oy)}"/>',
               f'  <property name="pixelsPerUnit" type="float" value="{PPU}"/>',
               " </properties>"]
        oid = 1
        for i, (_, name, attrs, props, objs) in enumerate(self.layers):
            out.append(f' <objectgroup id="{i + 1}" name={quoteattr(name)}{attrs}>')
            out += props_xml(props, "  ")
            for e in objs:
                cx, cy = (e["x"] - ox) * PPU, hpx - (e["y"] - oy) * PPU
                w, h = e["w"] * PPU, e["h"] * PPU
                tr = -e["rot"]
                r = math.radians(tr)
                c, s = math.cos(r), math.sin(r)
                x = cx - (c * w / 2 - s * h / 2)
                y = cy - (s * w / 2 + c * h / 2)
                a = f'  <object id="{oid}" name={quoteattr(e["name"])}'
                if e["type"]:
                    a += f' type={quoteattr(e["type"])}'
                a += f' x="{num(x)}" y="{num(y)}"'
                if w or h:
                    a += f' width="{num(w)}" height="{num(h)}"'
                if tr:
                    a += f' rotation="{num(tr)}"'
                if not e["visible"]:
                    a += ' visible="0"'
                inner = props_xml(e["props"], "   ")
                if e["ellipse"]:
                    inner.append("   <ellipse/>")
                elif not (w or h):
                    inner.append("   <point/>")
                if inner:
                    out.append(a + ">")
                    out += inner
                    out.append("  </object>")
                else:
                    out.append(a + "/>")
                oid += 1
            out.append(" </objectgroup>")
        out.append("</map>")
        return "\n".join(out) + "\n"


def props_xml(props, ind):
    if not props:
        return []
    out = [ind + "<properties>"]
    for name, typ, value in props:
        t = f' type="{typ}"' if typ else ""
        if "\n" in value:
            out.append(f"{ind} <property name={quoteattr(name)}{t}>{value}</property>")
        else:
            out.append(f"{ind} <property name={quoteattr(name)}{t} value={quoteattr(value)}/>")
    out.append(ind + "</properties>")
    return out


def main(scene, path=None):
    path = path or os.path.join(CONTENT, "scenes", scene + ".json")
    with open(path) as f:
        data = json.load(f)
    conv = Converter()
    kept, moved = [], []
    for o in data["objects"]:
        kind = classify(o)
        if kind:
            conv.add(o, kind)
        elif "children" in o and holder_ok(o):
            conv.add_holder(o)
        else:
            kept.append(o)
            continue
        if not moved:
            kept.append({"map": scene})
        moved.append(o["name"])
    with open(os.path.join(CONTENT, "maps", scene + ".tmx"), "w") as f:
        f.write(conv.xml())
    for n in moved:
        print(n)


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2] if len(sys.argv) > 2 else None)
