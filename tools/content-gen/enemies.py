#!/usr/bin/env python3
"""Writes the melee enemy templates, their stats and their animator graphs under content/.

The five melee variants share one body plan; only colours, stats, the attack clip and the helmet differ, so they are
written from one description here instead of by hand. Run from the repository root: python3 tools/content-gen/enemies.py
"""
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), '..', '..', 'content')
ENEMY_LAYER = 12
ENEMY_LAYER_MASK = 1 << ENEMY_LAYER


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, 'w') as f:
        json.dump(data, f, indent=2)
        f.write('\n')


def mat(color, unlit=False):
    m = {"$type": "Material", "color": color}
    if unlit:
        m["unlit"] = True
    return m


def mesh(name, primitive, size, center, material, oid=None, active=True):
    o = {"name": name, "components": [{"$type": "MeshRenderer", "primitive": primitive,
                                        "size": dict(zip("xyz", size)), "center": dict(zip("xyz", center)),
                                        "material": material}]}
    if oid:
        o["id"] = oid
    if not active:
        o["active"] = False
    return o


def v(x, y, z):
    return {"x": x, "y": y, "z": z}


def face(body_color, dark):
    """Eyes that look along +Z (the model's facing), pupils pushed forward, and a toothy mouth."""
    white = mat("#FFFFFF", True)
    pupil = mat("#16161E", True)
    return [
        mesh("EyeLeft", "Sphere", (0.24, 0.28, 0.12), (-0.17, 0.66, 0.38), white),
        mesh("EyeRight", "Sphere", (0.24, 0.28, 0.12), (0.17, 0.66, 0.38), white),
        mesh("PupilLeft", "Sphere", (0.11, 0.14, 0.06), (-0.17, 0.65, 0.45), pupil),
        mesh("PupilRight", "Sphere", (0.11, 0.14, 0.06), (0.17, 0.65, 0.45), pupil),
        mesh("Mouth", "Box", (0.34, 0.07, 0.05), (0, 0.42, 0.43), mat(dark, True)),
        mesh("Tooth", "Box", (0.07, 0.07, 0.05), (0.08, 0.38, 0.44), white),
    ]


VARIANTS = {
    "SimpleMinion": dict(file="SimpleMinion", body="#5DBB47", dark="#2E5E22", type=0, stats="SimpleMinion", attack="Bite"),
    "SimpleMinion (Blue)": dict(file="SimpleMinionBlue", body="#4C86D8", dark="#22406B", type=0, stats="SimpleMinion", attack="Bite"),
    "SimpleMinion (LightPink)": dict(file="SimpleMinionLightPink", body="#EE9CC8", dark="#7A3A5E", type=0, stats="SimpleMinion", attack="Bite"),
    "DashMinion": dict(file="DashMinion", body="#E8832F", dark="#6E3710", type=0, stats="DashMinion", attack="Dash"),
    "HelmetMinion": dict(file="HelmetMinion", body="#9B6BD0", dark="#46286A", type=3, stats="HelmetMinion", attack="Bite", helmet=True),
}


