#!/usr/bin/env python3
"""Writes the landing at the end of what is built so far: content/scenes/Stage05.json, a dark stair hall
that tells the player the story goes on. The stage that belongs here replaces it."""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "Stage05.json")

SOLID = [0.045, 0.05, 0.048, 1]
WALL = [0.1, 0.13, 0.11, 1]


def shape(name, pos, size, color, layer="Background", order=0, lit=True):
    c = {"type": "ShapeRenderer", "size": size, "color": color, "sortingLayerName": layer, "sortingOrder": order}
    if not lit:
        c["lit"] = False
    return {"name": name, "transform": {"position": pos}, "components": [c]}


def solid(name, pos, size, layer="Ground"):
    return {"name": name, "layer": layer, "transform": {"position": pos}, "components": [
        {"type": "ShapeRenderer", "size": size[:2], "color": SOLID, "sortingLayerName": "Default", "sortingOrder": 2},
        {"type": "BoxCollider", "size": size}]}


def main():
    objects = [
        {"prefab": "Managers", "components": [{"type": "GameManager", "chapterNumber": 2, "stageNumber": 5, "stageName": "Stage05"}]},
        {"prefab": "FadeCover"},
        {"name": "Look", "components": [
            {"type": "SceneLook", "ambient": [0.13, 0.17, 0.14, 1], "skyTop": [0.02, 0.03, 0.025, 1], "skyBottom": [0.08, 0.1, 0.09, 1],
             "fogColor": [0.4, 0.5, 0.43, 1], "fogDensity": 0.4}]},
        {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 2, -10]},
         "components": [{"type": "Camera", "orthographicSize": 5}, {"type": "CameraBrain"}]},
        {"name": "Follow Camera", "components": [
            {"type": "VirtualCamera", "priority": 10, "follow": {"ref": "Player", "component": "Transform"},
             "followOffset": [1.5, 2.2, -10], "damping": [0.5, 0.35], "lensOrthographicSize": 5}]},
        {"name": "Hall", "transform": {"position": [0, 0, 4]}, "children": [
            shape("Wall", [4, 3, 0], [30, 8], WALL),
            shape("Stair Shadow", [9, 2.5, 0], [4, 5], [0.03, 0.035, 0.032, 1], order=1),
        ]},
        solid("Floor", [4, -2.5, 0], [30, 5, 6]),
        solid("Left Wall", [-8.5, 4, 0], [1, 12, 6], layer="Wall"),
        solid("Right Wall", [12.5, 4, 0], [1, 12, 6], layer="Wall"),
        {"name": "Lamp", "transform": {"position": [3, 4, 0]}, "components": [
            {"type": "ShapeRenderer", "size": [1.2, 0.08], "color": [0.85, 1.0, 0.88, 1], "lit": False, "sortingLayerName": "Background", "sortingOrder": 6},
            {"type": "Light2D", "color": [0.72, 0.95, 0.78, 1], "intensity": 1.1, "pointLightInnerRadius": 0.4, "pointLightOuterRadius": 5.5},
            {"type": "LightFlicker", "baseIntensity": 1.1, "wobble": 0.2, "dropoutsPerSecond": 0.8, "dropoutSeconds": 0.1, "seed": 4}]},
        {"name": "Caption", "transform": {"position": [3, 2.6, 0]}, "components": [
            {"type": "WorldText", "text": "The way goes on from here.", "size": 0.32, "color": [0.65, 0.75, 0.66, 0.9],
             "sortingLayerName": "Foreground", "sortingOrder": 5}]},
        {"name": "Caption Chapter", "transform": {"position": [3, 2.1, 0]}, "components": [
            {"type": "WorldText", "text": "To be continued", "size": 0.2, "color": [0.5, 0.6, 0.52, 0.8],
             "sortingLayerName": "Foreground", "sortingOrder": 5}]},
        {"prefab": "Player", "transform": {"position": [-5, 0, 0]}, "components": [
            {"type": "PlayerDeadByTrigger", "OnDeadTriggeredByObject": [
                {"target": "Managers", "component": "GameManager", "method": "ReloadFromCheckpoint", "arg": 2.0},
                {"target": "Fade Cover", "component": "ScreenTransition", "method": "Transition"}]}]},
        {"name": "Sounds", "components": [
            {"type": "AudioSource", "clip": "sounds/ambience_hum.wav", "outputAudioMixerGroup": "Ambience", "loop": True, "playOnAwake": True, "volume": 0.35, "pitch": 0.7}]},
    ]
    with open(OUT, "w") as f:
        json.dump({"objects": objects}, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
