"""Shared pieces for the stage generators: drawn shapes, solid level geometry, and the standard hooks."""


def shape(name, pos, size, color, layer="Background", order=0, kind=None, rot=None, lit=True):
    c = {"type": "ShapeRenderer", "size": size, "color": color, "sortingLayerName": layer, "sortingOrder": order}
    if kind:
        c["shape"] = kind
    if not lit:
        c["lit"] = False
    t = {"position": pos}
    if rot is not None:
        t["rotation"] = [0, 0, rot]
    return {"name": name, "transform": t, "components": [c]}


def solid(name, pos, size, color, rot=None, layer="Ground", order=2):
    """Level geometry: drawn and collided with."""
    t = {"position": pos}
    if rot is not None:
        t["rotation"] = [0, 0, rot]
    return {"name": name, "layer": layer, "transform": t, "components": [
        {"type": "ShapeRenderer", "size": size[:2], "color": color, "sortingLayerName": "Default", "sortingOrder": order},
        {"type": "BoxCollider", "size": size},
    ]}


def block(name, left, right, top, color, bottom=-0.5, layer="Ground"):
    return solid(name, [round((left + right) / 2, 3), round((top + bottom) / 2, 3), 0], [round(right - left, 3), round(top - bottom, 3), 4],
                 color, layer=layer)


def death_hooks(wait):
    """What a death does in a stage: the respawn decision once the cover is dark, and the cover itself."""
    return [
        {"target": "Managers", "component": "GameManager", "method": "ReloadFromCheckpoint", "arg": wait},
        {"target": "Fade Cover", "component": "ScreenTransition", "method": "Transition"},
    ]


def checkpoint(name, x, y, width, kind="NormalCheckpoint", disable_after=False, height=2.4):
    return {"prefab": "Checkpoint", "name": name, "transform": {"position": [x, y, 0]}, "components": [
        {"type": "BoxCollider", "center": [0, height / 2, 0], "size": [width, height, 4]},
        {"type": "SaveCheckpointTrigger", "checkpointType": kind, "isDisableAfter": disable_after}]}


def sound(name, clip, volume=1.0, loop=False, play=False, group="Effects", pitch=None):
    c = {"type": "AudioSource", "clip": clip, "outputAudioMixerGroup": group, "playOnAwake": play, "volume": volume}
    if loop:
        c["loop"] = True
    if pitch is not None:
        c["pitch"] = pitch
    return {"name": name, "components": [c]}


def call(target, component, method, arg=None):
    c = {"target": target, "component": component, "method": method}
    if arg is not None:
        c["arg"] = arg
    return c


def stage_exit(x, y=1.2, delay=0.8, video=None):
    """The far end: the player is held, a cutscene may play (a long press skips it), the cover comes in and
    the next stage in the build loads. A stage with a video has a video panel (see video_panel)."""
    exit_ = {"type": "TriggerNextScene", "delayNextScene": delay,
             "canvasScreenTransition": {"ref": "Fade Cover", "component": "ScreenTransition"}}
    if video:
        exit_["videoPanel"] = {"ref": "Video Panel"}
        exit_["videoClip"] = video
    return {"name": "Stage Exit", "layer": "Trigger", "transform": {"position": [x, y, 0]}, "components": [
        {"type": "BoxCollider", "isTrigger": True, "size": [1.2, 2.4, 4]}, exit_]}


def door_exit(x, y=1.2, delay=0.8, kind="Interact"):
    """A door at the far end: standing in it, the player opens it with Interact (or by pushing up)."""
    return {"name": "Stage Exit", "layer": "Trigger", "transform": {"position": [x, y, 0]}, "components": [
        {"type": "BoxCollider", "isTrigger": True, "size": [1.6, 2.4, 4]},
        {"type": "TriggerNextSceneByPress", "inputTriggerType": kind, "delayNextScene": delay, "isLockPlayer": False,
         "canvasScreenTransition": {"ref": "Fade Cover", "component": "ScreenTransition"},
         "onChangeSceneEvent": [call("Player", "PlayerBaseState", "SetPlayerLock", True)]}]}


def video_panel():
    """The full-screen panel cutscenes play on; hidden until one starts."""
    return {"prefab": "VideoPanel"}


