#!/usr/bin/env python3
"""Lays out the rope levels and the sword levels and writes content/scenes/LevelN.scene.json for each.

Every level shares the same rig (camera, player, managers, interface wiring), so the layouts below
only say what is particular to a level: the walkway over the water, the rocks and platforms beside
it, the waypoints, and where enemies and level pieces stand. Sword levels (9 on) hang the sword under
the player instead of the rope gun on the camera, and their enemies are the kind a blade cuts apart.
Run it after changing a layout:

    python3 content/scenes/make_levels.py
    python3 content/scenes/make_levels.py --out /tmp/check   # write into another content folder

Files are written in the content format's layout (the one `tetherfall --format` writes), so the
output needs no formatting and a test can compare it with what is committed.

The player walks along +Z from the origin. The walkway is ground at height 0; water lies below with
one fall zone under the whole level, so anything knocked off the ground drowns. Enemies stand beside
the walkway, so a rope from the player pushes them outward, off their footing.
Only the Python standard library is used.
"""
import argparse
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.normpath(os.path.join(HERE, ".."))
# Where the files go: this content folder, or the one given with --out (same paths inside it).
OUT = CONTENT
WIDTH = 100
M = "records/materials/"
CM = "records/combat/materials/"
T = "templates/"
WALK_HALF = 1.6
# The content schema, as a scene file finds it (`tetherfall --format` writes the same pointer).
SCHEMA = "../../docs/content.schema.json"


def layout(value, depth=0, prefix=0):
    """The content format's layout: two spaces an indent, a line a key or element, except that an array
    or object whose one-line form fits in WIDTH columns (indentation and key included) stays on one line."""
    if not isinstance(value, (dict, list)):
        return json.dumps(value, ensure_ascii=False)
    if not value:
        return "{}" if isinstance(value, dict) else "[]"
    one = json.dumps(value, ensure_ascii=False)
    if 2 * depth + prefix + len(one) <= WIDTH:
        return one
    pad = "  " * (depth + 1)
    if isinstance(value, dict):
        items = []
        for k, v in value.items():
            key = json.dumps(k, ensure_ascii=False) + ": "
            items.append(pad + key + layout(v, depth + 1, len(key)))
        return "{\n" + ",\n".join(items) + "\n" + "  " * depth + "}"
    return "[\n" + ",\n".join(pad + layout(v, depth + 1) for v in value) + "\n" + "  " * depth + "]"