def template(name, d):
    body = mat(d["body"])
    dark = d["dark"]
    telegraph = mat("#E53935", True)
    visual_children = [
        mesh("Body", "Sphere", (0.95, 0.85, 0.95), (0, 0.5, 0), body, oid="bodyMesh"),
        mesh("FootLeft", "Sphere", (0.28, 0.16, 0.34), (-0.22, 0.08, 0.08), mat(dark)),
        mesh("FootRight", "Sphere", (0.28, 0.16, 0.34), (0.22, 0.08, 0.08), mat(dark)),
    ] + face(d["body"], dark) + [
        # The telegraph: a red mark over the head and a red patch where the lunge lands, shown by the attack clip
        # during the wind-up only.
        {"id": "telegraph", "name": "Telegraph", "active": False, "children": [
            mesh("Bang", "Box", (0.12, 0.34, 0.12), (0, 1.42, 0), telegraph),
            mesh("BangDot", "Sphere", (0.13, 0.13, 0.13), (0, 1.15, 0), telegraph),
            mesh("LungePatch", "Cylinder", (0.9, 0.02, 1.6), (0, 0.02, 1.3), mat("#E53935", True)),
        ]},
        {"id": "stunStars", "name": "StunStars", "active": False, "children": [
            mesh("Star1", "Sphere", (0.14, 0.14, 0.14), (0.3, 1.15, 0), mat("#FFD54A", True)),
            mesh("Star2", "Sphere", (0.14, 0.14, 0.14), (-0.3, 1.15, 0), mat("#FFD54A", True)),
            mesh("Star3", "Sphere", (0.14, 0.14, 0.14), (0, 1.2, 0.3), mat("#FFD54A", True)),
        ]},
    ]
    if d.get("helmet"):
        visual_children.append({"id": "helmet", "name": "Helmet",
                                "components": [{"$type": "BreakableObject", "maxHealth": 100, "notOnBehaviorManager": True,
                                                "model": "helmetModel"}],
                                "children": [{"id": "helmetModel", "name": "HelmetModel", "children": [
                                    mesh("Cap", "Sphere", (1.02, 0.6, 1.02), (0, 0.78, 0), mat("#9AA3AD")),
                                    mesh("Rim", "Cylinder", (1.1, 0.08, 1.1), (0, 0.74, 0), mat("#6E7781")),
                                    mesh("Spike", "Cylinder", (0.1, 0.3, 0.1), (0, 1.15, 0), mat("#6E7781")),
                                ]}]})
    half_top = {"id": "topHalf", "name": "TopHalf", "tag": "Ragdoll", "layer": 2, "active": False,
                "position": v(0, 0.7, 0),
                "components": [{"$type": "Rigidbody", "mass": 1, "drag": 0.5, "useGravity": True},
                               {"$type": "SphereCollider", "radius": 0.3}],
                "children": [mesh("TopShell", "Sphere", (0.95, 0.5, 0.95), (0, 0, 0), body)] + [
                    mesh("TopEyeLeft", "Sphere", (0.22, 0.24, 0.1), (-0.17, 0.0, 0.38), mat("#FFFFFF", True)),
                    mesh("TopEyeRight", "Sphere", (0.22, 0.24, 0.1), (0.17, 0.0, 0.38), mat("#FFFFFF", True)),
                ]}
    half_bottom = {"id": "bottomHalf", "name": "BottomHalf", "tag": "Ragdoll", "layer": 2, "active": False,
                   "position": v(0, 0.25, 0),
                   "components": [{"$type": "Rigidbody", "mass": 1, "drag": 0.5, "useGravity": True},
                                  {"$type": "SphereCollider", "radius": 0.25}],
                   "children": [mesh("BottomShell", "Sphere", (0.95, 0.45, 0.95), (0, 0, 0), body),
                                mesh("BottomCut", "Cylinder", (0.8, 0.03, 0.8), (0, 0.2, 0), mat(dark, True))]}
    melee = {"$type": "EnemyMelee", "type": d["type"], "stats": f"Data/Enemies/{d['stats']}",
             "colliders": "hitbox", "attackArea": "attackArea",
             "meleeStats": "Data/Enemies/MeleeStats", "hitboxCollider": "hitbox"}
    if d.get("helmet"):
        melee["helmet"] = "helmet"
    return {
        "id": "enemy", "name": name, "tag": "Enemy", "layer": ENEMY_LAYER,
        "components": [
            {"$type": "Rigidbody", "mass": 50, "drag": 4, "angularDrag": 0, "useGravity": False, "constraints": 112},
            {"$type": "CapsuleCollider", "radius": 0.35, "height": 1.1, "center": v(0, 0.55, 0)},
            {"$type": "NavMeshAgent", "speed": 2, "acceleration": 24, "radius": 0.4, "height": 1.2, "stoppingDistance": 0.1},
            {"$type": "MovementBase", "groundLayer": 2304, "collisionLayer": 1, "objectLayer": ENEMY_LAYER, "ignoreLayer": 2,
             "colliders": ["enemy"]},
            {"$type": "Animator", "graph": "Animators/Enemies/MeleeAI"},
            {"$type": "EnemyAnimator", "model": "model", "animator": "visual", "bodyCenter": "bodyCenter",
             "topModel": "topHalf", "bottomModel": "bottomHalf", "particlePivot": "particlePivot",
             "topDeathPivot": "topPivot", "bottomDeathPivot": "bottomPivot", "stunParticles": "stunStars"},
            melee,
        ],
        "children": [
            {"id": "hitbox", "name": "Hitbox", "layer": "Trigger",
             "components": [{"$type": "CapsuleCollider", "radius": 0.6, "height": 1.4, "center": v(0, 0.6, 0), "isTrigger": True},
                            {"$type": "ColliderContainer"}]},
            {"id": "model", "name": "Model", "children": [
                {"id": "visual", "name": "Visual",
                 "components": [{"$type": "Animator", "graph": f"Animators/Enemies/Minion{d['attack']}"},
                                {"$type": "EnemyMeleeController", "enemy": "enemy"}],
                 "children": visual_children},
                {"id": "attackArea", "name": "AttackArea", "layer": "Trigger", "active": False,
                 "components": [{"$type": "BoxCollider", "size": v(0.9, 0.9, 0.9), "center": v(0, 0.5, 0.75), "isTrigger": True},
                                {"$type": "DamageArea", "damageEffect": 3, "damage": 50, "ignoreEnemies": True}]},
                mesh("Shadow", "Cylinder", (0.9, 0.01, 0.9), (0, 0.01, 0), mat("#00000055", True)),
            ]},
            half_top, half_bottom,
            {"id": "topPivot", "name": "TopPivot", "position": v(0, 0.75, 0)},
            {"id": "bottomPivot", "name": "BottomPivot", "position": v(0, 0.25, 0)},
            {"id": "particlePivot", "name": "ParticlePivot", "position": v(0, 0.5, 0)},
            {"id": "bodyCenter", "name": "BodyCenter", "position": v(0, 0.5, 0)},
        ],
    }