def stage_frame(look, start_x, follow_offset=(1.5, 2.5), lens=5, managers=None, threat=None, threat_range=(16, 8)):
    """What every stage opens with: the managers (with this stage's identity), the fade cover, the look of
    the place and a camera that follows the player (the ground a quarter up the frame), keeping a threat in
    frame while it is near."""
    follow = {"type": "VirtualCamera", "priority": 10, "follow": {"ref": "Player", "component": "Transform"},
              "followOffset": [follow_offset[0], follow_offset[1], -10], "damping": [0.5, 0.35], "lensOrthographicSize": lens}
    if threat:
        follow.update({"threat": {"ref": threat, "component": "Transform"}, "threatWeight": 0.3, "threatRange": list(threat_range)})
    return [
        {"prefab": "Managers", **({"components": [dict({"type": "GameManager"}, **managers)]} if managers else {})},
        {"prefab": "FadeCover"},
        {"name": "Look", "components": [dict({"type": "SceneLook"}, **look)]},
        {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [start_x, 2, -10]},
         "components": [{"type": "Camera", "orthographicSize": 5}, {"type": "CameraBrain"}]},
        {"name": "Follow Camera", "components": [follow]},
    ]


def pause_menu():
    """The pause menu with its settings sub-panel; placed last so it finds the stage's managers and player."""
    return {"prefab": "PauseMenu"}


# ---- memories ----------------------------------------------------------------------------------------

MEMORY_GOLD = [1.0, 0.86, 0.6, 1]


