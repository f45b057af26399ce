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