def stats():
    common = {"$type": "EnemyTargetType", "lineOfSightLayer": 1, "lineOfSightRadius": 14, "shouldGrowSword": True,
              "shouldDropCoins": True, "shouldDropHearths": True, "fleeVelocity": 3.5, "wanderVelocity": 1.2,
              "attackVelocity": 3.0, "backwardVelocity": 1.5, "attackCooldown": 1.2, "knockbackForce": 350,
              "hitDelay": 0.35}
    write("Data/Enemies/SimpleMinion.asset.json", dict(common, maxHealth=200))
    write("Data/Enemies/DashMinion.asset.json", dict(common, maxHealth=200, attackVelocity=3.6, attackCooldown=1.6))
    write("Data/Enemies/HelmetMinion.asset.json", dict(common, maxHealth=200, attackVelocity=2.6))
    write("Data/Enemies/MeleeStats.asset.json", {"$type": "MeleeStats", "dashImpulse": 400, "spearImpulse": 550,
                                                  "dashDrag": 2, "spearDrag": 1.25})


def ai_graph():
    t = lambda p: {"parameter": p, "mode": "if"}
    write("Animators/Enemies/MeleeAI.animator.json", {
        "name": "MeleeAI",
        "parameters": [{"name": n, "type": "trigger"} for n in ("next", "flee", "moveBack", "stop")],
        "defaultState": "Spawn",
        "clips": [{"name": "Think", "length": 1, "loop": True}],
        "states": [
            {"name": "Spawn", "clip": "Think", "behaviours": [{"$type": "WaitBehavior", "duration": 0.5, "holdPosition": True}],
             "transitions": [{"to": "Idle", "conditions": [t("next")], "duration": 0}]},
            {"name": "Idle", "clip": "Think", "behaviours": [
                {"$type": "LineOfSightBehavior", "useNavMeshTest": True},
                {"$type": "RandomInsideCircleBehavior", "useStartPosition": True, "loopBehavior": True, "radius": 1.5,
                 "wait": 1.2, "minDuration": 3, "maxDuration": 5}],
             "transitions": [{"to": "Chase", "conditions": [t("next")], "duration": 0}]},
            {"name": "Chase", "clip": "Think", "behaviours": [
                {"$type": "FollowBehavior", "distance": 2.3, "minDistance": 1.4, "useLineOfSight": True, "collisionLayer": 1},
                {"$type": "NavMeshTestBehavior"}],
             "transitions": [{"to": "Attack", "conditions": [t("next")], "duration": 0}]},
            {"name": "Attack", "clip": "Think", "behaviours": [{"$type": "AttackBehavior", "timeout": 3}],
             "transitions": [{"to": "Recover", "conditions": [t("next")], "duration": 0}]},
            {"name": "Recover", "clip": "Think", "behaviours": [{"$type": "WaitBehavior", "duration": 0.4, "holdPosition": True}],
             "transitions": [{"to": "Idle", "conditions": [t("next")], "duration": 0}]},
            {"name": "Return", "clip": "Think", "behaviours": [{"$type": "MoveBack"}],
             "transitions": [{"to": "Idle", "conditions": [t("next")], "duration": 0}]},
            {"name": "Dead", "clip": "Think"},
        ],
        "anyState": [
            {"to": "Dead", "conditions": [t("stop")], "duration": 0},
            {"to": "Return", "conditions": [t("moveBack")], "duration": 0},
        ],
    })