def memory(memory_id, x, clip, dialogue, handler="Dialogue Canvas/Dialogue Box", y=0.0, walk_speed=1.4, delay=1.0):
    """A memory on the floor at the far left of a stage, where the player comes only by turning back: a glowing
    shard with a soft light, drifting motes and a hum. Walking in (leftwards) collects it: the figure walks up,
    kneels and lifts it, the light flares, its clip plays on the video panel (a long press skips it), the
    figure is left reeling and a few lines close it. The store reads the memory file, so a memory collected in
    this playthrough starts hidden. Needs the stage's video panel and dialogue box."""
    name = "Memory"
    # The shard lies this far left of the volume's centre. The walk stops 0.5 short of its point, so the point
    # sits just past the shard and the kneeling hands (0.46 ahead of the hips) close round it.
    glow_x = -0.6
    walk_to = glow_x - 0.05
    return [
        {"name": "Memory Store", "components": [{"type": "MemorySaveLoad"}]},
        {"name": name, "layer": "Trigger", "transform": {"position": [x, y, 0]}, "components": [
            {"type": "BoxCollider", "isTrigger": True, "center": [0, 1.2, 0], "size": [1.0, 2.4, 4]},
            {"type": "TriggerMemory", "id": memory_id, "pointWalkTo": {"ref": name + "/Walk To"}, "walkSpeed": walk_speed,
             "delayCutscene": delay, "videoPanel": {"ref": "Video Panel"}, "videoClip": clip,
             "TransitionSkipPanel": {"ref": "Memory Transition"},
             "handler": {"ref": handler, "component": "DialogueHandler"}, "dialogue": dialogue,
             "memory": {"ref": name + "/Shard"}, "lightEffect": {"ref": name + "/Flare"},
             "sfxMemory": {"ref": name + "/Chime", "component": "AudioSource"},
             "sfxWalk": {"ref": name + "/Footsteps", "component": "AudioSource"},
             "isTriggerOnce": True, "memoryAnim": "pick memory"},
        ], "children": [
            {"name": "Walk To", "transform": {"position": [walk_to, 0, 0]}},
            {"name": "Shard", "transform": {"position": [glow_x, 0.16, -0.05]}, "components": [
                {"type": "Light2D", "color": MEMORY_GOLD, "intensity": 1.1, "pointLightInnerRadius": 0.15, "pointLightOuterRadius": 2.6},
                {"type": "LightFlicker", "baseIntensity": 1.1, "wobble": 0.18, "dropoutsPerSecond": 0, "dropoutSeconds": 0.1, "seed": 41},
                {"type": "AudioSource", "clip": "sounds/memory_hum.wav", "outputAudioMixerGroup": "Effects", "loop": True,
                 "playOnAwake": True, "volume": 0.35},
            ], "children": [
                shape("Halo", [0, 0, 0], [0.7, 0.7], [1.0, 0.85, 0.55, 0.22], layer="Foreground", order=1, kind="Ellipse", lit=False),
                shape("Core", [0, 0, 0], [0.2, 0.28], [1.0, 0.95, 0.8, 1], layer="Foreground", order=2, kind="Ellipse", lit=False),
                shape("Glint", [0.03, 0.05, 0], [0.06, 0.08], [1, 1, 1, 1], layer="Foreground", order=3, kind="Ellipse", lit=False),
                {"name": "Motes", "components": [
                    {"type": "ParticleSystem", "rateOverTime": 5, "startLifetime": 2.2, "startSpeed": 0.25, "startSize": 0.035,
                     "shapeAngle": 25, "shapeRadius": 0.2, "gravityModifier": -0.05,
                     "startColor": [1.0, 0.9, 0.6, 0.9], "endColor": [1.0, 0.8, 0.5, 0], "lit": False,
                     "sortingLayerName": "Foreground", "sortingOrder": 4, "randomSeed": 43}]},
            ]},
            # The flare as the memory is lifted: a burst of light round the figure's hands.
            {"name": "Flare", "active": False, "transform": {"position": [glow_x + 0.2, 1.32, -0.05]}, "components": [
                {"type": "Light2D", "color": MEMORY_GOLD, "intensity": 3.2, "pointLightInnerRadius": 0.6, "pointLightOuterRadius": 6.5},
            ], "children": [
                shape("Bloom", [0, 0, 0], [2.8, 2.8], [1.0, 0.88, 0.6, 0.22], layer="Foreground", order=5, kind="Ellipse", lit=False),
                shape("Glow", [0, 0, 0], [1.3, 1.3], [1.0, 0.92, 0.7, 0.4], layer="Foreground", order=5, kind="Ellipse", lit=False),
                shape("Heart", [0, 0, 0], [0.45, 0.45], [1.0, 0.98, 0.9, 0.95], layer="Foreground", order=6, kind="Ellipse", lit=False),
                {"name": "Sparks", "components": [
                    {"type": "ParticleSystem", "rateOverTime": 70, "startLifetime": 1.0, "startSpeed": 1.8, "startSize": 0.06,
                     "shapeAngle": 180, "shapeRadius": 0.15, "startColor": [1.0, 0.95, 0.75, 1], "endColor": [1.0, 0.7, 0.4, 0],
                     "lit": False, "sortingLayerName": "Foreground", "sortingOrder": 7, "randomSeed": 47}]},
            ]},
            {"name": "Chime", "components": [
                {"type": "AudioSource", "clip": "sounds/memory_chime.wav", "outputAudioMixerGroup": "Effects", "playOnAwake": False, "volume": 0.8}]},
            {"name": "Footsteps", "components": [
                {"type": "AudioSource", "clip": "sounds/footsteps_walk.wav", "outputAudioMixerGroup": "Effects", "loop": True,
                 "playOnAwake": False, "volume": 0.5}]},
        ]},
        # Shown when the clip is skipped: black over the cut for a moment, then it takes itself away.
        {"name": "Memory Transition", "layer": "UI", "active": False, "components": [
            {"type": "Canvas", "sortingOrder": 95},
            {"type": "TimerEvent", "isActive": True, "timer": 1.2, "OnEvent": [
                call("Memory Transition", "TimerEvent", "ResetEvent"), call("Memory Transition", "TimerEvent", "ActivateEvent"),
                call("Memory Transition", "GameObject", "SetActive", False)]},
        ], "children": [
            {"name": "Black", "layer": "UI", "components": [
                {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                {"type": "Image", "color": [0, 0, 0, 1], "raycastTarget": False}]},
        ]},
    ]


# ---- the demo build ------------------------------------------------------------------------------------

DEMO_MENU = "Orvane_MainMenu"
DEMO_LIFE = "assets/DemoLife"
# Objects the demo leaves out of its stages: it keeps no progress, no checkpoints and no memories.
DEMO_LEAVES_OUT = {"Memory Store", "Memory", "Memory Transition"}


def _demo_deaths(node):
    """Every respawn-at-checkpoint call becomes a life lost and the stage started over (the icons count again)."""
    if isinstance(node, list):
        out = []
        for item in node:
            if isinstance(item, dict) and item.get("method") == "ReloadFromCheckpoint":
                out.append(call("Lives", "Life", "EventOnDead"))
                out.append(call("Managers", "GameManager", "ReloadScene", float(item.get("arg", 2.0))))
            else:
                out.append(_demo_deaths(item))
        return out
    if isinstance(node, dict):
        return {k: _demo_deaths(v) for k, v in node.items()}
    return node


def _demo_exit(node, scene):
    if isinstance(node, list):
        return [_demo_exit(item, scene) for item in node]
    if isinstance(node, dict):
        out = {k: _demo_exit(v, scene) for k, v in node.items()}
        if str(out.get("type", "")).startswith("TriggerNextScene"):
            out["specificScene"] = scene
        return out
    return node


def life_icon(i):
    """A candle for each life, along the top left."""
    return {"name": f"Life {i + 1}", "layer": "UI", "active": False, "components": [
        {"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1],
         "anchoredPosition": [48 + 62 * i, -40], "sizeDelta": [44, 86]}], "children": [
        {"name": "Glow", "layer": "UI", "components": [
            {"type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "anchoredPosition": [0, 0], "sizeDelta": [40, 40]},
            {"type": "Image", "color": [1.0, 0.78, 0.45, 0.25], "raycastTarget": False}]},
        {"name": "Flame", "layer": "UI", "components": [
            {"type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -10], "sizeDelta": [12, 20]},
            {"type": "Image", "color": [1.0, 0.86, 0.55, 1], "raycastTarget": False}]},
        {"name": "Candle", "layer": "UI", "components": [
            {"type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 0], "sizeDelta": [20, 52]},
            {"type": "Image", "color": [0.82, 0.8, 0.72, 1], "raycastTarget": False}]},
    ]}


def map_objects_of_type(map_name, object_type):
    """The names of a map's objects of one type, in the map's order."""
    import os
    import xml.etree.ElementTree as ET
    path = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "maps", map_name + ".tmx")
    return [o.get("name") for o in ET.parse(path).getroot().iter("object") if o.get("type") == object_type]


def demo_stage(objects, scene, stage_name, next_scene=None):
    """The demo's copy of a stage: three lives shown as candles, a death costing one and starting the stage
    over, the last one back to the demo's menu; no progress file, checkpoints or memories. The demo's last
    stage leads back to its menu."""
    out = []
    for o in objects:
        if o.get("name") in DEMO_LEAVES_OUT or o.get("prefab") == "Checkpoint":
            continue
        if "map" in o:
            # The copy shares the stage's map but places none of its checkpoints.
            skipped = map_objects_of_type(o["map"], "Checkpoint")
            if skipped:
                o = dict(o, leaveOut=skipped)
        if o.get("prefab") == "Managers":
            # Without the save manager: the demo writes nothing of the game's own progress.
            o = {"name": "Managers", "components": [
                {"type": "GameManager", "chapterNumber": 0, "stageNumber": 0, "stageName": scene,
                 "isLoadNormal": True, "waitTime": 2}]}
        if o.get("prefab") == "PauseMenu":
            # The pause menu's way out leads to the demo's own menu.
            o = dict(o, components=[{"type": "PauseMenu", "mainMenuSceneName": DEMO_MENU}])
        out.append(o)
    out = _demo_deaths(out)
    if next_scene:
        out = _demo_exit(out, next_scene)
    out.append({"name": "Lives", "layer": "UI", "components": [
        {"type": "Canvas", "sortingOrder": 40},
        {"type": "Life", "lifesUI": [{"ref": f"Lives/Life {i + 1}"} for i in range(3)]},
        {"type": "SetLastStage"},
    ], "children": [life_icon(i) for i in range(3)] + [
        {"name": "Stage Name", "layer": "UI", "components": [
            {"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [240, -58], "sizeDelta": [600, 50]},
            {"type": "Text", "text": "Demo - " + stage_name, "fontSize": 28, "color": [0.8, 0.82, 0.76, 0.8], "alignment": "MiddleLeft",
             "wrap": False, "raycastTarget": False}]},
    ]})
    return out


def write_scene(scene, objects):
    import json
    import os
    path = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "scenes", scene + ".json")
    with open(path, "w") as f:
        json.dump({"objects": objects}, f, indent=1)
        f.write("\n")