def write_json(rel, value):
    path = os.path.join(OUT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(layout(value) + "\n")


def read_json(rel):
    with open(os.path.join(CONTENT, rel), encoding="utf-8") as f:
        return json.load(f)


def mesh(primitive, material, shadow=False):
    renderer = {"type": "MeshRenderer", "materials": [{"asset": material}]}
    if shadow:
        renderer["castShadows"] = True
    return [{"type": "MeshFilter", "primitive": primitive}, renderer]


def box(name, pos, scale, material, collider=True, rotation=None):
    o = {"name": name, "position": list(pos), "scale": list(scale), "components": mesh("Box", material)}
    if rotation:
        o["rotation"] = list(rotation)
    if collider:
        o["components"].append({"type": "BoxCollider"})
    return o


def button(path, target, component, method, argument=None):
    call = {"target": {"ref": target, "component": component}, "method": method}
    if argument is not None:
        call["argument"] = argument
    return {"path": path, "type": "Button", "onClick": [call]}


# Layers the fall zone of a sword level frees: loose body parts (9) and baked bodies, halves and props (17).
SWORD_PIECE_LAYERS = (1 << 9) | (1 << 17)


def rig(sun, sword=False):
    ui = [
        button("InPlayPanel/PauseButton", "GameManager", "GameManager", "TogglePauseGame", "true"),
        button("InPlayPanel/Paused/ContinueButton", "GameManager", "GameManager", "TogglePauseGame", "true"),
        button("StartPanel/Items/Settings/Drawer/Sound", "UiManager", "UiManager", "OnSoundClick"),
        button("StartPanel/Items/Settings/Drawer/Vibrate", "UiManager", "UiManager", "OnVibrateClick"),
        button("StartPanel/Items/Settings/Gear", "UiManager", "UiManager", "OnSettingClick"),
        button("StartPanel/Items/Settings/Drawer/Quit", "UiManager", "UiManager", "OnQuitConfirm"),
        button("QuitPanel/Card/QuitButton", "UiManager", "UiManager", "OnQuitConfirm"),
        button("QuitPanel/Card/StayButton", "UiManager", "UiManager", "OnQuitCancel"),
        button("StartPanel/Items/PlayButton", "UiManager", "UiManager", "OnPlayBtn"),
        button("StartPanel/Items/ShopButton", "UiManager", "UiManager", "OnShopClick"),
        button("LosePanel/Card/RetryButton", "UiManager", "UiManager", "ReloadLevel"),
        button("LosePanel/Card/SkipButton", "UiManager", "UiManager", "OnSkipButtonClick"),
    ]
    camera = {"template": T + "Camera.template.json"}
    player = {"template": T + "Player.template.json", "position": [0, 0, 0]}
    if sword:
        # The sword takes the rope gun's place: it rides with the player and switches itself on at play.
        camera["overrides"] = [{"path": "Main Camera/Gun Holder", "active": False}]
        player["children"] = [{"template": T + "sword/SwordRig.template.json"}]
    else:
        ui.append({"type": "UiManager", "ropeGun": {"asset": "records/combat/RopeGun.record.json"}})
    return [
        camera,
        player,
        {"template": T + "GameManager.template.json",
         "overrides": [{"type": "GameManager", "powerBar": {"asset": "records/links/PowerBarLink.record.json"}}]},
        {"template": T + "UiManager.template.json", "overrides": ui},
        {"template": T + "RewardStand.template.json"},
        {"template": T + "FadeManager.template.json"},
        {"template": T + "AudioManager.template.json"},
        {"template": T + "VibrationManager.template.json"},
        {"template": T + "WaypointInterstitialTimer.template.json"},
        {"name": "Sun", "rotation": sun, "components": [{"type": "Light", "intensity": 1.0}]},
    ]


class Level:
    def __init__(self, number, title, comment, sky, length, sun=(50, -30, 0), sword=False, teaches=None):
        """teaches: the one idea the level teaches or adds, in a few words; the level table in README lists
        it and `tetherfall --validate` warns about a catalogue level without it."""
        self.number = number
        self.title = title
        self.comment = comment
        self.teaches = teaches
        self.sky = sky
        self.length = length
        self.sword = sword
        self.objects = rig(list(sun), sword)
        self.waypoints = []
        self.enemies = 0
        self.pieces = 0
        self.gaps = []

    # Ground -----------------------------------------------------------------------------------

    def island(self, name, x, z, w, d, top=0.0, grass="Grass"):
        """Ground standing out of the water: a grass slab to stand on over a rock body."""
        self.objects.append(box(name, (x, top - 0.25, z), (w, 0.5, d), M + grass + ".record.json"))
        depth = top + 4.0
        self.objects.append(box(name + " Rock", (x, top - 0.5 - depth / 2 + 0.01, z), (w * 0.96, depth, d * 0.96),
                                M + "Cliff.record.json", collider=False))

    def walkway(self, segments):
        """The path itself: islands joined by narrow plank bridges over the gaps between them."""
        for i, (z0, z1) in enumerate(segments):
            self.island(f"Walkway {i + 1}", 0, (z0 + z1) / 2, WALK_HALF * 2, z1 - z0)
            self.objects.append(box(f"Path {i + 1}", (0, 0.01, (z0 + z1) / 2), (1.6, 0.02, z1 - z0 - 0.4),
                                    M + "Path.record.json", collider=False))
        for i in range(len(segments) - 1):
            a, b = segments[i][1], segments[i + 1][0]
            if b > a:
                self.objects.append(box(f"Bridge {i + 1}", (0, -0.1, (a + b) / 2), (1.3, 0.2, b - a + 0.2),
                                        M + "Crate.record.json"))
                for side in (-1, 1):
                    self.objects.append(box(f"Rail {i + 1}", (side * 0.7, 0.25, (a + b) / 2), (0.08, 0.08, b - a),
                                            M + "Cliff.record.json", collider=False))

    def rock(self, x, z, size=2.0, top=0.0):
        self.pieces += 1
        self.island(f"Rock {self.pieces}", x, z, size, size, top, grass="Ledge")

    # Path -------------------------------------------------------------------------------------

    def path(self, zs):
        self.waypoints = list(zs)

    def waypoint_before(self, z):
        """Enemies belong to the last waypoint the player reaches before them."""
        best = 0
        for i, wz in enumerate(self.waypoints):
            if wz <= z - 2:
                best = i
        return best

    # Things -----------------------------------------------------------------------------------

    def enemy(self, x, z, y=0.0, chaser=False, facing=None, shatter=False):
        self.enemies += 1
        if facing is None:
            # Face the walkway a little ahead of the player.
            facing = 180 + (25 if x > 0 else -25 if x < 0 else 0)
        if shatter:
            template = "sword/ShatterEnemy"
        elif self.sword:
            template = "sword/SwordChaser" if chaser else "sword/SwordEnemy"
        else:
            template = "ChaserEnemy" if chaser else "Enemy"
        self.objects.append({
            "template": T + template + ".template.json",
            "name": f"Enemy {self.enemies}",
            "position": [x, y, z],
            "rotation": [0, facing, 0],
            "overrides": [{"type": "Enemy", "_PositionIndex": self.waypoint_before(z)}],
        })

    def piece(self, template, x, z, y=0.0, rotation=None, name=None):
        self.pieces += 1
        o = {"template": T + "combat/" + template + ".template.json", "position": [x, y, z]}
        if name:
            o["name"] = name
        if rotation:
            o["rotation"] = rotation
        self.objects.append(o)
        return o

    def crate(self, x, z, y=0.0, size=0.9):
        """A crate the sword cuts in two."""
        self.pieces += 1
        self.objects.append({"template": T + "sword/Crate.template.json", "name": f"Crate {self.pieces}",
                             "position": [x, y + size / 2, z], "scale": [size, size, size]})

    def key(self, x, z, y=1.2):
        """A chest key floating at the height of a swing, beside an enemy so the player stops in reach of it."""
        self.objects.append({"template": T + "chests/ChestKey.template.json", "name": "Chest Key", "position": [x, y, z]})

    def barrel(self, x, z, y=0.0, strong=False):
        return self.piece("StrongBarrel" if strong else "Barrel", x, z, y)

    def scenery(self, x, z, kind="tree"):
        """Trees and stones on little islets of the far shores, for looks only."""
        self.pieces += 1
        self.island(f"Islet {self.pieces}", x, z, 2.6, 2.6)
        if kind == "tree":
            self.objects.append({"name": f"Tree {self.pieces}", "position": [x, 0, z], "children": [
                {"name": "Trunk", "position": [0, 1, 0], "scale": [0.3, 1, 0.3], "components": mesh("Cylinder", M + "Cliff.record.json", shadow=True)},
                {"name": "Crown", "position": [0, 2.6, 0], "scale": [1.6, 1.8, 1.6], "components": mesh("Sphere", M + "Grass.record.json", shadow=True)},
            ]})
        else:
            self.objects.append(box(f"Stone {self.pieces}", (x, 0.3, z), (1.2, 0.9, 1.0), M + "Cliff.record.json",
                                    collider=False, rotation=(8, 30, 5)))

    # Output -----------------------------------------------------------------------------------

    def finish(self):
        ends = {"name": "Waypoints",
                "components": [{"type": "TransformLink", "m_Asset": {"asset": "records/links/Waypoints.record.json"}}],
                "children": []}
        for i, z in enumerate(self.waypoints):
            ends["children"].append({"name": f"Waypoint {i + 1}", "position": [0, 0, z], "children": [
                {"name": "Marker", "position": [0, 0.03, 0], "scale": [0.6, 0.03, 0.6],
                 "components": mesh("Cylinder", M + "Marker.record.json")}]})
        middle = self.length / 2
        # The sea reaches past the haze to the horizon on every side.
        water = box("Water", (0, -3.2, middle), (2400, 1, 2400), M + "Water.record.json", collider=False)
        fall = {"template": T + "combat/FallZone.template.json", "name": "Fall Zone",
                "position": [0, -2.4, middle], "scale": [200 / 12, 1, (self.length + 200) / 12]}
        if self.sword:
            # Whatever a blade cuts off and throws into the water is freed there.
            fall["overrides"] = [{"type": "FallDetector", "m_Destroyables": SWORD_PIECE_LAYERS}]
        finish = box("Finish Line", (0, 0.02, self.waypoints[-1] + 0.6), (3.0, 0.03, 0.5),
                     M + "Marker.record.json", collider=False)
        info = {"type": "LevelInfo", "title": self.title}
        if self.teaches:
            info["teaches"] = self.teaches
        scene = {"$schema": SCHEMA,
                 "comment": f"Level {self.number}, \"{self.title}\": {self.comment} Laid out by make_levels.py.",
                 "clearColor": self.sky,
                 "objects": self.objects + [ends, water, fall, finish, {"name": "Level Info", "components": [info]}]}
        rel = f"scenes/Level{self.number}.scene.json"
        write_json(rel, scene)
        return rel


def hostage(level, x, z, facing=None):
    """A captive on a platform joined to the walkway, within reach of the enemies around it: freed, it runs
    ahead along the walkway; a careless rope or blast kills it."""
    side = 1 if x > 0 else -1
    level.pieces += 1
    level.island(f"Hostage Platform {level.pieces}", side * (WALK_HALF + 1.35), z, 2.7, 3.0)
    level.objects.append({
        "template": T + "Hostage.template.json",
        "name": f"Hostage {level.pieces}",
        "position": [x, 0, z],
        "rotation": [0, facing if facing is not None else -20 * side, 0],
    })


def ship_ending(level, z):
    """Ends the level at the rescue ship on a landing pad joined to the walkway's end at z: the walk goes on
    onto the pad, and where it turns toward its last waypoint the player stops, the hostages still alive run
    round the cargo and aboard, and the ship takes off (the win). Call it after the hostages are placed: they
    are gathered under "Hostages", where the ending looks for them."""
    middle = z + 8.5
    level.island("Landing Pad", 0.4, middle, 10.5, 17.0, grass="ship/Pad")
    level.waypoints += [middle - 7.0, middle - 4.0]
    hostages = [o for o in level.objects if o.get("template") == T + "Hostage.template.json"]
    level.objects = [o for o in level.objects if o not in hostages]
    level.objects.append({"name": "Hostages", "children": hostages})
    level.objects.append({"template": T + "ending/ShipEnding.template.json", "name": "Ship Ending", "position": [0, 0, middle]})


def launched_ball(level, x, z, ledge_to):
    """A ball on a ledge running from z up to the enemies' rock at ledge_to; the player passing its opener
    (on the walkway, beside the ball) sets it rolling into them."""
    level.island(f"Ball Ledge {level.pieces}", x, (z - 1 + ledge_to) / 2, 1.8, ledge_to - z + 1)
    level.piece("PandollBall", x, z, name="Pandoll Ball")


def jump_pad(level, z):
    level.piece("JumpPad", 0, z, name=f"Jump Pad {level.pieces + 1}")


def shore(level, zs):
    for i, z in enumerate(zs):
        level.scenery(-11 - (i % 3), z, "tree" if i % 2 == 0 else "stone")
        level.scenery(11 + (i % 2) * 2, z + 4, "stone" if i % 2 == 0 else "tree")


def level1():
    lv = Level(1, "First Steps", "enemies on rocks beside the walkway: knock each into the water.", "#8FD3F4", 94,
               teaches="aim and fire: knock enemies off their rocks into the water")
    lv.walkway([(-4, 14), (16, 30), (32, 48), (50, 74), (76, 96)])
    lv.path([0, 8, 16, 24, 32, 40, 50, 60, 70, 80, 92])
    for x, z in ((3.4, 11), (-3.4, 23), (3.4, 37), (-3.4, 49), (3.4, 62), (-3.4, 72), (3.4, 84)):
        lv.rock(x, z)
        lv.enemy(x, z)
    shore(lv, range(0, 98, 10))
    return lv.finish()


def level2():
    lv = Level(2, "Edge Walk", "enemies on rocks to both sides, some raised on tall ledges.", "#F4C28F", 96, sun=(40, 30, 0),
               teaches="enemies on both sides, some on raised ledges")
    lv.walkway([(-4, 18), (20, 40), (42, 62), (64, 80), (82, 98)])
    lv.path([0, 10, 20, 30, 40, 50, 60, 68, 76, 86, 94])
    for x, z, top in ((3.4, 12, 0.0), (-3.4, 20, 0.0), (3.6, 30, 1.2), (-3.6, 38, 1.2), (3.4, 46, 0.0), (-3.4, 54, 0.0),
                      (3.6, 64, 1.2), (-3.4, 72, 0.0), (-3.6, 82, 1.2), (3.4, 88, 0.0)):
        lv.rock(x, z, top=top)
        lv.enemy(x, z, y=top)
    shore(lv, range(0, 100, 10))
    return lv.finish()


def level3():
    lv = Level(3, "They Run", "enemies that run at the player from platforms beside the walkway.", "#A8E6CF", 84,
               teaches="chasers: stop them before they reach you")
    lv.walkway([(-4, 20), (22, 44), (46, 66), (68, 86)])
    lv.path([0, 10, 22, 32, 46, 56, 66, 74, 82])
    lv.rock(3.4, 10)
    lv.enemy(3.4, 10)
    # The chasers' platforms join the walkway, so nothing stops them but a rope.
    for x, z in ((3.6, 26), (-3.6, 36), (3.6, 52), (-3.6, 72)):
        side = 1 if x > 0 else -1
        lv.island(f"Platform {z}", side * (WALK_HALF + 1.35), z, 2.7, 3.0)
        lv.enemy(x, z, chaser=True)
    lv.rock(-3.4, 58)
    lv.enemy(-3.4, 58)
    lv.rock(3.4, 78)
    lv.enemy(3.4, 78)
    shore(lv, range(0, 90, 10))
    return lv.finish()


def level4():
    lv = Level(4, "Powder Kegs", "barrels beside the enemies: a knocked or shot barrel throws everyone near it.", "#FFD3B6", 100, sun=(55, -60, 0),
               teaches="barrels: one shot throws everyone near it")
    lv.walkway([(-4, 22), (24, 44), (46, 64), (66, 84), (86, 102)])
    lv.path([0, 12, 24, 34, 46, 56, 66, 74, 84, 92, 98])
    lv.island("Keg Platform 1", 4.4, 14, 3.6, 4.2)
    lv.enemy(3.6, 13)
    lv.enemy(4.8, 15.4)
    lv.barrel(4.4, 12.4)
    lv.island("Keg Platform 2", -4.4, 32, 3.6, 4.6)
    lv.enemy(-3.6, 31)
    lv.enemy(-4.8, 33.4)
    lv.barrel(-4.6, 30.4)
    lv.barrel(-3.4, 33.6)
    lv.rock(3.4, 50)
    lv.enemy(3.4, 50.4)
    lv.barrel(3.4, 49.2)
    lv.island("Keg Platform 3", -4.4, 70, 3.6, 4.2)
    lv.enemy(-3.6, 69)
    lv.enemy(-4.6, 71.4)
    lv.barrel(-4.2, 68.2)
    lv.rock(3.4, 88)
    lv.enemy(3.4, 88.6)
    lv.barrel(3.4, 87.4)
    lv.rock(-3.4, 94)
    lv.enemy(-3.4, 94)
    shore(lv, range(0, 104, 10))
    return lv.finish()


def level5():
    lv = Level(5, "Big Bang", "crowds on wide platforms too far from the edge for a push: only a strong barrel does it.", "#C3B1E1", 98,
               teaches="strong barrels clear crowds too far from the edge")
    lv.walkway([(-4, 24), (26, 46), (48, 64), (66, 82), (84, 100)])
    lv.path([0, 12, 26, 36, 48, 58, 66, 74, 84, 92, 98])
    lv.island("Square 1", 4.4, 16, 4.2, 6.0)
    for x, z in ((3.4, 15), (4.8, 16.2), (3.8, 18)):
        lv.enemy(x, z)
    lv.barrel(4.0, 16.6, strong=True)
    lv.island("Square 2", -4.4, 38, 4.2, 6.0)
    for x, z in ((-3.4, 37), (-4.8, 38.2), (-3.8, 40)):
        lv.enemy(x, z)
    lv.barrel(-4.0, 38.6, strong=True)
    lv.rock(3.4, 54)
    lv.enemy(3.4, 54)
    # The chapter's last level brings back the chasers and raised ledges of the levels before it.
    chaser_platform(lv, -1, 58)
    lv.island("Square 3", 4.4, 70, 4.2, 5.0)
    for x, z in ((3.4, 69.4), (4.6, 71.2)):
        lv.enemy(x, z)
    lv.barrel(4.2, 70.0, strong=True)
    guarded_rock(lv, -1, 78, top=1.2)
    chaser_platform(lv, 1, 86)
    lv.island("Square 4", -4.4, 90, 4.2, 5.0)
    for x, z in ((-3.4, 89.2), (-4.6, 91.0), (-3.6, 92.4)):
        lv.enemy(x, z)
    lv.barrel(-4.2, 90.4, strong=True)
    shore(lv, range(0, 102, 10))
    return lv.finish()


def level6():
    lv = Level(6, "Trapdoors", "enemies standing on trapdoors over the water: shoot the green targets to drop them.", "#B5EAEA", 80, sun=(45, 20, 0),
               teaches="trapdoors and their targets; spare the hostage")
    lv.walkway([(-4, 20), (22, 42), (44, 62), (64, 82)])
    lv.path([0, 12, 22, 32, 44, 54, 64, 72, 78])
    lv.piece("TrapGate", 4.0, 15, name="Trap Gate 1")
    lv.enemy(3.85, 15.0)
    lv.rock(-3.4, 24)
    lv.enemy(-3.4, 24)
    lv.piece("TrapGate", -4.0, 36, name="Trap Gate 2")
    lv.enemy(-3.85, 36.0)
    lv.rock(3.4, 50)
    lv.enemy(3.4, 50)
    hostage(lv, 3.2, 46.5)
    lv.piece("TrapGate", 4.0, 66, name="Trap Gate 3")
    lv.enemy(3.85, 66.0)
    lv.rock(-3.4, 74)
    lv.enemy(-3.4, 74)
    ship_ending(lv, 82)
    shore(lv, range(0, 84, 10))
    return lv.finish()


def level7():
    lv = Level(7, "Timber", "poles and crate stacks beside the enemies: blow them up and let them fall.", "#FDFD96", 102, sun=(60, -20, 0),
               teaches="poles and crate stacks that fall on enemies")
    lv.walkway([(-4, 22), (24, 46), (48, 68), (70, 86), (88, 104)])
    lv.path([0, 12, 24, 36, 48, 58, 68, 76, 86, 94, 100])
    # A keg on a rock first, as in the level before: the timber comes after it.
    lv.rock(3.4, 15)
    lv.enemy(3.4, 15.4)
    lv.barrel(3.4, 14.2)
    lv.island("Yard 2", -4.4, 34, 3.0, 4.4)
    lv.piece("CrateStack", -5.4, 35.8)
    lv.enemy(-3.6, 33.4)
    lv.enemy(-4.4, 35.2)
    lv.barrel(-4.0, 32.4)
    lv.rock(3.4, 54)
    lv.enemy(3.4, 54)
    lv.piece("Pole", 4.6, 55.2)
    lv.island("Yard 3", -4.6, 72, 3.8, 4.4)
    lv.piece("Pole", -5.2, 70.6)
    lv.barrel(-3.6, 70.8)
    lv.enemy(-3.8, 72.8)
    lv.island("Yard 4", 4.4, 92, 3.0, 4.4)
    lv.piece("CrateStack", 5.2, 93.6)
    lv.barrel(3.6, 90.6)
    lv.enemy(3.6, 92.2)
    lv.enemy(4.4, 93.4, chaser=True)
    shore(lv, range(0, 106, 10))
    return lv.finish()


def level8():
    lv = Level(8, "Gatehouse", "a door swings open as the player comes near on the enemies waiting behind it; everything so far comes back.", "#FFB7B2", 92, sun=(35, -40, 0),
               teaches="a door, the ball and the jump pad: everything so far mixed")
    lv.walkway([(-4, 24), (26, 52), (54, 78), (80, 94)])
    lv.path([0, 12, 26, 38, 54, 64, 74, 84, 90])
    lv.rock(3.4, 12)
    lv.enemy(3.4, 12)
    lv.barrel(2.9, 11.4)
    launched_ball(lv, 3.4, 5, 11)
    jump_pad(lv, 20)
    lv.piece("Door", 0, 32, name="Door")
    lv.island("Gate Yard", 4.4, 35, 2.6, 3.0)
    lv.enemy(0.4, 37.5, facing=180)
    lv.enemy(4.4, 35.4, chaser=True)
    lv.piece("TrapGate", -4.0, 44, name="Trap Gate")
    lv.enemy(-3.85, 44.0)
    lv.island("Keg Yard", 4.4, 62, 3.6, 5.0)
    lv.enemy(3.4, 61.2)
    lv.enemy(4.4, 62.6)
    lv.enemy(3.6, 64.2)
    lv.barrel(4.0, 62.0, strong=True)
    lv.rock(-3.4, 70)
    lv.enemy(-3.4, 70)
    hostage(lv, -3.2, 66.5)
    lv.island("Last Stand", -4.4, 86, 3.6, 4.0)
    lv.piece("Pole", -5.0, 84.6)
    lv.barrel(-3.6, 84.8)
    lv.enemy(-3.8, 86.6, chaser=True)
    ship_ending(lv, 94)
    shore(lv, range(0, 96, 10))
    return lv.finish()


def level10():
    lv = Level(10, "Chain Reaction", "kegs in rows: the blast of one sets off the next; trapdoors, chasers and a strong keg mixed in.", "#B8E1FF", 104, sun=(45, -25, 0),
               teaches="kegs in rows: one blast sets off the next")
    lv.walkway([(-4, 24), (26, 48), (50, 70), (72, 88), (90, 106)])
    lv.path([0, 12, 26, 36, 50, 60, 72, 80, 90, 98, 102])
    # A row of kegs along a long platform: the near one is in reach, the blast walks down the row.
    lv.island("Keg Row 1", 4.6, 16, 3.4, 7.0)
    lv.barrel(3.6, 13.0)
    lv.barrel(4.6, 15.6)
    lv.barrel(5.2, 18.2)
    lv.enemy(3.8, 14.4)
    lv.enemy(4.2, 17.0)
    lv.enemy(4.8, 19.4)
    lv.piece("TrapGate", -4.0, 30, name="Trap Gate 1")
    lv.enemy(-3.85, 30.0)
    lv.island("Platform 40", WALK_HALF + 1.35, 40, 2.7, 3.0)
    lv.enemy(3.6, 40, chaser=True)
    lv.island("Square 1", -4.4, 58, 4.2, 6.0)
    for x, z in ((-3.4, 57), (-4.8, 58.2), (-3.8, 60)):
        lv.enemy(x, z)
    lv.barrel(-4.0, 58.6, strong=True)
    lv.rock(3.4, 66)
    lv.enemy(3.4, 66)
    lv.island("Keg Row 2", -4.6, 80, 3.4, 7.0)
    lv.barrel(-3.6, 77.0)
    lv.barrel(-4.6, 79.6)
    lv.enemy(-3.8, 78.4)
    lv.enemy(-4.4, 81.0)
    lv.enemy(-4.8, 82.6)
    lv.piece("TrapGate", 4.0, 94, name="Trap Gate 2")
    lv.enemy(3.85, 94.0)
    lv.island("Platform 100", -(WALK_HALF + 1.35), 100, 2.7, 3.0)
    lv.enemy(-3.6, 100, chaser=True)
    shore(lv, range(0, 108, 10))
    return lv.finish()


# Sword levels ---------------------------------------------------------------------------------
# The player stops at the waypoint before live enemies; they stand two to four units ahead of it and
# just off the walkway, inside the blade's reach.


def level11():
    lv = Level(11, "First Cut", "the sword: drag across an enemy to cut him in two.", "#9ED9C8", 110, sun=(50, 25, 0), sword=True,
               teaches="the sword: drag across an enemy to cut him")
    lv.walkway([(-4, 30), (32, 62), (64, 92), (94, 112)])
    lv.path([0, 9, 19, 29, 41, 51, 60, 71, 81, 91, 101, 108])
    for x, z in ((2.2, 12), (-2.2, 22), (2.2, 32), (-2.2, 44), (2.2, 54), (-2.2, 63), (2.2, 74), (-2.2, 84), (2.2, 94), (-2.2, 104)):
        lv.rock(x + (0.4 if x > 0 else -0.4), z, size=1.8)
        lv.enemy(x, z)
    lv.crate(1.2, 36.5)
    lv.key(1.3, 55.2)
    shore(lv, range(0, 112, 10))
    return lv.finish()


def level12():
    lv = Level(12, "The Crowd", "enemies stand in threes: one swing through the crowd cuts them all; then chasers run in.", "#F2D0A4", 90, sword=True,
               teaches="one swing through a crowd; chasers against the blade")
    lv.walkway([(-4, 36), (38, 92)])
    lv.path([0, 11, 27, 41, 55, 69, 82, 88])
    for z, side in ((14, 1), (30, -1), (58, 1), (72, -1)):
        lv.island(f"Crowd {z}", side * 2.9, z, 2.6, 3.8)
        for x, dz in ((1.9, -0.8), (2.6, 0.0), (1.9, 0.8)):
            lv.enemy(side * x, z + dz)
    lv.island("Run-up 1", 3.0, 46, 2.4, 3.0)
    lv.enemy(3.0, 46, chaser=True)
    lv.island("Run-up 2", -3.0, 48, 2.4, 3.0)
    lv.enemy(-3.0, 48, chaser=True)
    lv.island("Run-up 3", 3.0, 85, 2.4, 3.0)
    lv.enemy(3.0, 85, chaser=True)
    shore(lv, range(0, 94, 10))
    return lv.finish()


def level13():
    lv = Level(13, "Heads Up", "enemies built of parts the blade breaks: an arm or a leg is not enough, take the head.", "#C9D6F2", 98, sun=(45, -35, 0), sword=True,
               teaches="enemies the blade breaks: take the head")
    lv.walkway([(-4, 34), (36, 76), (78, 100)])
    lv.path([0, 10, 21, 33, 45, 57, 66, 78, 89, 96])
    for x, z, top in ((2.2, 13, 0.0), (-2.3, 24, 0.4), (2.2, 36, 0.0), (-2.2, 48, 0.0), (2.3, 60, 0.4), (-2.2, 69, 0.0),
                      (2.2, 81, 0.0), (-2.3, 92, 0.4)):
        lv.rock(x + (0.4 if x > 0 else -0.4), z, size=1.8, top=top)
        lv.enemy(x, z, y=top, shatter=True)
    shore(lv, range(0, 100, 10))
    return lv.finish()


def level14():
    lv = Level(14, "Powder and Steel", "barrels among enemies too far for the blade: cut the barrel and the blast does the rest; crates on the way.", "#F6C6B4", 84, sun=(55, 40, 0), sword=True,
               teaches="cut a barrel to blast enemies out of reach")
    lv.walkway([(-4, 30), (32, 58), (60, 86)])
    lv.path([0, 9, 20, 31, 43, 55, 67, 78, 82])
    lv.crate(1.2, 6.5)
    lv.island("Keg Yard 1", 3.6, 13, 3.4, 4.0)
    lv.barrel(2.0, 13.0)
    lv.enemy(3.9, 12.0)
    lv.enemy(4.3, 14.0)
    lv.enemy(-2.2, 24)
    lv.rock(-2.6, 24, size=1.8)
    lv.crate(-1.2, 28.5)
    lv.island("Keg Yard 2", -3.6, 35, 3.4, 4.0)
    lv.barrel(-2.0, 34.2)
    lv.enemy(-3.9, 34.0)
    lv.enemy(-4.2, 36.2)
    lv.rock(2.6, 46, size=1.8)
    lv.enemy(2.2, 46, shatter=True)
    lv.island("Keg Yard 3", 3.6, 59, 3.4, 4.4)
    lv.barrel(2.0, 58.2)
    lv.enemy(3.8, 57.6)
    lv.enemy(4.4, 59.6)
    lv.enemy(3.4, 61.0)
    lv.crate(1.3, 65.5)
    lv.key(-1.4, 70.8)
    lv.rock(-2.6, 70, size=1.8)
    lv.enemy(-2.2, 70)
    lv.rock(2.6, 81, size=1.8)
    lv.enemy(2.2, 81, shatter=True)
    shore(lv, range(0, 88, 10))
    return lv.finish()


def level15():
    lv = Level(15, "Steel Gauntlet", "everything the blade has met, in turn: crowds, breakable enemies, kegs, chasers and a key.", "#D7C4F2", 96, sun=(50, -30, 0), sword=True,
               teaches="the sword chapter's finale: every blade piece in turn")
    lv.walkway([(-4, 34), (36, 66), (68, 98)])
    lv.path([0, 11, 21, 31, 44, 55, 66, 77, 88, 94])
    lv.island("Crowd 14", 2.9, 14, 2.6, 3.8)
    for x, dz in ((1.9, -0.8), (2.6, 0.0), (1.9, 0.8)):
        lv.enemy(x, 14 + dz)
    lv.rock(-2.6, 24, size=1.8)
    lv.enemy(-2.2, 24, shatter=True)
    lv.island("Keg Yard", 3.6, 35, 3.4, 4.0)
    lv.barrel(2.0, 34.4)
    lv.enemy(3.9, 34.0)
    lv.enemy(4.3, 36.0)
    lv.island("Run-up", -3.0, 48, 2.4, 3.0)
    lv.enemy(-3.0, 48, chaser=True)
    lv.crate(1.2, 51.5)
    lv.island("Crowd 58", -2.9, 58, 2.6, 3.8)
    for x, dz in ((1.9, -0.8), (2.6, 0.0), (1.9, 0.8)):
        lv.enemy(-x, 58 + dz)
    lv.rock(2.6, 69, size=1.8)
    lv.enemy(2.2, 69)
    lv.key(1.3, 70.2)
    lv.rock(-2.6, 80, size=1.8, top=0.4)
    lv.enemy(-2.2, 80, y=0.4, shatter=True)
    sword_run_up(lv, 1, 84)
    lv.island("Crowd 91", 2.9, 91, 2.6, 3.8)
    for x, dz in ((1.9, -0.8), (2.6, 0.0), (1.9, 0.8)):
        lv.enemy(x, 91 + dz)
    shore(lv, range(0, 100, 10))
    return lv.finish()


def level16():
    lv = Level(16, "Safe Hands", "captives held by the enemies around them: knock their guards off, and mind where the rope goes.", "#FFD6E0", 90, sun=(50, 30, 0),
               teaches="captives: free them by downing the guards near them")
    lv.walkway([(-4, 22), (24, 46), (48, 70), (72, 92)])
    lv.path([0, 10, 20, 30, 40, 50, 60, 70, 80, 88])
    lv.rock(3.4, 12)
    lv.enemy(3.4, 12)
    hostage(lv, -3.2, 26.5)
    lv.rock(-3.4, 30)
    lv.enemy(-3.4, 30)
    lv.rock(3.4, 34)
    lv.enemy(3.4, 34)
    hostage(lv, 3.2, 52.5)
    lv.rock(3.4, 56)
    lv.enemy(3.4, 56)
    lv.rock(-3.4, 60)
    lv.enemy(-3.4, 60)
    lv.rock(3.4, 76)
    lv.enemy(3.4, 76)
    lv.rock(-3.6, 82, top=1.2)
    lv.enemy(-3.6, 82, y=1.2)
    shore(lv, range(0, 94, 10))
    return lv.finish()


# Arcade runs ------------------------------------------------------------------------------------


def arcade(level, spawns, round_time, extra_time=10, max_enemies=4, delay=2):
    """A timed arcade run: the player stands at the start while gold enemies keep appearing on the rocks
    at the spawn points; each one knocked into the water pays its coins. The clock and the extra-time offer
    come with the arcade template."""
    points = []
    for i, (x, z, top) in enumerate(spawns):
        level.rock(x, z, size=2.4, top=top)
        facing = 180 + (25 if x > 0 else -25 if x < 0 else 0)
        points.append({"name": f"Spawn {i + 1}", "position": [x, top, z], "rotation": [0, facing, 0]})
    level.objects.append({
        "name": "Arcade Spawner",
        "components": [{
            "type": "EnemySpawner",
            "m_MaxEnemiesCount": max_enemies,
            "delayTime": delay,
            "m_SpawnParticle": {"asset": T + "effects/Puff.template.json"},
            "m_EnemyParent": {"asset": "records/links/EnemyParent.record.json"},
            "m_SpawnPosition": [{"ref": f"Arcade Spawner/Spawn {i + 1}", "component": "Transform"} for i in range(len(points))],
            "m_Enemies": [{"asset": T + "BonusEnemy.template.json"}],
        }],
        "children": [{"name": "Enemies", "components": [
            {"type": "TransformLink", "m_Asset": {"asset": "records/links/EnemyParent.record.json"}}]}] + points,
    })
    level.objects.append({
        "template": T + "Arcade.template.json",
        "overrides": [{"type": "ArcadeController", "m_NormalRoundTime": round_time, "m_ExtraRoundTime": extra_time,
                       "m_EnemySpawner": {"ref": "Arcade Spawner", "component": "EnemySpawner"}}],
    })


def level9():
    lv = Level(9, "Coin Rush", "an arcade run: gold enemies keep appearing on three rocks; knock off as many as the clock allows.", "#FFE29A", 8, sun=(50, -20, 0),
               teaches="an arcade run: gold enemies against the clock")
    lv.walkway([(-4, 6)])
    lv.path([0, 1.5])
    arcade(lv, [(-4.4, 10, 0.0), (0.0, 14, 0.0), (4.4, 10, 0.0)], round_time=30)
    shore(lv, range(-4, 24, 10))
    return lv.finish()


def level17():
    lv = Level(17, "Gold Fever", "a longer arcade run: four rocks, two of them raised, and enemies coming faster.", "#FFC3A0", 8, sun=(40, 35, 0),
               teaches="a faster arcade run with raised rocks")
    lv.walkway([(-4, 6)])
    lv.path([0, 1.5])
    arcade(lv, [(-4.6, 9, 0.0), (-2.4, 15, 1.2), (2.4, 15, 1.2), (4.6, 9, 0.0)], round_time=35, delay=1)
    shore(lv, range(-4, 24, 10))
    return lv.finish()


def level23():
    lv = Level(23, "Treasure Cove", "the third arcade run: five rocks at three heights, enemies coming fast, five at a time.", "#FFD98E", 8, sun=(45, -25, 0),
               teaches="an arcade run on five rocks at three heights")
    lv.walkway([(-4, 6)])
    lv.path([0, 1.5])
    arcade(lv, [(-4.8, 9, 0.0), (-2.6, 15, 1.2), (0.0, 18, 0.6), (2.6, 15, 1.2), (4.8, 9, 0.0)], round_time=40, delay=1, max_enemies=5)
    shore(lv, range(-4, 24, 10))
    return lv.finish()


# Set pieces ------------------------------------------------------------------------------------
# The groupings the later chapters mix: each places ground and what stands on it, on one side of the
# walkway (side 1 is +X, -1 is -X).


def guarded_rock(level, side, z, top=0.0, chaser=False):
    """An enemy on a rock of its own beside the walkway (raised when top > 0)."""
    level.rock(side * 3.4, z, top=top)
    level.enemy(side * 3.4, z, y=top, chaser=chaser)


def chaser_platform(level, side, z):
    """A platform joined to the walkway: nothing stops its enemy running at the player but a rope."""
    level.island(f"Platform {z}", side * (WALK_HALF + 1.35), z, 2.7, 3.0)
    level.enemy(side * 3.6, z, chaser=True)


def keg_yard(level, side, z, enemies=2, strong=False):
    """A platform with a keg among its enemies; a strong keg with a crowd on a wider square."""
    if strong:
        level.island(f"Square {z}", side * 4.4, z, 4.2, 6.0)
        for x, dz in ((3.4, -1.0), (4.8, 0.2), (3.8, 2.0))[:enemies]:
            level.enemy(side * x, z + dz)
        level.barrel(side * 4.0, z + 0.6, strong=True)
    else:
        level.island(f"Keg Yard {z}", side * 4.4, z, 3.6, 4.2)
        for x, dz in ((3.6, -1.0), (4.8, 1.4), (4.2, 0.2))[:enemies]:
            level.enemy(side * x, z + dz)
        level.barrel(side * 4.2, z - 1.8)


def trap(level, side, z, name):
    """An enemy on a trapdoor over the water; its green targets drop it."""
    level.piece("TrapGate", side * 4.0, z, name=name)
    level.enemy(side * 3.85, z)


def timber_yard(level, side, z, chaser=False):
    """A pole over a keg beside two enemies: the blast fells the pole on them."""
    level.island(f"Timber Yard {z}", side * 4.6, z, 3.8, 4.4)
    level.piece("Pole", side * 5.2, z - 1.6)
    level.barrel(side * 3.6, z - 1.4)
    level.enemy(side * 3.8, z + 0.6)
    level.enemy(side * 4.4, z + 1.4, chaser=chaser)


def gate(level, z, side):
    """A door across the walkway at z with an enemy behind it and a chaser in a yard beside it."""
    level.piece("Door", 0, z, name=f"Door {z}")
    level.island(f"Gate Yard {z}", side * 4.4, z + 3, 2.6, 3.0)
    level.enemy(side * 0.4, z + 5.5, facing=180)
    level.enemy(side * 4.4, z + 3.4, chaser=True)


def guarded_hostage(level, side, z):
    """A captive on its platform with a guard on a rock just past it."""
    hostage(level, side * 3.2, z)
    level.rock(side * 3.4, z + 3.5)
    level.enemy(side * 3.4, z + 3.5)


def ball_run(level, side, z):
    """A ball on a ledge behind a rock with an enemy and a keg: walking past sets it rolling into them."""
    level.rock(side * 3.4, z + 7)
    level.enemy(side * 3.4, z + 7)
    level.barrel(side * 2.9, z + 6.4)
    launched_ball(level, side * 3.4, z, z + 6)


def sword_crowd(level, side, z):
    """Three enemies close together just off the walkway: one swing takes them all."""
    level.island(f"Crowd {z}", side * 2.9, z, 2.6, 3.8)
    for x, dz in ((1.9, -0.8), (2.6, 0.0), (1.9, 0.8)):
        level.enemy(side * x, z + dz)


def sword_rock(level, side, z, top=0.0, shatter=False, chaser=False):
    level.rock(side * 2.6, z, size=1.8, top=top)
    level.enemy(side * 2.2, z, y=top, shatter=shatter, chaser=chaser)


def sword_kegs(level, side, z):
    """A keg at the edge of the blade's reach with two enemies beyond it: cut the keg."""
    level.island(f"Keg Yard {z}", side * 3.6, z, 3.4, 4.0)
    level.barrel(side * 2.0, z - 0.6)
    level.enemy(side * 3.9, z - 1.0)
    level.enemy(side * 4.3, z + 1.0)


def sword_run_up(level, side, z):
    level.island(f"Run-up {z}", side * 3.0, z, 2.4, 3.0)
    level.enemy(side * 3.0, z, chaser=True)


# Chapter 4: captives ---------------------------------------------------------------------------


def level18():
    lv = Level(18, "Mind the Blast", "a blast kills a captive too: guards near captives take a rope, kegs are for the others.", "#F9E2AE", 96, sun=(45, 35, 0),
               teaches="a blast kills a captive: keep kegs clear of them")
    lv.walkway([(-4, 24), (26, 50), (52, 76), (78, 98)])
    lv.path([0, 12, 24, 34, 44, 54, 64, 74, 84, 94])
    guarded_rock(lv, 1, 12)
    guarded_rock(lv, -1, 18)
    # A freed captive runs ahead along the walkway for three seconds: no keg waits for it there.
    guarded_hostage(lv, -1, 26.5)
    guarded_rock(lv, 1, 36)
    guarded_rock(lv, -1, 44, top=1.2)
    keg_yard(lv, 1, 58, enemies=3)
    keg_yard(lv, -1, 64)
    guarded_hostage(lv, 1, 76.5)
    guarded_rock(lv, -1, 84)
    guarded_rock(lv, 1, 90, top=1.2)
    shore(lv, range(0, 100, 10))
    return lv.finish()


def level19():
    lv = Level(19, "Trap Rescue", "captives, trapdoors and chasers together: drop the guards without a rope near the captive.", "#C7F0DB", 92, sun=(50, -45, 0),
               teaches="captives among trapdoors and chasers")
    lv.walkway([(-4, 22), (24, 44), (46, 66), (68, 92)])
    lv.path([0, 12, 22, 32, 44, 54, 66, 74, 82, 88])
    trap(lv, 1, 15, "Trap Gate 1")
    guarded_hostage(lv, -1, 26.5)
    chaser_platform(lv, 1, 38)
    trap(lv, -1, 48, "Trap Gate 2")
    guarded_rock(lv, 1, 56)
    trap(lv, 1, 64, "Trap Gate 3")
    chaser_platform(lv, -1, 70)
    guarded_hostage(lv, 1, 78.5)
    trap(lv, -1, 85, "Trap Gate 4")
    shore(lv, range(0, 94, 10))
    return lv.finish()


def level20():
    lv = Level(20, "Lift Off", "the captives' chapter ends behind a gate: doors, a strong keg and two captives to free.", "#FFCFB8", 98, sun=(35, 40, 0),
               teaches="doors, a strong keg and two captives; a ship ending")
    lv.walkway([(-4, 24), (26, 52), (54, 78), (80, 100)])
    lv.path([0, 12, 26, 38, 54, 64, 74, 84, 92, 96])
    guarded_rock(lv, 1, 12)
    gate(lv, 32, 1)
    keg_yard(lv, -1, 46, enemies=3, strong=True)
    guarded_hostage(lv, 1, 58.5)
    chaser_platform(lv, -1, 72)
    guarded_hostage(lv, -1, 84.5)
    guarded_rock(lv, 1, 90, top=1.2)
    ship_ending(lv, 100)
    shore(lv, range(0, 102, 10))
    return lv.finish()


# Chapter 5: the fortress -----------------------------------------------------------------------


def level21():
    lv = Level(21, "Rolling Thunder", "balls on ledges roll into the enemies as the player walks past; jump pads on the way.", "#D4E8FF", 110, sun=(55, -30, 0),
               teaches="rolling balls and jump pads")
    lv.walkway([(-4, 24), (26, 50), (52, 76), (78, 96), (98, 112)])
    lv.path([0, 12, 24, 34, 44, 54, 64, 74, 84, 94, 102, 108])
    ball_run(lv, 1, 5)
    jump_pad(lv, 20)
    ball_run(lv, -1, 29)
    chaser_platform(lv, 1, 40)
    jump_pad(lv, 46)
    ball_run(lv, 1, 51)
    guarded_rock(lv, -1, 70)
    chaser_platform(lv, 1, 76)
    jump_pad(lv, 80)
    ball_run(lv, -1, 81)
    keg_yard(lv, 1, 96)
    guarded_rock(lv, -1, 102, top=1.2)
    shore(lv, range(0, 112, 10))
    return lv.finish()


def level22():
    lv = Level(22, "Gate After Gate", "three doors, each hiding an enemy behind it and a chaser beside it.", "#E8D5F5", 100, sun=(40, -50, 0),
               teaches="three doors, each with an enemy behind and a chaser")
    lv.walkway([(-4, 24), (26, 50), (52, 78), (80, 102)])
    lv.path([0, 12, 26, 38, 46, 54, 66, 76, 82, 94, 98])
    guarded_rock(lv, 1, 12)
    gate(lv, 32, 1)
    guarded_rock(lv, -1, 46)
    gate(lv, 60, -1)
    guarded_rock(lv, 1, 76, top=1.2)
    gate(lv, 88, 1)
    shore(lv, range(0, 104, 10))
    return lv.finish()


def level24():
    lv = Level(24, "Timber Yard", "poles, crate stacks and strong kegs: bring the timber down on the crowds.", "#F3E9A8", 106, sun=(60, 25, 0),
               teaches="poles, crate stacks and strong kegs on crowds")
    lv.walkway([(-4, 22), (24, 46), (48, 68), (70, 88), (90, 108)])
    lv.path([0, 12, 24, 36, 48, 58, 68, 76, 86, 94, 102])
    timber_yard(lv, 1, 15)
    keg_yard(lv, -1, 34, enemies=3, strong=True)
    lv.piece("CrateStack", -5.8, 36.6)
    lv.rock(3.4, 54)
    lv.enemy(3.4, 54)
    lv.piece("Pole", 4.6, 55.2)
    timber_yard(lv, -1, 72, chaser=True)
    keg_yard(lv, 1, 92, enemies=3, strong=True)
    lv.piece("CrateStack", 5.8, 94.6)
    chaser_platform(lv, -1, 98)
    shore(lv, range(0, 110, 10))
    return lv.finish()


def level25():
    lv = Level(25, "The Fortress", "every rope piece in one walk: a ball, a gate, trapdoors, kegs, timber and a captive.", "#FFC1C1", 118, sun=(35, -35, 0),
               teaches="every rope piece in one long walk")
    lv.walkway([(-4, 24), (26, 52), (54, 80), (82, 100), (102, 120)])
    lv.path([0, 12, 26, 38, 46, 54, 64, 74, 84, 94, 104, 112, 116])
    ball_run(lv, 1, 5)
    jump_pad(lv, 20)
    gate(lv, 32, 1)
    trap(lv, -1, 44, "Trap Gate 1")
    keg_yard(lv, 1, 60, enemies=3, strong=True)
    guarded_hostage(lv, -1, 68.5)
    timber_yard(lv, -1, 88)
    trap(lv, 1, 97, "Trap Gate 2")
    chaser_platform(lv, -1, 104)
    guarded_rock(lv, 1, 108, top=1.2)
    shore(lv, range(0, 122, 10))
    return lv.finish()


# Chapter 6: the last stand ---------------------------------------------------------------------


def level26():
    lv = Level(26, "Blade Again", "the sword once more, gently: single enemies, a pair, a crate and a key.", "#B9E4D8", 90, sun=(50, 35, 0), sword=True,
               teaches="the sword again, gently, with a key")
    lv.walkway([(-4, 30), (32, 62), (64, 92)])
    lv.path([0, 9, 19, 29, 41, 51, 60, 71, 81, 88])
    sword_rock(lv, 1, 12)
    sword_rock(lv, -1, 22, top=0.4)
    sword_rock(lv, 1, 32)
    lv.crate(-1.2, 36.5)
    sword_rock(lv, -1, 44)
    lv.island("Pair 54", 2.9, 54, 2.6, 3.4)
    lv.enemy(1.9, 53.6)
    lv.enemy(2.6, 54.6)
    sword_rock(lv, -1, 63)
    lv.key(-1.3, 64.2)
    sword_rock(lv, 1, 74, top=0.4)
    sword_rock(lv, -1, 84)
    shore(lv, range(0, 92, 10))
    return lv.finish()


def level27():
    lv = Level(27, "Shatter Hall", "enemies the blade breaks, raised and among crowds: a head or a torso each time.", "#CCD3F0", 94, sun=(45, -40, 0), sword=True,
               teaches="breakable enemies, raised and among crowds")
    lv.walkway([(-4, 34), (36, 76), (78, 96)])
    # A calm opening: the first enemy waits a little further on.
    lv.path([0, 11, 21, 33, 45, 57, 66, 77, 86, 92])
    sword_rock(lv, 1, 17)
    sword_rock(lv, -1, 24, shatter=True)
    sword_crowd(lv, 1, 36)
    sword_rock(lv, -1, 48, shatter=True)
    sword_rock(lv, 1, 60)
    lv.key(1.3, 61.2)
    sword_rock(lv, -1, 69, top=0.4, shatter=True)
    sword_crowd(lv, -1, 80)
    sword_rock(lv, 1, 89)
    shore(lv, range(0, 96, 10))
    return lv.finish()


def level28():
    lv = Level(28, "Escape Ship", "the captives' last rescue: guards, kegs kept clear of them, a trapdoor and a gate.", "#FFE0C2", 100, sun=(40, 45, 0),
               teaches="the last rescue: captives, kegs, a trapdoor, a gate; a ship ending")
    lv.walkway([(-4, 24), (26, 52), (54, 78), (80, 102)])
    lv.path([0, 12, 26, 38, 50, 60, 70, 80, 90, 98])
    guarded_rock(lv, -1, 17)
    keg_yard(lv, 1, 24)
    guarded_hostage(lv, -1, 32.5)
    trap(lv, 1, 42, "Trap Gate 1")
    gate(lv, 48, -1)
    keg_yard(lv, 1, 64, enemies=3, strong=True)
    chaser_platform(lv, -1, 72)
    guarded_hostage(lv, 1, 82.5)
    guarded_rock(lv, -1, 90, top=1.2)
    ship_ending(lv, 102)
    shore(lv, range(0, 104, 10))
    return lv.finish()


def level29():
    lv = Level(29, "Storm of Steel", "the blade's hardest walk: crowds, chasers, kegs, breakable enemies and the last key.", "#E2C9F0", 104, sun=(55, 30, 0), sword=True,
               teaches="the blade's hardest walk and the last key")
    lv.walkway([(-4, 36), (38, 70), (72, 106)])
    lv.path([0, 11, 25, 41, 55, 67, 78, 89, 98, 102])
    sword_crowd(lv, 1, 14)
    sword_run_up(lv, -1, 30)
    sword_run_up(lv, 1, 32)
    sword_kegs(lv, 1, 44)
    sword_crowd(lv, -1, 58)
    sword_rock(lv, 1, 70)
    lv.key(1.3, 71.2)
    lv.crate(-1.2, 74.5)
    sword_rock(lv, -1, 81, top=0.4, shatter=True)
    sword_crowd(lv, 1, 92)
    sword_run_up(lv, -1, 97)
    shore(lv, range(0, 106, 10))
    return lv.finish()


def level30():
    lv = Level(30, "Tetherfall", "the last level: everything the rope has met, one after another, to the end of the walk.", "#FFB4A2", 122, sun=(30, -40, 0),
               teaches="the finale: everything the rope has met; a ship ending")
    lv.walkway([(-4, 24), (26, 52), (54, 80), (82, 104), (106, 124)])
    lv.path([0, 12, 26, 38, 46, 54, 64, 74, 84, 92, 100, 108, 116, 120])
    ball_run(lv, 1, 5)
    jump_pad(lv, 20)
    gate(lv, 32, -1)
    keg_yard(lv, 1, 46, enemies=3)
    trap(lv, -1, 50, "Trap Gate 1")
    keg_yard(lv, -1, 64, enemies=3, strong=True)
    timber_yard(lv, 1, 76)
    trap(lv, -1, 86, "Trap Gate 2")
    chaser_platform(lv, 1, 94)
    guarded_hostage(lv, -1, 102.5)
    guarded_rock(lv, 1, 108, top=1.2)
    ship_ending(lv, 124)
    shore(lv, range(0, 126, 10))
    return lv.finish()


# The level catalogue is the list of levels, in order: a level named "LevelN" there is laid out by the
# function levelN() above. Adding a level is adding its name to the catalogue and writing its layout; a
# level with no function here is a scene made by hand, kept as it is.
CATALOGUE = "records/EzSceneData.record.json"


def lay_out(name):
    function = name[:1].lower() + name[1:]
    make = globals().get(function)
    if callable(make):
        return make()
    rel = f"scenes/{name}.scene.json"
    if not os.path.exists(os.path.join(CONTENT, rel)):
        raise SystemExit(f"{CATALOGUE} lists the level {name!r}, but make_levels.py has no function "
                         f"{function}() that lays it out and there is no {rel} made by hand")
    return rel


def main():
    global OUT
    parser = argparse.ArgumentParser(description="Lays out the rope levels and the sword levels.")
    parser.add_argument("--out", help="content folder to write into instead of this one")
    OUT = os.path.abspath(parser.parse_args().out or CONTENT)
    data = read_json(CATALOGUE)
    scenes = [lay_out(name) for name in data["levelNames"]]
    # Scenes between levels (the sword workshop) are made by hand; the build needs them too.
    between = list(dict.fromkeys(f"scenes/{b['scene']}.scene.json" for b in data.get("betweenLevels", [])))
    build = read_json("build.json")
    first = build["scenes"][0]
    build["scenes"] = [first] + scenes + between
    write_json("build.json", build)
    # The level catalogue names the same scenes, in the same order.
    names = [os.path.basename(s).split(".")[0] for s in scenes]
    data["sceneNames"] = [os.path.basename(s).split(".")[0] for s in [first] + scenes + between]
    data["levelNames"] = names
    write_json(CATALOGUE, data)
    print("wrote", ", ".join(scenes))


if __name__ == "__main__":
    main()
