#!/usr/bin/env python3
"""Writes the run's templates and the day-1 level scenes under src/game/content/.

The levels are described below as short layouts (wall patterns, pickups, gates); this turns
them into the content files the game loads. Run it again after changing a layout.
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "game", "content")

# ----------------------------------------------------------------- helpers

def obj(name, pos=None, rot=None, scale=None, comps=None, children=None, **extra):
    o = {"name": name}
    for key in ("id", "tag", "layer", "active", "template"):
        if key in extra:
            o[key] = extra.pop(key)
    if extra:
        raise ValueError(f"unknown keys {extra}")
    if pos is not None:
        o["position"] = [round(v, 4) for v in pos]
    if rot is not None:
        o["rotation"] = rot
    if scale is not None:
        o["scale"] = scale if isinstance(scale, list) else [scale, scale, scale]
    if comps:
        o["components"] = comps
    if children:
        o["children"] = children
    return o


def comp(type_, enabled=None, **fields):
    c = {"type": type_}
    if enabled is not None:
        c["enabled"] = enabled
    if fields:
        c["fields"] = fields
    return c


def mesh(name, material, pos=None, rot=None, scale=None, shadows=True, **extra):
    fields = {"mesh": name, "sharedMaterials": [material]}
    if not shadows:
        fields["castShadows"] = False
    return obj(name if "label" not in extra else extra.pop("label"), pos, rot, scale,
               [comp("MeshRenderer", **fields)], **extra)


def ref(i):
    return {"ref": i}


def tpl(name):
    return {"template": name}


def write(kind, name, data):
    folder = os.path.join(ROOT, kind + "s")
    os.makedirs(folder, exist_ok=True)
    path = os.path.join(folder, f"{name}.{kind}.json")
    with open(path, "w", encoding="utf-8") as f:
        f.write(f"// Made by scripts/make-levels.py; change the layouts there.\n")
        json.dump(data, f, indent=1)
        f.write("\n")


# ----------------------------------------------------------------- geometry

PIECE = 0.7            # grid step of wall pieces
PIECE_SIZE = [0.68, 0.68, 0.5]
COLUMNS = 10
ROWS = 4
X0 = -(COLUMNS - 1) * PIECE / 2
TRACK_HALF = 3.5
X_BOUNDS = [-2.75, 2.75]
HARDNESS = {"W": 16, "S": 50, "M": 400}
MATERIAL = {"W": "wood", "S": "stone", "M": "metal"}
PIECE_TEMPLATE = {"W": "Piece_Wood", "S": "Piece_Stone", "M": "Piece_Metal"}


# ----------------------------------------------------------------- templates

def piece_template(kind):
    tag = MATERIAL[kind]
    if kind == "W":
        visual = [mesh("Box", "Wood", scale=PIECE_SIZE, label="Plank"),
                  mesh("Box", "WoodGrain", pos=[0, 0.17, -0.255], scale=[0.66, 0.06, 0.02], label="Grain"),
                  mesh("Box", "WoodGrain", pos=[0, -0.12, -0.255], scale=[0.66, 0.06, 0.02], label="Grain")]
    elif kind == "S":
        visual = [mesh("RoundedBox", "Stone", scale=PIECE_SIZE, label="Block"),
                  mesh("Box", "StoneDark", pos=[0.1, -0.1, -0.255], scale=[0.3, 0.04, 0.02], label="Crack")]
    else:
        visual = [mesh("Box", "Metal", scale=PIECE_SIZE, label="Plate"),
                  mesh("Box", "MetalBrace", pos=[0, 0, -0.255], rot=[0, 0, 45], scale=[0.84, 0.08, 0.02], label="Brace"),
                  mesh("Box", "MetalBrace", pos=[0, 0, -0.255], rot=[0, 0, -45], scale=[0.84, 0.08, 0.02], label="Brace")]
    return obj(f"{tag.capitalize()} piece", tag=tag, comps=[
        comp("BoxCollider", size=PIECE_SIZE),
        comp("Rigidbody", mass=1.0, isKinematic=True),
        comp("WallPiece", hardness=HARDNESS[kind]),
    ], children=visual)


def builder_template():
    """The builder: hard hat, high-visibility vest, ragdoll parts on layer 6, the drill in the right hand."""
    rag = lambda name, pos, size, center, visuals: obj(name, pos, layer=6, comps=[
        comp("BoxCollider", size=size, center=center),
        comp("Rigidbody", mass=2.0, isKinematic=True),
    ], children=visuals)
    # The built-in "Builder" controller moves the children Body, Head, ArmL, ArmR, LegL and LegR;
    # limbs turn about x at their top, so each limb's object stands at its joint.
    torso = rag("Body", [0, 0, 0], [0.5, 0.62, 0.3], [0, 1.25, 0], [
        mesh("RoundedBox", "HighVis", pos=[0, 1.25, 0], scale=[0.5, 0.62, 0.3], label="Vest"),
        mesh("Box", "Reflective", pos=[0, 1.3, -0.155], scale=[0.5, 0.06, 0.02], label="Stripe"),
        mesh("Box", "Reflective", pos=[0, 1.1, -0.155], scale=[0.5, 0.06, 0.02], label="Stripe"),
        mesh("Box", "Reflective", pos=[0, 1.3, 0.155], scale=[0.5, 0.06, 0.02], label="Stripe"),
        mesh("Box", "Denim", pos=[0, 0.89, 0], scale=[0.48, 0.14, 0.28], label="Belt"),
    ])
    head = rag("Head", [0, 1.78, 0.04], [0.32, 0.34, 0.32], [0, 0.02, 0], [
        mesh("Sphere", "Skin", scale=[0.3, 0.33, 0.3], label="Face"),
        mesh("Sphere", "HardHat", pos=[0, 0.1, 0], scale=[0.36, 0.26, 0.38], label="HardHat"),
        mesh("Cylinder", "HardHat", pos=[0, 0.06, 0.04], scale=[0.44, 0.03, 0.46], label="Brim"),
        mesh("Box", "DrillGrip", pos=[-0.07, 0.02, 0.15], scale=[0.04, 0.04, 0.02], label="Eye"),
        mesh("Box", "DrillGrip", pos=[0.07, 0.02, 0.15], scale=[0.04, 0.04, 0.02], label="Eye"),
    ])
    leg = lambda name, x: rag(name, [x, 0.9, 0], [0.2, 0.86, 0.24], [0, -0.44, 0], [
        mesh("RoundedBox", "Denim", pos=[0, -0.4, 0], scale=[0.2, 0.8, 0.22], label="Leg"),
        mesh("RoundedBox", "Boots", pos=[0, -0.84, 0.05], scale=[0.22, 0.14, 0.32], label="Boot"),
    ])
    arm = lambda name, x: rag(name, [x, 1.5, 0], [0.16, 0.62, 0.16], [0, -0.3, 0], [
        mesh("RoundedBox", "HighVis", pos=[0, -0.16, 0], scale=[0.16, 0.34, 0.16], label="Sleeve"),
        mesh("RoundedBox", "Skin", pos=[0, -0.45, 0], scale=[0.13, 0.3, 0.13], label="Forearm"),
        mesh("Sphere", "Skin", pos=[0, -0.62, 0], scale=0.13, label="Hand"),
    ])
    model = obj("SM_Chr_Builder_HighVis_01", id="model", comps=[
        comp("Animator", controller="Builder"),
    ], children=[torso, head, leg("LegL", -0.13), leg("LegR", 0.13), arm("ArmL", -0.33),
                  # The right arm is the drill arm the run controller aims; the animator only nudges its shoulder.
                  obj("ArmR", [0.3, 1.5, 0])])

    drill = obj("SM_Tool_Drill_01", [0, -0.05, 0.55], id="drill", comps=[
        comp("SphereCollider", isTrigger=True, radius=0.32, center=[0, 0, 0.55]),
        comp("Rigidbody", mass=1.5, isKinematic=True, useGravity=True),
        comp("DrillController", drill=ref("bit"), health=100, dmg=30, soundName="drill", soundPitch=1.0, soundVolume=0.5),
        comp("GrindSound", drill=ref("drill"), source=ref("grind"), woodClip="drill-wood", stoneClip="drill-stone", metalClip="drill-metal"),
    ], children=[
        mesh("RoundedBox", "DrillBody", pos=[0, 0.02, 0.05], scale=[0.2, 0.22, 0.42], label="Housing"),
        mesh("RoundedBox", "DrillGrip", pos=[0, -0.17, -0.05], rot=[-15, 0, 0], scale=[0.12, 0.26, 0.14], label="Grip"),
        mesh("Cylinder", "DrillGrip", pos=[0, 0.02, 0.29], rot=[90, 0, 0], scale=[0.14, 0.08, 0.14], label="Chuck"),
        obj("SupportGrip", [-0.14, -0.02, 0.18], id="support"),
        obj("Bit", [0, 0.02, 0.33], id="bit", comps=[
            comp("DrillSpinner", spinAngles=[0, 0, 1080], sizeConst=[0.6, 0.6, 0.5], sizeFactor=[0.4, 0.4, 0.6]),
        ], children=[
            mesh("Cone", "DrillBit", pos=[0, 0, 0.28], rot=[90, 0, 0], scale=[0.12, 0.56, 0.12], label="Tip"),
            mesh("Box", "DrillBit", pos=[0, 0, 0.2], rot=[0, 0, 45], scale=[0.16, 0.02, 0.4], label="Flute"),
        ]),
        obj("GrindAudio", id="grind", comps=[comp("AudioSource", volume=0.35)]),
    ])
    weapon = obj("Weapon", [0.3, 1.42, 0.05], id="weapon", children=[
        mesh("RoundedBox", "HighVis", pos=[0, -0.02, 0.14], scale=[0.16, 0.16, 0.32], label="UpperArm"),
        mesh("RoundedBox", "Skin", pos=[0, -0.04, 0.42], scale=[0.13, 0.13, 0.28], label="Forearm"),
        drill,
    ])
    # The arm turns toward the crosshair from the character's feet, so the crosshair sits at floor
    # height: straight ahead keeps the drill level. Its dot is drawn at the drill's height, where it bites.
    crosshair = obj("CrosshairRoot", [0, 0, 0], scale=0.01, children=[
        obj("Crosshair", [0, 0, 400], id="crosshair", children=[
            mesh("Sphere", "#ff3030", pos=[0, 142, 0], scale=12, shadows=False, label="Dot", id="crossdot"),
        ]),
    ])
    fx = obj("PowerUpFX", [0, 1, 0], id="powerup", comps=[
        comp("ParticleEffect", burst=40, duration=0.3, lifetime=0.7, speed=3.5, coneAngle=180, gravity=-0.3,
             startColor="#60ff80", endColor=[0.4, 1, 0.5, 0], startSize=0.18, endSize=0.02, additive=True),
    ])
    return obj("Builder", tag="Player", id="player", comps=[
        comp("CapsuleCollider", isTrigger=True, radius=0.35, height=1.9, center=[0, 0.95, 0]),
        comp("Rigidbody", mass=70, isKinematic=True, useGravity=False),
        comp("CharController", animtr=ref("model"), xBounds=X_BOUNDS,
             croshairVerticalBounds=[-40, 60], croshairHorizontalBounds=[-300, 300],
             maxHP=100, maxSpeed=9, currentSpeed=5, baseSpeedGain=1.5, controllType=0,
             crosshair=ref("crosshair"), weapon=ref("weapon"), body=ref("body"),
             myDrill=ref("drill"), powerUpFX=ref("powerup"), iKctrl=ref("armik"), drillSpin=ref("bit"),
             drillObject=ref("drill")),
        comp("RunCycleDriver", character=ref("player"), animtr=ref("model")),
        comp("CrosshairMark", character=ref("player"), mark=ref("crossdot")),
    ], children=[
        obj("Body", id="body", children=[model]),
        weapon,
        crosshair,
        # The drill arm is aimed by the run controller; the reach toward the drill's front grip is only a hint.
        obj("ArmIK", id="armik", comps=[comp("ArmIK", target=ref("support"), weight=0)]),
        fx,
    ])


def glyph_templates():
    """Seven-segment digits, a point and an ×, made of boxes; 0.36 tall, 0.22 wide."""
    segs = {  # a b c d e f g
        "0": "abcdef", "1": "bc", "2": "abged", "3": "abgcd", "4": "fgbc",
        "5": "afgcd", "6": "afgedc", "7": "abc", "8": "abcdefg", "9": "abcdfg",
    }
    w, h, t = 0.22, 0.36, 0.05
    # A gate's row of glyphs is turned half way round to face the runner, so each glyph is drawn
    # mirrored: its right-hand segments (b, c) lie on its own -x side.
    place = {
        "a": ([0, h / 2, 0], [w, t, t]), "g": ([0, 0, 0], [w, t, t]), "d": ([0, -h / 2, 0], [w, t, t]),
        "f": ([w / 2, h / 4, 0], [t, h / 2, t]), "b": ([-w / 2, h / 4, 0], [t, h / 2, t]),
        "e": ([w / 2, -h / 4, 0], [t, h / 2, t]), "c": ([-w / 2, -h / 4, 0], [t, h / 2, t]),
    }
    out = {}
    for digit, lit in segs.items():
        out[f"Glyph{digit}"] = obj(f"Digit {digit}", children=[
            mesh("Box", "Glyph", pos=place[s][0], scale=place[s][1], label=f"Segment {s}") for s in lit])
    out["GlyphPoint"] = obj("Point", children=[mesh("Box", "Glyph", pos=[0, -h / 2, 0], scale=[t * 1.4, t * 1.4, t], label="Dot")])
    out["GlyphX"] = obj("Times", children=[
        mesh("Box", "Glyph", rot=[0, 0, 45], scale=[w * 1.1, t, t], label="Stroke"),
        mesh("Box", "Glyph", rot=[0, 0, -45], scale=[w * 1.1, t, t], label="Stroke")])
    return out


GLYPHS = [f"Glyph{d}" for d in range(10)] + ["GlyphPoint", "GlyphX"]


def gate_template():
    return obj("Multiplier gate", comps=[
        comp("BoxCollider", isTrigger=True, size=[2.6, 2.6, 0.4], center=[0, 1.3, 0]),
        comp("MultiplierPickup", numbers=[tpl(g) for g in GLYPHS], multiplierReward=0.5,
             assambleNumbers=True, numsPar=ref("nums")),
    ], children=[
        mesh("RoundedBox", "GateFrame", pos=[-1.3, 1.3, 0], scale=[0.16, 2.6, 0.16], label="Post"),
        mesh("RoundedBox", "GateFrame", pos=[1.3, 1.3, 0], scale=[0.16, 2.6, 0.16], label="Post"),
        mesh("RoundedBox", "GateFrame", pos=[0, 2.6, 0], scale=[2.76, 0.16, 0.16], label="Beam"),
        mesh("Box", "GateGlass", pos=[0, 1.3, 0], scale=[2.44, 2.44, 0.03], shadows=False, label="Pane"),
        obj("Numbers", [0, 0.55, -0.05], rot=[0, 180, 0], scale=1.8, id="nums"),
    ])


def coin_template():
    # The sparkle is the scene's own object beside the coin: a child would vanish with the coin.
    return obj("Coin", comps=[
        comp("SphereCollider", isTrigger=True, radius=0.45),
        comp("MoneyPickup", moneyReward=10),
    ], children=[
        obj("Spin", rot=[-90, 0, 0], comps=[comp("Rotate", rotateSpeed=180)], children=[
            mesh("Cylinder", "Coin", scale=[0.5, 0.08, 0.5], label="Disc"),
            # A slightly thicker, deeper gold centre leaves a bright rim: it reads as a coin, not a dot.
            mesh("Cylinder", "CoinFace", scale=[0.36, 0.1, 0.36], label="Face"),
        ]),
    ])


def sparkle(name, id_, pos, colour, end, count):
    return obj(name, pos, id=id_, comps=[
        comp("ParticleEffect", burst=count, duration=0.2, lifetime=0.5, speed=2.5, coneAngle=180, gravity=0.5,
             startColor=colour, endColor=end, startSize=0.14, endSize=0.02, additive=True)])


def key_template():
    return obj("Key", comps=[
        comp("SphereCollider", isTrigger=True, radius=0.5),
        comp("KeyPickup"),
    ], children=[
        obj("Spin", rot=[-90, 0, 0], comps=[comp("Rotate", rotateSpeed=120)], children=[
            obj("Shape", rot=[90, 0, 0], children=[
                mesh("Cylinder", "KeyGold", pos=[0, 0.22, 0], rot=[90, 0, 0], scale=[0.3, 0.07, 0.3], label="Bow"),
                mesh("Box", "KeyGold", pos=[0, -0.08, 0], scale=[0.07, 0.5, 0.07], label="Shaft"),
                mesh("Box", "KeyGold", pos=[0.08, -0.26, 0], scale=[0.14, 0.06, 0.07], label="Bit"),
                mesh("Box", "KeyGold", pos=[0.07, -0.14, 0], scale=[0.1, 0.06, 0.07], label="Bit"),
            ]),
        ]),
    ])


def refill_template():
    return obj("Drill refill", comps=[
        comp("SphereCollider", isTrigger=True, radius=0.45),
        comp("Rigidbody", isKinematic=True, useGravity=False),
        comp("DrillPickup", healthBonus=35),
    ], children=[
        obj("Spin", rot=[-90, 0, 0], comps=[comp("Rotate", rotateSpeed=140)], children=[
            obj("Shape", rot=[90, 0, 0], children=[
                mesh("RoundedBox", "Refill", scale=[0.42, 0.5, 0.26], label="Battery"),
                mesh("Box", "Reflective", pos=[0, 0.29, 0], scale=[0.16, 0.08, 0.12], label="Terminal"),
                mesh("Box", "#1d6b34", pos=[0, 0.03, -0.135], scale=[0.08, 0.26, 0.02], label="Plus"),
                mesh("Box", "#1d6b34", pos=[0, 0.03, -0.135], scale=[0.26, 0.08, 0.02], label="Plus"),
            ]),
        ]),
    ])


def barrel_template():
    return obj("Explosive barrel", comps=[
        comp("CapsuleCollider", radius=0.38, height=1.0, center=[0, 0.5, 0]),
        comp("Rigidbody", mass=20, isKinematic=True),
        comp("Explosive", explosionPref=tpl("ExplosionBreak"), explosionPlayerPref=tpl("ExplosionKill"),
             explosionFX=tpl("ExplosionFX"), offset=[0, 0.6, 0]),
    ], children=[
        mesh("Cylinder", "Barrel", pos=[0, 0.5, 0], scale=[0.72, 1.0, 0.72], label="Drum"),
        mesh("Cylinder", "BarrelBand", pos=[0, 0.25, 0], scale=[0.74, 0.06, 0.74], label="Band"),
        mesh("Cylinder", "BarrelBand", pos=[0, 0.75, 0], scale=[0.74, 0.06, 0.74], label="Band"),
        mesh("Box", "HardHat", pos=[0, 0.5, -0.37], rot=[0, 0, 45], scale=[0.22, 0.22, 0.02], label="Warning"),
    ])


def explosion_templates():
    return {
        "ExplosionBreak": obj("Explosion", scale=0.1, comps=[
            comp("SphereCollider", isTrigger=True, radius=0.5),
            comp("Explosion", tragetScale=[7, 7, 7], killPlayer=False),
        ]),
        "ExplosionKill": obj("Blast", scale=0.1, comps=[
            comp("SphereCollider", isTrigger=True, radius=0.5),
            comp("Explosion", tragetScale=[2.8, 2.8, 2.8], killPlayer=True),
        ]),
        "ExplosionFX": obj("Explosion effect", comps=[
            comp("ParticleEffect", playOnAwake=True, burst=120, duration=0.4, lifetime=1.0, speed=9, coneAngle=180,
                 gravity=0.4, drag=0.6, startColor="#ffb030", endColor=[0.4, 0.1, 0.05, 0], startSize=0.6, endSize=0.15,
                 additive=True, maxParticles=200),
        ], children=[
            obj("Smoke", comps=[comp("ParticleEffect", playOnAwake=True, burst=40, duration=0.5, lifetime=1.6, speed=3,
                                     coneAngle=180, gravity=-0.15, drag=0.5, startColor=[0.3, 0.3, 0.3, 0.8],
                                     endColor=[0.5, 0.5, 0.5, 0], startSize=0.6, endSize=1.4)]),
        ]),
    }


def fx_template():
    """The three drill effects the drill looks up by name: splinters, sparks and grit."""
    def effect(name, start, end, speed, gravity, size, additive, burst):
        # Thrown back toward the player and out to the sides, so they show around the body.
        return obj(name, comps=[comp("ParticleEffect", burst=burst, duration=0.25, lifetime=0.9, speed=speed,
                                     coneAngle=85, shapeRadius=0.3, gravity=gravity, startColor=start, endColor=end,
                                     startSize=size, endSize=size * 0.3, additive=additive, maxParticles=400)],
                   rot=[-20, 180, 0])
    return obj("FX", children=[
        effect("DrillWood", "#eaa862", [0.75, 0.5, 0.25, 0], 4.5, 1.2, 0.22, False, 60),
        effect("DrillMetal", "#fff2a0", [1, 0.5, 0.1, 0], 7.0, 0.8, 0.1, True, 80),
        effect("DrillRock", "#dcd6cc", [0.72, 0.7, 0.66, 0], 4.0, 1.5, 0.24, False, 60),
    ])


def camera_rig_template():
    return obj("CameraRig", children=[
        obj("Main Camera", tag="MainCamera", comps=[comp("Camera", fieldOfView=58, nearClip=0.2, farClip=220)]),
    ])


# ----------------------------------------------------------------- levels

def wall_objects(index, z, rows):
    """A wall of pieces from rows written top to bottom, and its cheap stand-in: one slab per column."""
    rows = rows[::-1]
    wall_id = f"wall{index}"
    sub_id = f"sub{index}"
    pieces = []
    columns = []
    for c in range(COLUMNS):
        kinds = [row[c] for row in rows if row[c] != "."]
        height = 0
        for r, row in enumerate(rows):
            kind = row[c]
            if kind == ".":
                continue
            height = r + 1
            pieces.append({"template": PIECE_TEMPLATE[kind], "name": f"{MATERIAL[kind]} {c}-{r}",
                           "position": [round(X0 + c * PIECE, 4), round(PIECE / 2 + r * PIECE, 4), 0]})
        if kinds:
            top = max(kinds, key=lambda k: HARDNESS[k])
            colour = {"W": "Wood", "S": "Stone", "M": "Metal"}[top]
            columns.append(mesh("Box", colour, pos=[X0 + c * PIECE, height * PIECE / 2, 0],
                                scale=[PIECE - 0.02, height * PIECE - 0.02, 0.5], label=f"Column {c}"))
    wall = obj(f"Wall {index}", [0, 0, z], id=wall_id, comps=[comp("Wall", wallSubstitute=ref(sub_id))], children=pieces)
    substitute = obj(f"Wall {index} stand-in", [0, 0, z], id=sub_id, active=False, children=columns)
    return [wall, substitute]


def track_objects(length, bonus_from, bonus_to):
    out = []
    total = bonus_to + 20
    mid = (total - 20) / 2
    out.append(mesh("Plane", "Grass", pos=[0, -0.01, mid], scale=[160, 1, total + 140], shadows=False, label="Ground"))
    out.append(obj("Ground collider", [0, -0.5, mid], comps=[comp("BoxCollider", size=[40, 1, total + 80])]))
    out.append(mesh("RoundedBox", "Track", pos=[0, -0.24, mid], scale=[TRACK_HALF * 2, 0.5, total + 20], label="Track"))
    for side in (-1, 1):
        out.append(mesh("RoundedBox", "Edge", pos=[side * (TRACK_HALF + 0.15), 0.02, mid], scale=[0.3, 0.5, total + 20], label="Edge"))
    z = -8.0
    while z < total:
        out.append(mesh("Plane", "TrackStripe", pos=[0, 0.02, z], scale=[TRACK_HALF * 2 - 0.2, 1, 0.5], shadows=False, label="Stripe"))
        for side in (-1, 1):
            out.append(mesh("Plane", "EdgeLight", pos=[side * (TRACK_HALF + 0.15), 0.28, z], scale=[0.3, 1, 0.6], shadows=False, label="Edge mark"))
        z += 6
    # Trees and cones beside the track give the eye something to measure speed and distance by.
    z = -4.0
    n = 0
    while z < total:
        for side in (-1, 1):
            x = side * (TRACK_HALF + 3 + (n * 7 % 5))
            if (n + (side > 0)) % 3 == 0:
                out.append(obj("Cone", [side * (TRACK_HALF + 0.9), 0, z + 3], children=[
                    mesh("Cone", "Cone", pos=[0, 0.35, 0], scale=[0.4, 0.7, 0.4], label="Body"),
                    mesh("Box", "Reflective", pos=[0, 0.35, 0], scale=[0.3, 0.08, 0.3], label="Band")]))
            else:
                s = 1 + (n * 13 % 7) / 10
                out.append(obj("Tree", [x, 0, z], scale=s, children=[
                    mesh("Cylinder", "Trunk", pos=[0, 0.7, 0], scale=[0.3, 1.4, 0.3], label="Trunk"),
                    mesh("Sphere", "Leaves", pos=[0, 1.9, 0], scale=[1.5, 1.6, 1.5], label="Crown")]))
        z += 9
        n += 1
    return out


def finish_objects(z, bonus_to):
    squares = []
    for i in range(10):
        for j in range(2):
            squares.append(mesh("Box", "Finish" if (i + j) % 2 == 0 else "FinishLight",
                                pos=[X0 + i * PIECE, 0.01, j * 0.6 - 0.3], scale=[PIECE, 0.02, 0.6], shadows=False, label="Check"))
    # The banner over the line is chequered like the line itself, so it reads as a finish from afar.
    banner = []
    cells = 11
    cell = (TRACK_HALF * 2 + 0.7) / cells
    for i in range(cells):
        for j in range(2):
            banner.append(mesh("Box", "Finish" if (i + j) % 2 == 0 else "FinishLight",
                               pos=[(i - (cells - 1) / 2) * cell, 3.85 + j * 0.3, 0], scale=[cell, 0.3, 0.2], label="Banner"))
    finish = obj("Finish line", [0, 0, z], tag="Finish", comps=[
        comp("BoxCollider", isTrigger=True, size=[TRACK_HALF * 2, 3, 0.6], center=[0, 1.5, 0])], children=squares + [
        mesh("RoundedBox", "FinishLight", pos=[-TRACK_HALF - 0.2, 2, 0], scale=[0.3, 4, 0.3], label="Post"),
        mesh("RoundedBox", "FinishLight", pos=[TRACK_HALF + 0.2, 2, 0], scale=[0.3, 4, 0.3], label="Post"),
    ] + banner)
    bonus_end = obj("Bonus finish", [0, 0, bonus_to], tag="BonusFinish", comps=[
        comp("BoxCollider", isTrigger=True, size=[TRACK_HALF * 2, 3, 0.6], center=[0, 1.5, 0])], children=[
        mesh("RoundedBox", "Bonus", pos=[-TRACK_HALF - 0.2, 2, 0], scale=[0.3, 4, 0.3], label="Post"),
        mesh("RoundedBox", "Bonus", pos=[TRACK_HALF + 0.2, 2, 0], scale=[0.3, 4, 0.3], label="Post"),
        mesh("Box", "BonusLight", pos=[0, 4, 0], scale=[TRACK_HALF * 2 + 0.7, 0.6, 0.2], label="Banner"),
    ])
    return [finish, bonus_end]


# Far enough apart that the camera, about six metres behind the builder, is past one block before
# the builder reaches the next: a drilled block left between them hides the builder.
BONUS_SPACING = 7.5
# Chest high, so the camera looks over the block the builder is drilling and keeps him in view.
BONUS_ROWS = 2


def bonus_blocks(first_index, z0, count, spacing=BONUS_SPACING):
    """Blocks of soft pieces across the middle of the bonus stretch; the drill eats through them until it is spent."""
    out = []
    for b in range(count):
        z = z0 + b * spacing
        idx = first_index + b
        kind = "W" if b % 2 == 0 else "S"
        pieces = []
        for depth in range(3):
            for c in range(3, 7):
                for r in range(BONUS_ROWS):
                    pieces.append({"template": PIECE_TEMPLATE[kind], "name": f"bonus {c}-{r}-{depth}",
                                   "position": [round(X0 + c * PIECE, 4), round(PIECE / 2 + r * PIECE, 4), -depth * 0.5]})
        sub = f"sub{idx}"
        out.append(obj(f"Bonus block {b + 1}", [0, 0, z], id=f"wall{idx}", comps=[comp("Wall", wallSubstitute=ref(sub))], children=pieces))
        out.append(obj(f"Bonus block {b + 1} stand-in", [0, 0, z], id=sub, active=False, children=[
            mesh("Box", "Wood" if kind == "W" else "Stone", pos=[0, BONUS_ROWS * PIECE / 2, -0.5], scale=[4 * PIECE, BONUS_ROWS * PIECE, 1.5], label="Block")]))
        # A painted marker on the track shows how far the drill got.
        out.append(obj(f"Bonus mark {b + 1}", [TRACK_HALF - 0.6, 0.02, z + 1.2], children=[
            mesh("Box", "Bonus", scale=[0.8, 0.02, 0.8], shadows=False, label="Plate")]))
    return out


def level_scene(name, scheme, layout, speed):
    """layout: list of (z, kind, data) entries along the track."""
    length = layout["length"]
    objects = [
        obj("Look", comps=[comp("LevelLook", **layout.get("look", {}))]),
        obj("Sun", rot=[50, -30, 0], comps=[comp("Light", color=[1, 0.96, 0.88], intensity=1.2, shadowStrength=0.8)]),
        obj("Level", comps=[comp("InLevelPlayerStats")]),
        {"template": "CameraRig", "id": "rig"},
        obj("Follow camera", id="camfollow", comps=[comp("CameraFollow", cameraObject=ref("rig"), followPoint=ref("campoint"),
                                                          useLerp=True, maxLinearSpeed=6, maxAngularSpeed=4,
                                                          distanceSpringModifier=0.4, angleSpringModifier=0.02)]),
        {"template": "FX", "name": "FX"},
        obj("Walls", id="walls", comps=[comp("WallsManager", plr=ref("player"))]),
    ]
    player = {"template": "Builder", "id": "player", "position": [X_BOUNDS[0] if scheme == 0 else 0, 0, 0],
              "components": [{"type": "CharController", "fields": {
                  "controllType": scheme, "cam": ref("camfollow"), "wM": ref("walls"),
                  "maxSpeed": speed[1], "currentSpeed": speed[0], "baseSpeedGain": speed[2],
                  "focusPoint": ref("focus")}}],
              # The camera's points are the scene's own, so its camera can refer to them.
              "children": [obj("CamPoint", [0.9, 4.2, -5.6], rot=[24, -7, 0], id="campoint"),
                           obj("FocusPoint", [0, 0.8, 0], id="focus")]}
    objects.append(player)
    index = 0
    for z, kind, data in layout["items"]:
        if kind == "wall":
            objects += wall_objects(index, z, data)
            index += 1
        elif kind == "coins":
            x, n = data
            for i in range(n):
                sid = f"coinfx{z}_{i}"
                at = [x, 0.9, z + i * 1.4]
                objects.append(sparkle("Coin sparkle", sid, at, "#ffe050", [1, 0.9, 0.3, 0], 14))
                objects.append({"template": "Coin", "name": f"Coin {z}-{i}", "position": at, "components": [
                    {"type": "MoneyPickup", "fields": {"blingFX": ref(sid)}}]})
        elif kind == "key":
            objects.append({"template": "Key", "position": [data, 0.9, z]})
        elif kind == "refill":
            objects.append({"template": "Refill", "position": [data, 1.0, z]})
        elif kind == "barrel":
            objects.append({"template": "Barrel", "position": [data, 0, z]})
        elif kind == "gate":
            x, reward = data
            sid = f"gatefx{z}_{x}"
            objects.append(sparkle("Gate sparkle", sid, [x, 1.3, z], "#80c0ff", [0.6, 0.8, 1, 0], 50))
            objects.append({"template": "Gate", "position": [x, 0, z], "components": [
                {"type": "MultiplierPickup", "fields": {"multiplierReward": reward, "blingFX": ref(sid)}}]})
    finish_z = length
    bonus_count = layout.get("bonus", 8)
    bonus_to = finish_z + 8 + bonus_count * BONUS_SPACING + 6
    objects += bonus_blocks(index, finish_z + 8, bonus_count)
    objects += finish_objects(finish_z, bonus_to)
    objects += track_objects(length, finish_z, bonus_to)
    objects += hud_objects()
    return {"objects": objects}


def hud_objects():
    """The run's screen: the drill's health bar and the start button."""
    def rect(anchor_min, anchor_max, pos, size, pivot=None):
        f = {"anchorMin": anchor_min, "anchorMax": anchor_max, "anchoredPosition": pos, "sizeDelta": size}
        if pivot:
            f["pivot"] = pivot
        return comp("RectTransform", **f)
    bar = obj("Health bar", id="bar", comps=[rect([0.5, 1], [0.5, 1], [0, -150], [620, 56]),
                                              comp("Slider", interactable=False, fillRect=ref("fillrect"), value=1)],
              children=[
                  obj("Back", comps=[rect([0, 0], [1, 1], [0, 0], [0, 0]), comp("Image", sprite="RoundedPanel", color="#00000080", raycastTarget=False)]),
                  obj("Fill area", comps=[rect([0, 0], [1, 1], [0, 0], [-12, -12])], children=[
                      obj("Fill", id="fillrect", comps=[rect([0, 0], [1, 1], [0, 0], [0, 0]),
                                                        comp("Image", sprite="RoundedPanel", color="#40e060", raycastTarget=False)]),
                  ]),
                  obj("Label", comps=[rect([0, 0], [1, 1], [0, 0], [0, 0]),
                                      comp("Text", value="DRILL", fontSize=36, bold=True, color="#ffffff", raycastTarget=False)]),
              ])
    start = obj("Start panel", id="startpanel", comps=[rect([0, 0], [1, 1], [0, 0], [0, 0])], children=[
        obj("Start button", comps=[rect([0.5, 0.2], [0.5, 0.2], [0, 0], [640, 180]),
                                   comp("Image", sprite="RoundedPanel", color="#ff9a10"),
                                   comp("Button"),
                                   comp("StartButton", panel=ref("startpanel"))], children=[
            obj("Label", comps=[rect([0, 0], [1, 1], [0, 0], [0, 0]),
                                comp("Text", value="TAP TO DRILL", fontSize=72, bold=True, color="#ffffff", raycastTarget=False)]),
        ]),
    ])
    return [obj("HUD", comps=[comp("Canvas", referenceResolution=[1080, 1920], matchWidthOrHeight=0.5),
                              comp("ui_Healthbar", bar=ref("bar"), fillImg=ref("fillrect"), slider=ref("bar"),
                                   fullColor="#40e060", midColor="#ffd030", lowColor="#ff4030")],
                children=[bar, start])]


# Wall patterns: four rows, top to bottom, ten columns; W wood, S stone, M metal, . open.
LEVELS = {
    "Level_1_1": dict(scheme=0, speed=(5, 9, 1.5), layout=dict(length=200, bonus=7, look=dict(
        skyTop=[0.16, 0.42, 0.88], skyHorizon=[0.68, 0.82, 0.97], fogColor=[0.68, 0.82, 0.97], fogStart=45, fogEnd=170,
        ambient=[0.42, 0.45, 0.52]), items=[
        (14, "coins", (-2.5, 3)),
        (24, "wall", ["WWWWWWWWWW", "WWWWWWWWWW", "WWWWWWWWWW", "WWWWWWWWWW"]),
        (32, "coins", (0.0, 3)),
        (44, "wall", ["SSSSWWSSSS", "SSSSWWSSSS", "SSSSWWSSSS", "SSSSWWSSSS"]),
        (52, "gate", (-1.6, 0.5)), (52, "coins", (1.6, 3)),
        (66, "wall", ["WWWSSSSWWW", "WWWSSSSWWW", "WWWSSSSWWW", "WWWSSSSWWW"]),
        (76, "refill", 2.0), (76, "coins", (-2.0, 3)),
        (90, "wall", ["MMMMMMWWWW", "MMMMMMWWWW", "MMMMMMWWWW", "MMMMMMWWWW"]),
        (100, "key", 1.5),
        (112, "wall", ["WWWWMMMMMM", "WWWWMMMMMM", "WWWWMMMMMM", "WWWWMMMMMM"]),
        (118, "gate", (-1.6, 1.0)), (118, "gate", (1.6, 0.5)),
        (126.5, "wall", ["SSWWWWWWSS", "SSWWSSWWSS", "SSWWSSWWSS", "SSWWSSWWSS"]),
        (146, "coins", (0.0, 3)),
        (160, "wall", ["MMMWWWWMMM", "MMMWWWWMMM", "MMMWWWWMMM", "MMMWWWWMMM"]),
        (172, "refill", 0.0), (176, "coins", (-2.0, 3)),
        (186, "wall", ["WWWWWWWWWW", "SSSSSSSSSS", "SSWWWWWWSS", "SSWWWWWWSS"]),
    ])),
    "Level_1_2": dict(scheme=1, speed=(5, 10, 1.5), layout=dict(length=260, bonus=8, look=dict(
        skyTop=[0.3, 0.36, 0.78], skyHorizon=[1.0, 0.72, 0.5], fogColor=[0.94, 0.74, 0.58], fogStart=45, fogEnd=170,
        ambient=[0.48, 0.42, 0.42]), items=[
        (16, "coins", (0.0, 3)),
        (28, "wall", ["WWWWWWWWWW", "SSSWWWWSSS", "SSSWWWWSSS", "SSSWWWWSSS"]),
        (38, "barrel", -2.2), (40, "coins", (1.8, 3)),
        (54, "wall", ["SSSSSSWWWW", "SSSSSSWWWW", "MMSSSSWWWW", "MMSSSSWWWW"]),
        (64, "gate", (1.6, 0.5)), (64, "gate", (-1.6, 1.0)),
        (78, "wall", ["WWWWMMMMMM", "WWWWMMMMMM", "WWWWMMMMMM", "WWWWMMMMMM"]),
        (88, "refill", -2.0), (90, "barrel", 1.0), (92, "coins", (-2.2, 3)),
        (104, "wall", ["MMMMMMWWWW", "MMMMMMWWWW", "MMMMMMWWWW", "MMMMMMWWWW"]),
        (114, "key", 2.2), (116, "barrel", -1.5),
        (128, "wall", ["SSSWWWWSSS", "SSSWWWWSSS", "MMSWWWWSMM", "MMSWWWWSMM"]),
        (140, "coins", (0.0, 3)),
        (154, "wall", ["MMWWWMMMMM", "MMWWWMMMMM", "MMWWWMMMMM", "MMWWWMMMMM"]),
        (164, "refill", -1.5), (166, "gate", (1.6, 1.0)),
        (180, "wall", ["WWWWWMMMMM", "SSSSSMMMMM", "SSSSSMMMMM", "SSSSSMMMMM"]),
        (192, "barrel", -2.0), (194, "coins", (1.5, 3)),
        (206, "wall", ["MMMMMSSWWW", "MMMMMSSWWW", "MMMMMSSWWW", "MMMMMSSWWW"]),
        (218, "refill", 2.0),
        (232, "wall", ["SSSSSSSSSS", "SSSWWWWSSS", "SSSWWWWSSS", "MMMWWWWMMM"]),
        (244, "coins", (0.0, 3)),
    ])),
    "Level_1_3": dict(scheme=2, speed=(5, 10, 1.5), layout=dict(length=300, bonus=9, look=dict(
        skyTop=[0.12, 0.26, 0.68], skyHorizon=[0.66, 0.74, 0.92], fogColor=[0.62, 0.7, 0.88], fogStart=45, fogEnd=170,
        ambient=[0.4, 0.43, 0.52]), items=[
        (16, "coins", (0.0, 3)),
        (28, "wall", ["WWWWWWWWWW", "WWWWWWWWWW", "WWWWWWWWWW", "WWWWWWWWWW"]),
        (40, "refill", 0.0),
        (52, "wall", ["MMSSWWSSMM", "MMSSWWSSMM", "MMSSWWSSMM", "MMSSWWSSMM"]),
        (62, "coins", (0.0, 3)),
        (76, "wall", ["MMMWWSSMMM", "MMMWWSSMMM", "MMMWWSSMMM", "MMMWWSSMMM"]),
        (86, "gate", (0.0, 0.5)),
        (100, "wall", ["MMSSWWWSMM", "MMSSWWWSMM", "MMSSSWWSMM", "MMSSSWWSMM"]),
        (110, "refill", 0.0), (112, "barrel", 2.4),
        (124, "wall", ["MMWWSSSSMM", "MMWWSSSSMM", "MMWWSSSSMM", "MMWWSSSSMM"]),
        (136, "coins", (0.0, 3)),
        (150, "wall", ["MMMSWWSMMM", "MMMSWWSMMM", "MMMSWWSMMM", "MMMSWWSMMM"]),
        (160, "key", 0.0),
        (174, "wall", ["SSSSSSSSSS", "SSSWWSSSSS", "SSSWWSSSSS", "SSSWWSSSSS"]),
        (184, "refill", 0.0), (186, "gate", (0.0, 1.0)),
        (200, "wall", ["MMSSSSWWMM", "MMSSSSWWMM", "MMSSSSWWMM", "MMSSSSWWMM"]),
        (212, "coins", (0.0, 3)), (214, "barrel", -2.4),
        (226, "wall", ["MMMWWWWMMM", "MMMWWWWMMM", "MMMSSSSMMM", "MMMSSSSMMM"]),
        (238, "refill", 0.0),
        (252, "wall", ["MMSWWWWSMM", "MMSWWWWSMM", "MMSWWWWSMM", "MMSWWWWSMM"]),
        (264, "gate", (0.0, 0.5)),
        (278, "wall", ["SSSSSSSSSS", "MMSSWWSSMM", "MMSSWWSSMM", "MMSSWWSSMM"]),
    ])),
    "Level_1_4": dict(scheme=0, speed=(6, 11, 2.0), layout=dict(length=320, bonus=9, look=dict(
        skyTop=[0.34, 0.24, 0.72], skyHorizon=[0.94, 0.66, 0.78], fogColor=[0.86, 0.66, 0.8], fogStart=45, fogEnd=170,
        ambient=[0.46, 0.4, 0.5]), items=[
        (16, "coins", (-1.5, 3)),
        (28, "wall", ["SSSSSSSSSS", "SSSSWWSSSS", "SSSSWWSSSS", "SSSSWWSSSS"]),
        (38, "barrel", 0.0), (40, "coins", (2.0, 3)),
        (52, "wall", ["MMMMMMMWWW", "MMMMMMMWWW", "MMMMMMMSSS", "MMMMMMMSSS"]),
        (62, "gate", (-1.6, 0.5)), (62, "gate", (1.6, 1.0)),
        (76, "wall", ["WWWMMMMMMM", "SSSMMMMMMM", "SSSMMMMMMM", "SSSMMMMMMM"]),
        (86, "refill", -2.2), (88, "barrel", 1.2),
        (100, "wall", ["MMMMSSMMMM", "MMMMSSMMMM", "MMMMWWMMMM", "MMMMWWMMMM"]),
        (110, "coins", (0.0, 3)), (112, "key", -2.0),
        (124, "wall", ["SSSSSSSSSS", "SSMMMMMMSS", "SSMMMMMMSS", "WWMMMMMMWW"]),
        (134, "barrel", -2.4), (136, "refill", 2.2),
        (148, "wall", ["MMMMMMMMWW", "MMMMMMMMWW", "MMMMMMMMSS", "MMMMMMMMSS"]),
        (158, "gate", (1.6, 1.0)), (158, "gate", (-1.6, 0.5)),
        (172, "wall", ["WWWWMMMMMM", "SSSSMMMMMM", "SSSSMMMMMM", "SSSSMMMMMM"]),
        (182, "refill", -1.0), (184, "barrel", 1.8),
        (196, "wall", ["MMMSSSSMMM", "MMMSSWSMMM", "MMMSSWSMMM", "MMMSSWSMMM"]),
        (206, "coins", (0.0, 3)),
        (220, "wall", ["MMMMMMMSSS", "MMMMMMMWWW", "MMMMMMMWWW", "MMMMMMMWWW"]),
        (230, "refill", 2.0), (232, "barrel", -1.0),
        (244, "wall", ["SSSMMMMMMM", "WWWMMMMMMM", "WWWMMMMMMM", "WWWMMMMMMM"]),
        (254, "gate", (-1.6, 1.0)), (256, "coins", (1.6, 3)),
        (268, "wall", ["MMMMSSMMMM", "MMMMWWMMMM", "MMMMWWMMMM", "MMMMWWMMMM"]),
        (278, "refill", 0.0),
        (292, "wall", ["SSSSSSSSSS", "MMSSSSSSMM", "MMSSWWSSMM", "MMSSWWSSMM"]),
        (304, "coins", (0.0, 3)),
    ])),
}


def main():
    for kind in "WSM":
        write("template", PIECE_TEMPLATE[kind], piece_template(kind))
    write("template", "Builder", builder_template())
    for name, g in glyph_templates().items():
        write("template", name, g)
    write("template", "Gate", gate_template())
    write("template", "Coin", coin_template())
    write("template", "Key", key_template())
    write("template", "Refill", refill_template())
    write("template", "Barrel", barrel_template())
    for name, t in explosion_templates().items():
        write("template", name, t)
    write("template", "FX", fx_template())
    write("template", "CameraRig", camera_rig_template())
    for name, level in LEVELS.items():
        write("scene", name, level_scene(name, level["scheme"], level["layout"], level["speed"]))


if __name__ == "__main__":
    main()