def visual_graph(attack):
    """The minion's looks: idle bob, walk hop, hit squash, and the attack clip whose events pace the attack."""
    t = lambda p: {"parameter": p, "mode": "if"}
    if attack == "Bite":
        # Wind-up 0.6 s with the telegraph showing and the aim following the hero, then the lunge.
        length = 1.2
        events = [{"time": 0.0, "function": "getDirection"}, {"time": 0.55, "function": "stopDirection"},
                  {"time": 0.6, "function": "startDash"}, {"time": 0.9, "function": "endDash"},
                  {"time": 1.15, "function": "finishAttack"}]
        scale_keys = [[0, 1], [0.55, 0.75], [0.62, 1.25], [0.8, 1], [1.2, 1]]
        tele = [[0, 1], [0.6, 0]]
    else:
        # The dash minion backs off first, aiming all the while, then lunges harder.
        length = 1.5
        events = [{"time": 0.0, "function": "startWalkBack"}, {"time": 0.7, "function": "endWalkBack"},
                  {"time": 0.7, "function": "getDirection"}, {"time": 0.85, "function": "stopDirection"},
                  {"time": 0.9, "function": "startDash"}, {"time": 1.2, "function": "endDash"},
                  {"time": 1.45, "function": "finishAttack"}]
        scale_keys = [[0, 1], [0.85, 0.7], [0.92, 1.3], [1.1, 1], [1.5, 1]]
        tele = [[0, 1], [0.9, 0]]
    write(f"Animators/Enemies/Minion{attack}.animator.json", {
        "name": f"Minion{attack}",
        "parameters": [{"name": "isMoving", "type": "bool"}, {"name": "attack", "type": "trigger"},
                       {"name": "reset", "type": "trigger"}, {"name": "hit", "type": "trigger"}],
        "defaultState": "Idle",
        "clips": [
            {"name": "Idle", "length": 1.0, "loop": True,
             "curves": [{"path": "Body", "property": "localScale.y", "keys": [[0, 1], [0.5, 0.93], [1.0, 1]]}]},
            {"name": "Walk", "length": 0.36, "loop": True,
             "curves": [{"path": "Body", "property": "localPosition.y", "keys": [[0, 0], [0.18, 0.12], [0.36, 0]]}]},
            {"name": "Hit", "length": 0.3,
             "curves": [{"path": "Body", "property": "localScale.y", "keys": [[0, 0.7], [0.15, 1.15], [0.3, 1]]}]},
            {"name": "Attack", "length": length, "events": events,
             "curves": [{"path": "Body", "property": "localScale.y", "keys": scale_keys},
                        {"path": "Telegraph", "property": "active", "keys": tele}]},
        ],
        "states": [
            {"name": "Idle", "clip": "Idle",
             "transitions": [{"to": "Walk", "conditions": [{"parameter": "isMoving", "mode": "if"}], "duration": 0.05}]},
            {"name": "Walk", "clip": "Walk",
             "transitions": [{"to": "Idle", "conditions": [{"parameter": "isMoving", "mode": "ifNot"}], "duration": 0.05}]},
            {"name": "Hit", "clip": "Hit", "transitions": [{"to": "Idle", "hasExitTime": True, "exitTime": 1, "duration": 0}]},
            {"name": "Attack", "clip": "Attack", "transitions": [{"to": "Idle", "hasExitTime": True, "exitTime": 1, "duration": 0}]},
        ],
        "anyState": [
            {"to": "Attack", "conditions": [t("attack")], "duration": 0},
            {"to": "Hit", "conditions": [t("hit")], "duration": 0},
            {"to": "Idle", "conditions": [t("reset")], "duration": 0},
        ],
    })


def effects():
    """The spawn marker: a purple ring that pulses on the ground while the enemy is about to come out."""
    write("Templates/Enemies/Effects/SpawnMarker.template.json", {
        "id": "marker", "name": "SpawnMarker",
        "components": [{"$type": "Animator", "graph": "Animators/Enemies/SpawnMarker"}],
        "children": [
            mesh("Ring", "Cylinder", (1.4, 0.02, 1.4), (0, 0.03, 0), mat("#8E44AD", True), oid="ring"),
            mesh("Core", "Sphere", (0.5, 0.5, 0.5), (0, 0.4, 0), mat("#C39BD3", True), oid="core"),
        ]})
    write("Animators/Enemies/SpawnMarker.animator.json", {
        "name": "SpawnMarker", "parameters": [], "defaultState": "Pulse",
        "clips": [{"name": "Pulse", "length": 0.3, "loop": True, "curves": [
            {"path": "Ring", "property": "localScale.x", "keys": [[0, 0.6], [0.3, 1.2]]},
            {"path": "Ring", "property": "localScale.z", "keys": [[0, 0.6], [0.3, 1.2]]},
            {"path": "Core", "property": "localScale.y", "keys": [[0, 0.2], [0.3, 1.4]]}]}],
        "states": [{"name": "Pulse", "clip": "Pulse"}]})


if __name__ == "__main__":
    for name, d in VARIANTS.items():
        write(f"Templates/Enemies/{d['file']}.template.json", template(name, d))
    stats()
    ai_graph()
    visual_graph("Bite")
    visual_graph("Dash")
    effects()


# ---- the enemy rooms of the first grey-box level ----

def box(oid, name, pos, size, material, layer=None, collider=True):
    o = {"id": oid, "name": name, "position": v(*pos),
         "components": [{"$type": "MeshRenderer", "primitive": "Box", "size": v(*size), "material": material}]}
    if collider:
        o["components"].append({"$type": "BoxCollider", "size": v(*size)})
    if layer is not None:
        o["layer"] = layer
    return o


def ground(oid, name, x0, x1, z0, z1):
    return box(oid, name, ((x0 + x1) / 2, -0.5, (z0 + z1) / 2), (x1 - x0, 1, z1 - z0), "Materials/GrassGround", layer=8)


def wall_x(oid, z, x0, x1):
    """A wall along x at depth z."""
    return box(oid, "Wall", ((x0 + x1) / 2, 1, z), (x1 - x0, 2, 0.6), "Materials/Rock")


def wall_z(oid, x, z0, z1):
    """A wall along z at x."""
    return box(oid, "Wall", (x, 1, (z0 + z1) / 2), (0.6, 2, z1 - z0), "Materials/Rock")


def spawner(oid, name, pos, template, quantity, cooldown=0.5, cooldown_enemies=2.0, own_reset=True):
    comp = {"$type": "EnemySpawner", "template": f"Templates/Enemies/{template}", "quantity": quantity,
            "cooldown": cooldown, "cooldownEnemies": cooldown_enemies,
            "antecipationParticlesTemplate": "Templates/Enemies/Effects/SpawnMarker", "antecipationTime": 0.6}
    if not own_reset:
        comp["notOnBehaviorManager"] = True
    return {"id": oid, "name": name, "position": v(*pos), "components": [comp],
            "children": [mesh("Pad", "Cylinder", (1.6, 0.04, 1.6), (0, 0.02, 0), mat("#6C4F8C"))]}


def area(oid, name, centre, size, children):
    return {"id": oid, "name": name, "position": v(*centre), "layer": "Trigger",
            "components": [{"$type": "BoxCollider", "size": v(*size), "center": v(0, 1.5, 0), "isTrigger": True},
                           {"$type": "VisibilityArea"},
                           {"$type": "VisibilityRedirect", "visibilityLayer": 512, "target": oid}],
            "children": children}


def rooms():
    # Room A (x 14..32, z 4..22) behind a gate in the start area's east edge (z 11..16); room B north of it
    # (z 22..40), through an opening at x 21..25.
    objects = [
        {"id": "A1_L1_Enemies", "name": "A1_L1_Enemies"},
        {"id": "navSurface", "name": "NavMeshSurface", "components": [{"$type": "NavMeshSurface", "walkableLayers": 2304}]},
        ground("eastGate", "Ground East Gate", 9, 14, 11, 16),
        wall_x("eastGateWallS", 10.7, 9.5, 14),
        wall_x("eastGateWallN", 16.3, 9.5, 14),
        ground("roomA", "Ground Minion Room", 14, 32, 4, 22),
        wall_x("roomAWallS", 3.7, 13.7, 32.3),
        wall_z("roomAWallE", 32.3, 4, 22),
        wall_z("roomAWallW1", 13.7, 4, 11),
        wall_z("roomAWallW2", 13.7, 16, 22),
        wall_x("roomAWallN1", 22, 13.7, 21),
        wall_x("roomAWallN2", 22, 25, 32.3),
        ground("roomB", "Ground Group Room", 14, 32, 22, 40),
        wall_z("roomBWallE", 32.3, 22, 40),
        wall_z("roomBWallW", 13.7, 22, 40),
        wall_x("roomBWallN", 40.3, 13.7, 32.3),
        box("roomAPillar", "Pillar", (19, 1, 17), (1.2, 2, 1.2), "Materials/Rock"),
        box("roomBPillar1", "Pillar", (18, 1, 31), (1.2, 2, 1.2), "Materials/Rock"),
        box("roomBPillar2", "Pillar", (28, 1, 31), (1.2, 2, 1.2), "Materials/Rock"),
        {"id": "cpEast", "template": "Templates/Level/Checkpoint", "position": v(15.2, 0, 13.5), "rotationY": 90,
         "set": {"Volume/Checkpoint.id": "A1-L1-CHECKPOINT-EAST", "Volume/Checkpoint.swordStartSize": 0}},
        area("minionRoom", "Minion Room", (23, 0, 13), (18, 3, 18), [
            spawner("minionSpawner", "SimpleMinion", (5, 0, 2), "SimpleMinion", 3, cooldown=1.0, cooldown_enemies=2.0),
        ]),
        area("groupRoom", "Group Room", (23, 0, 31), (18, 3, 18), [
            {"id": "spawnerGroup", "name": "SpawnerGroup",
             "components": [{"$type": "EnemySpawnerGroup", "cooldownEnemies": 2.5, "swordSize": 4.5}],
             "children": [
                 spawner("groupSpawner1", "SimpleMinion", (-5, 0, 5), "SimpleMinionBlue", 0, own_reset=False),
                 spawner("groupSpawner2", "SimpleMinion", (5, 0, 5), "SimpleMinionLightPink", 0, own_reset=False),
                 spawner("groupSpawner3", "DashMinion", (-5, 0, -3), "DashMinion", 0, own_reset=False),
                 spawner("groupSpawner4", "HelmetMinion", (5, 0, -3), "HelmetMinion", 0, own_reset=False),
             ]},
        ]),
        {"id": "questHud", "name": "HUDQuest", "components": [{"$type": "HUDQuest"}]},
    ]
    write("Scenes/A1_L1/A1_L1_Enemies.scene.json", {"scene": "A1_L1_Enemies", "objects": objects})


def quests():
    write("Data/Quests/Challenges/Quest-Challenge-01.asset.json", {
        "$type": "QuestChallengeData", "id": "Quest-Challenge-01", "title": "QUEST_CHALLENGE_01_TITLE",
        "description": "QUEST_CHALLENGE_01_DESCRIPTION", "questSuccessMessage": "QUEST_CHALLENGE_SUCCESS",
        "questFailureMessage": "QUEST_CHALLENGE_FAILURE", "levelData": "Scenes/SceneData/A1_L1",
        "levelSaveState": {"$type": "QuestSaveState", "checkpointID": "A1-L1-CHECKPOINT-EAST"},
        "successTasks": [{"$type": "EnemyDamageTargetTaskData", "totalValue": 3}],
        "failureTasks": [{"$type": "TaskData_Time", "timeInSeconds": 60}],
        "rewards": [{"quantity": 5, "itemTemplate": "Templates/Items/Coin", "itemName": "REWARD_COINS",
                     "itemDescription": "REWARD_COINS_DESCRIPTION"}],
    })


rooms()
quests()
