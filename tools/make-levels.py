#!/usr/bin/env python3
"""Writes the fifteen arena templates (Prefab/Level/Level_N.json) and the spawn-root template
(Prefab/Env/SpawnRoot.json) into src/Kinet.Game/Resources.

Every arena: a tiled floor on layer "Ground" with one collider, walls or open edges, props to fight
around, scenery outside, a hero point "PlayerRoot" at the origin facing +z and enemy points under
"EnemyRoot" facing the hero. The main camera looks along +z, so the near wall stays low."""

import json
import math
import os
import random

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Kinet.Game", "Resources", "Prefab")

TILE = 2.0
FLOOR_DEPTH = 0.4


def node(name, pos=None, rot=None, scale=None, layer=None, components=None, children=None, active=None):
    n = {"name": name}
    if layer is not None:
        n["layer"] = layer
    if active is not None:
        n["active"] = active
    if pos is not None:
        n["position"] = [round(v, 3) for v in pos]
    if rot is not None:
        n["rotation"] = [round(v, 3) for v in rot]
    if scale is not None:
        n["scale"] = scale
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def renderer(shape, size, color, offset=None, shadow=False, unlit=False):
    f = {"Shape": shape, "Size": [round(v, 3) for v in size], "Color": color}
    if offset is not None:
        f["Offset"] = [round(v, 3) for v in offset]
    if shadow:
        f["CastShadow"] = True
    if unlit:
        f["Unlit"] = True
    return {"type": "MeshRenderer", "fields": f}


def box_collider(size, center=None, friction=None):
    f = {"Size": [round(v, 3) for v in size]}
    if center is not None:
        f["Center"] = [round(v, 3) for v in center]
    if friction is not None:
        f["Friction"] = friction
    return {"type": "BoxCollider", "fields": f}


def capsule_collider(radius, height, center=None):
    f = {"Radius": radius, "Height": height}
    if center is not None:
        f["Center"] = [round(v, 3) for v in center]
    return {"type": "CapsuleCollider", "fields": f}


def solid_box(name, pos, size, color, rot=None, shadow=True):
    return node(name, pos=pos, rot=rot, components=[renderer("Cube", size, color, shadow=shadow), box_collider(size)])


# ---------------------------------------------------------------- props (solid, inside the arena)

def crate(name, pos, color, s=1.0, yaw=0.0):
    return node(name, pos=(pos[0], s / 2, pos[1]), rot=(0, yaw, 0), components=[
        renderer("Cube", (s, s, s), color, shadow=True), box_collider((s, s, s))], children=[
        node("Band", components=[renderer("Cube", (s * 1.02, s * 0.16, s * 1.02), shade(color, 0.7))])])


def barrel(name, pos, color, h=1.1, d=0.8):
    return node(name, pos=(pos[0], h / 2, pos[1]), components=[
        renderer("Cylinder", (d, h, d), color, shadow=True), capsule_collider(d / 2, h)], children=[
        node("RimTop", pos=(0, h * 0.32, 0), components=[renderer("Cylinder", (d * 1.04, 0.08, d * 1.04), shade(color, 0.6))]),
        node("RimBottom", pos=(0, -h * 0.32, 0), components=[renderer("Cylinder", (d * 1.04, 0.08, d * 1.04), shade(color, 0.6))])])


def pillar(name, pos, color, h=3.0, d=0.9, cap=None):
    cap = cap or shade(color, 0.8)
    return node(name, pos=(pos[0], h / 2, pos[1]), components=[
        renderer("Cylinder", (d, h, d), color, shadow=True), capsule_collider(d / 2, h)], children=[
        node("Base", pos=(0, -h / 2 + 0.15, 0), components=[renderer("Cube", (d * 1.35, 0.3, d * 1.35), cap)]),
        node("Cap", pos=(0, h / 2 - 0.08, 0), components=[renderer("Cube", (d * 1.3, 0.24, d * 1.3), cap)])])


def rock(name, pos, color, s=1.2):
    return node(name, pos=(pos[0], s * 0.35, pos[1]), components=[
        renderer("Sphere", (s, s * 0.75, s), color, shadow=True), {"type": "SphereCollider", "fields": {"Radius": s * 0.4}}], children=[
        node("Chip", pos=(s * 0.35, -s * 0.12, s * 0.1), components=[renderer("Sphere", (s * 0.5, s * 0.4, s * 0.5), shade(color, 0.85))])])


def hay(name, pos, color, yaw=0.0):
    return node(name, pos=(pos[0], 0.45, pos[1]), rot=(0, yaw, 90), components=[
        renderer("Cylinder", (0.9, 1.3, 0.9), color, shadow=True), capsule_collider(0.45, 1.3, None)])


def cone(name, pos):
    return node(name, pos=(pos[0], 0.3, pos[1]), components=[
        renderer("Cylinder", (0.45, 0.6, 0.45), "#FF7A1A", shadow=True), box_collider((0.45, 0.6, 0.45))], children=[
        node("Stripe", pos=(0, 0.05, 0), components=[renderer("Cylinder", (0.47, 0.12, 0.47), "#F4F4F4")])])


def crystal(name, pos, color, h=1.6):
    return node(name, pos=(pos[0], h / 2, pos[1]), rot=(8, 30, 5), components=[
        renderer("Cube", (0.6, h, 0.6), color, shadow=True), box_collider((0.6, h, 0.6))], children=[
        node("Shard", pos=(0.35, -h * 0.2, 0.1), rot=(0, 20, -25), components=[renderer("Cube", (0.35, h * 0.6, 0.35), shade(color, 1.15))])])


# ---------------------------------------------------------------- scenery (outside the walls, no colliders)

def tree(name, pos, trunk, crown, h=2.2, r=1.6):
    return node(name, pos=(pos[0], 0, pos[1]), children=[
        node("Trunk", pos=(0, h / 2, 0), components=[renderer("Cylinder", (0.35, h, 0.35), trunk, shadow=True)]),
        node("Crown", pos=(0, h + r * 0.35, 0), components=[renderer("Sphere", (r, r * 1.1, r), crown, shadow=True)]),
        node("Crown2", pos=(r * 0.25, h + r * 0.1, r * 0.2), components=[renderer("Sphere", (r * 0.7, r * 0.7, r * 0.7), shade(crown, 0.88))])])


def pine(name, pos, trunk, crown, h=1.0):
    kids = [node("Trunk", pos=(0, 0.5, 0), components=[renderer("Cylinder", (0.3, 1.0, 0.3), trunk)])]
    for i, (w, y) in enumerate([(1.8, 1.4), (1.4, 2.2), (0.9, 2.9)]):
        kids.append(node(f"Tier{i}", pos=(0, y, 0), rot=(0, 45, 0), components=[renderer("Cube", (w, 0.8, w), crown, shadow=(i == 0))]))
    kids.append(node("Snow", pos=(0, 3.4, 0), rot=(0, 45, 0), components=[renderer("Cube", (0.45, 0.35, 0.45), "#F7FBFF")]))
    return node(name, pos=(pos[0], 0, pos[1]), scale=h, children=kids)


def palm(name, pos, lean=8.0):
    kids = []
    for i in range(5):
        kids.append(node(f"Seg{i}", pos=(i * 0.08, 0.35 + i * 0.62, 0), components=[renderer("Cylinder", (0.32 - i * 0.02, 0.62, 0.32 - i * 0.02), "#8B6B43" if i % 2 == 0 else "#7A5C38")]))
    for j in range(5):
        yaw = j * 72
        kids.append(node(f"Leaf{j}", pos=(0.4, 3.3, 0), rot=(0, yaw, 0), children=[
            node("Blade", pos=(0.9, -0.15, 0), rot=(0, 0, -18), components=[renderer("Cube", (1.9, 0.08, 0.5), "#3FA34D")])]))
    return node(name, pos=(pos[0], 0, pos[1]), rot=(0, 0, -lean), children=kids)


def cactus(name, pos):
    return node(name, pos=(pos[0], 0, pos[1]), children=[
        node("Stem", pos=(0, 1.1, 0), components=[renderer("Cylinder", (0.5, 2.2, 0.5), "#4E8F3A", shadow=True)]),
        node("ArmL", pos=(-0.45, 1.3, 0), components=[renderer("Cylinder", (0.32, 0.9, 0.32), "#4E8F3A")]),
        node("ArmLJoin", pos=(-0.25, 0.95, 0), rot=(0, 0, 90), components=[renderer("Cylinder", (0.3, 0.45, 0.3), "#4E8F3A")]),
        node("ArmR", pos=(0.45, 1.6, 0), components=[renderer("Cylinder", (0.3, 0.7, 0.3), "#4E8F3A")]),
        node("ArmRJoin", pos=(0.25, 1.3, 0), rot=(0, 0, 90), components=[renderer("Cylinder", (0.28, 0.45, 0.28), "#4E8F3A")]),
        node("Flower", pos=(0, 2.25, 0), components=[renderer("Sphere", (0.25, 0.2, 0.25), "#FF5C8A")])])


def windmill(name, pos, tower, blades, speed):
    return node(name, pos=(pos[0], 0, pos[1]), children=[
        node("Tower", pos=(0, 2.5, 0), components=[renderer("Cylinder", (1.2, 5.0, 1.2), tower, shadow=True)]),
        node("Roof", pos=(0, 5.3, 0), rot=(0, 45, 0), components=[renderer("Cube", (1.3, 0.6, 1.3), shade(tower, 0.7))]),
        node("Hub", pos=(0, 4.6, -0.75), components=[{"type": "RotateProxy", "fields": {"speed": speed}}], children=[
            node("Axle", rot=(90, 0, 0), components=[renderer("Cylinder", (0.3, 0.4, 0.3), "#5A4632")]),
            node("BladeA", pos=(0, 1.2, 0), components=[renderer("Cube", (0.45, 2.4, 0.06), blades)]),
            node("BladeB", pos=(0, -1.2, 0), components=[renderer("Cube", (0.45, 2.4, 0.06), blades)]),
            node("BladeC", pos=(1.2, 0, 0), components=[renderer("Cube", (2.4, 0.45, 0.06), blades)]),
            node("BladeD", pos=(-1.2, 0, 0), components=[renderer("Cube", (2.4, 0.45, 0.06), blades)])])])


def banner(name, pos, pole, cloth, h=3.2):
    return node(name, pos=(pos[0], 0, pos[1]), children=[
        node("Pole", pos=(0, h / 2, 0), components=[renderer("Cylinder", (0.14, h, 0.14), pole, shadow=True)]),
        node("Knob", pos=(0, h + 0.08, 0), components=[renderer("Sphere", (0.24, 0.24, 0.24), "#F2C94C")]),
        node("Cloth", pos=(0.42, h - 0.6, 0), components=[renderer("Cube", (0.8, 1.1, 0.05), cloth)])])


def sign(name, pos, board, text_color, h=2.4):
    """A board on a post that keeps facing the camera."""
    return node(name, pos=(pos[0], 0, pos[1]), children=[
        node("Post", pos=(0, h / 2, 0), components=[renderer("Cylinder", (0.16, h, 0.16), "#6B4E31", shadow=True)]),
        node("Board", pos=(0, h, 0), components=[{"type": "LookCamera"}], children=[
            node("Plate", components=[renderer("Cube", (1.6, 0.8, 0.08), board)]),
            node("StripeA", pos=(0, 0.15, -0.05), components=[renderer("Cube", (1.2, 0.1, 0.02), text_color, unlit=True)]),
            node("StripeB", pos=(-0.15, -0.1, -0.05), components=[renderer("Cube", (0.9, 0.1, 0.02), text_color, unlit=True)])])])


def lamp(name, pos, pole, glow, h=3.0):
    return node(name, pos=(pos[0], 0, pos[1]), children=[
        node("Pole", pos=(0, h / 2, 0), components=[renderer("Cylinder", (0.16, h, 0.16), pole, shadow=True)]),
        node("Light", pos=(0, h + 0.15, 0), components=[renderer("Sphere", (0.45, 0.45, 0.45), glow, unlit=True)])])


def spinner(name, pos, color, speed, h=1.6):
    """A decorative spinning wheel on a post."""
    return node(name, pos=(pos[0], 0, pos[1]), children=[
        node("Post", pos=(0, h / 2, 0), components=[renderer("Cylinder", (0.2, h, 0.2), "#4A4A55")]),
        node("Wheel", pos=(0, h + 0.5, -0.15), components=[{"type": "RotateProxy", "fields": {"speed": speed}}], children=[
            node("SpokeA", components=[renderer("Cube", (1.4, 0.18, 0.06), color, unlit=True)]),
            node("SpokeB", components=[renderer("Cube", (0.18, 1.4, 0.06), shade(color, 0.8), unlit=True)])])])


# ---------------------------------------------------------------- colours

def shade(hexcol, f):
    h = hexcol.lstrip("#")
    r, g, b = (int(h[i:i + 2], 16) for i in (0, 2, 4))
    r, g, b = (max(0, min(255, int(c * f))) for c in (r, g, b))
    return "#%02X%02X%02X" % (r, g, b)


# ---------------------------------------------------------------- arena pieces

def floor(theme, hw, z0, z1):
    length = z1 - z0
    cz = (z0 + z1) / 2
    tiles = []
    nx = int(round(2 * hw / TILE))
    nz = int(round(length / TILE))
    for ix in range(nx):
        for iz in range(nz):
            x = -hw + TILE * (ix + 0.5)
            z = z0 + TILE * (iz + 0.5)
            pattern = theme.get("pattern", "checker")
            if pattern == "checker":
                col = theme["floorA"] if (ix + iz) % 2 == 0 else theme["floorB"]
            elif pattern == "stripes":
                col = theme["floorA"] if iz % 2 == 0 else theme["floorB"]
            elif pattern == "planks":
                col = theme["floorA"] if ix % 2 == 0 else theme["floorB"]
            else:
                col = theme["floorA"] if (ix * 7 + iz * 3) % 5 else theme["floorB"]
            tiles.append(node(f"Tile_{ix}_{iz}", pos=(x, -FLOOR_DEPTH / 2, z), components=[
                renderer("Cube", (TILE - 0.06, FLOOR_DEPTH, TILE - 0.06), col)]))
    # The centre mark the fights circle around.
    tiles.append(node("CentreRing", pos=(0, 0.02, cz), components=[renderer("Cylinder", (4.2, 0.02, 4.2), theme["trim"])]))
    tiles.append(node("CentreDisc", pos=(0, 0.035, cz), components=[renderer("Cylinder", (3.6, 0.02, 3.6), theme["floorA"])]))
    return node("Floor", pos=(0, 0, 0), layer="Ground", components=[
        renderer("Cube", (2 * hw + 0.2, FLOOR_DEPTH - 0.03, length + 0.2), theme["grout"], offset=(0, -FLOOR_DEPTH / 2 - 0.015, cz)),
        box_collider((2 * hw, FLOOR_DEPTH, length), center=(0, -FLOOR_DEPTH / 2, cz), friction=0.8)], children=tiles)


def walls(theme, hw, z0, z1, sides, side_h=1.0, back_h=1.6, near_h=0.5):
    """sides: subset of 'left', 'right', 'back', 'near'; missing sides are open edges with a trim."""
    t = 0.5
    length = z1 - z0
    cz = (z0 + z1) / 2
    kids = []
    wall = theme["wall"]
    cap = theme["trim"]

    def wall_piece(name, pos, size):
        top = node("Cap", pos=(0, size[1] / 2 + 0.06, 0), components=[renderer("Cube", (size[0] + 0.08, 0.12, size[2] + 0.08), cap)])
        return node(name, pos=pos, components=[renderer("Cube", size, wall), box_collider(size)], children=[top])

    def edge(name, pos, size):
        return node(name, pos=pos, components=[renderer("Cube", size, theme.get("edge", cap))])

    if "left" in sides:
        kids.append(wall_piece("WallLeft", (-hw - t / 2, side_h / 2, cz), (t, side_h, length + 2 * t)))
    else:
        kids.append(edge("EdgeLeft", (-hw - 0.1, -0.1, cz), (0.2, 0.22, length)))
    if "right" in sides:
        kids.append(wall_piece("WallRight", (hw + t / 2, side_h / 2, cz), (t, side_h, length + 2 * t)))
    else:
        kids.append(edge("EdgeRight", (hw + 0.1, -0.1, cz), (0.2, 0.22, length)))
    if "back" in sides:
        kids.append(wall_piece("WallBack", (0, back_h / 2, z1 + t / 2), (2 * hw, back_h, t)))
    else:
        kids.append(edge("EdgeBack", (0, -0.1, z1 + 0.1), (2 * hw, 0.22, 0.2)))
    if "near" in sides:
        kids.append(wall_piece("WallNear", (0, near_h / 2, z0 - t / 2), (2 * hw, near_h, t)))
    else:
        kids.append(edge("EdgeNear", (0, -0.1, z0 - 0.1), (2 * hw, 0.22, 0.2)))
    return node("Walls", children=kids)


def moat(theme, hw, z0, z1, color, unlit=True):
    """A flat surround (water, lava, void) just above the outer ground, under the arena's edges."""
    cz = (z0 + z1) / 2
    return node("Moat", pos=(0, -0.035, cz), components=[renderer("Cube", (2 * hw + 7, 0.01, z1 - z0 + 7), color, unlit=unlit)])


def apron(theme, hw, z0, z1):
    """The ground right around the arena, so every level has its own surroundings."""
    cz = (z0 + z1) / 2
    return node("Apron", pos=(0, -0.045, cz + 4), components=[renderer("Cube", (2 * hw + 26, 0.01, z1 - z0 + 30), theme["apron"])])


# ---------------------------------------------------------------- spawn points

PAD_COLOURS = {
    "BaseBall": "#E8C547", "Plunger": "#E86A5A", "Gun": "#5A8FE8", "CrossBow": "#8D5AE8",
    "Shield": "#5AC8A8", "Cannon": "#4A4A4A", "DoubleAxe": "#B0202A",
}


def enemy_point(kind, x, z, yaw=180.0):
    pad = 1.6 if kind == "DoubleAxe" else 1.1
    return node("Point", pos=(x, 0, z), rot=(0, yaw, 0), components=[
        {"type": "EnemyCreate", "fields": {"EnemyWeaponType": kind}}], children=[
        node("Pad", pos=(0, 0.05, 0), components=[renderer("Cylinder", (pad, 0.02, pad), PAD_COLOURS[kind])]),
        node("PadInner", pos=(0, 0.065, 0), components=[renderer("Cylinder", (pad * 0.7, 0.02, pad * 0.7), shade(PAD_COLOURS[kind], 0.75))])])


def player_root():
    return node("PlayerRoot", pos=(0, 0, 0), rot=(0, 0, 0), children=[
        node("Pad", pos=(0, 0.05, 0), components=[renderer("Cylinder", (1.3, 0.02, 1.3), "#3FA7F5")]),
        node("PadInner", pos=(0, 0.065, 0), components=[renderer("Cylinder", (0.9, 0.02, 0.9), "#2374C6")])])


def layout(kinds, z_front, z_back, hw):
    """Places melee fighters in front, shooters behind, cannons at the back corners and a boss in the middle."""
    melee = [k for k in kinds if k in ("BaseBall", "Plunger", "Shield")]
    ranged = [k for k in kinds if k in ("Gun", "CrossBow")]
    cannons = [k for k in kinds if k == "Cannon"]
    bosses = [k for k in kinds if k == "DoubleAxe"]
    pts = []

    def row(items, z, spread):
        n = len(items)
        for i, k in enumerate(items):
            x = 0.0 if n == 1 else -spread + 2 * spread * i / (n - 1)
            pts.append((k, round(x, 2), round(z + (0.6 if i % 2 else 0.0), 2)))

    front = melee[:4]
    second = melee[4:]
    row(front, z_front, min(hw - 2.2, 1.3 * len(front)))
    if second:
        row(second, z_front + 2.2, min(hw - 2.2, 1.3 * len(second)))
    if bosses:
        row(bosses, z_back - 0.5, 0)
    if ranged:
        row(ranged, z_back, min(hw - 3.0, 1.6 * len(ranged)))
    for i, k in enumerate(cannons):
        side = -1 if i % 2 == 0 else 1
        pts.append((k, round(side * (hw - 1.2), 2), round(z_back + 1.0, 2)))
    return [enemy_point(k, x, z) for k, x, z in pts]


# ---------------------------------------------------------------- the fifteen arenas

THEMES = {
    "meadow": dict(floorA="#7CC05A", floorB="#6DB04D", grout="#4F8A38", wall="#9A6B3F", trim="#E9D8A6", apron="#5E9E44", pattern="checker"),
    "beach": dict(floorA="#EDD39A", floorB="#E0C27E", grout="#C9AE6B", wall="#B08355", trim="#FFFFFF", apron="#E8D39B", pattern="noise"),
    "dojo": dict(floorA="#D9A66B", floorB="#C99359", grout="#8A5E34", wall="#B0302A", trim="#2B2B2B", apron="#6F8F5C", pattern="planks"),
    "snow": dict(floorA="#DDE9F2", floorB="#C9DCEA", grout="#8FB0C8", wall="#8FB8D8", trim="#FFFFFF", apron="#E4EEF5", pattern="checker"),
    "canyon": dict(floorA="#D98B54", floorB="#C97A45", grout="#93512B", wall="#A4532E", trim="#F0C28A", apron="#C98550", pattern="noise"),
    "harbor": dict(floorA="#9AA3AB", floorB="#8B949C", grout="#5D656C", wall="#4B6A88", trim="#F2C230", apron="#5D656C", edge="#F2C230", pattern="checker"),
    "autumn": dict(floorA="#C9A25B", floorB="#B88F4A", grout="#7D5E2E", wall="#7A4B2A", trim="#E66A2C", apron="#A8753A", pattern="stripes"),
    "castle": dict(floorA="#A8A39A", floorB="#97928A", grout="#5F5B55", wall="#77736C", trim="#C9C3B8", apron="#6E8B4E", pattern="checker"),
    "neon": dict(floorA="#2C2F48", floorB="#24263C", grout="#FF3FD0", wall="#1B1C2C", trim="#3FF7FF", apron="#141521", edge="#FF3FD0", pattern="checker"),
    "volcano": dict(floorA="#4A3F3B", floorB="#3E3431", grout="#FF6A1A", wall="#2F2725", trim="#FF9A3A", apron="#2A2220", edge="#FF6A1A", pattern="noise"),
    "candy": dict(floorA="#F9C0D6", floorB="#F8E3AE", grout="#F28DB2", wall="#8FD3F2", trim="#FFFFFF", apron="#BDEBC8", pattern="checker"),
    "jungle": dict(floorA="#7E8C6A", floorB="#6F7D5B", grout="#4A5A3A", wall="#5F6B4D", trim="#A8C070", apron="#3E7A3A", pattern="noise"),
    "factory": dict(floorA="#8C9197", floorB="#7D8288", grout="#3D4146", wall="#4E5A66", trim="#F2C230", apron="#55595E", edge="#F2C230", pattern="stripes"),
    "ice": dict(floorA="#BFE6F7", floorB="#A6D8EE", grout="#6FB3D4", wall="#7FC4E8", trim="#E6F7FF", apron="#D6EEF8", pattern="checker"),
    "champion": dict(floorA="#C0392B", floorB="#A93226", grout="#F1C40F", wall="#7B241C", trim="#F1C40F", apron="#3B2A22", pattern="checker"),
}


def arena(n, theme_name, hw, z0, z1, sides, kinds, props, scenery, moat_color=None, side_h=1.0, back_h=1.6):
    theme = THEMES[theme_name]
    arena_kids = [apron(theme, hw, z0, z1)]
    if moat_color:
        arena_kids.append(moat(theme, hw, z0, z1, moat_color))
    arena_kids.append(floor(theme, hw, z0, z1))
    arena_kids.append(walls(theme, hw, z0, z1, sides, side_h=side_h, back_h=back_h))
    enemies = layout(kinds, z_front=5.0 if z1 > 12 else 4.5, z_back=min(z1 - 1.5, 10.0), hw=hw)
    root = node(f"Level_{n}", children=[
        node("Arena", children=arena_kids),
        node("Props", children=props),
        node("Scenery", children=scenery),
        player_root(),
        node("EnemyRoot", children=enemies),
    ])
    return root


def scatter(rng, count, hw, z0, z1, make, margin=2.0, spread=7.0):
    """Scenery objects outside the arena on both sides and behind it."""
    items = []
    for i in range(count):
        side = i % 3
        if side == 0:
            x = -hw - margin - rng.random() * spread
            z = z0 + rng.random() * (z1 - z0 + 6)
        elif side == 1:
            x = hw + margin + rng.random() * spread
            z = z0 + rng.random() * (z1 - z0 + 6)
        else:
            x = -hw + rng.random() * 2 * hw
            z = z1 + margin + rng.random() * 5
        items.append(make(i, (round(x, 2), round(z, 2))))
    return items


def levels():
    L = {}

    rng = random.Random(1)
    L[1] = arena(1, "meadow", 6, -5, 13, {"left", "right", "back", "near"}, ["BaseBall", "Plunger"],
                 props=[crate("CrateA", (-4.2, 9.5), "#B5823F"), crate("CrateB", (4.4, 2.5), "#B5823F", yaw=20),
                        hay("Hay", (4.0, 10.0), "#E2C15B", yaw=10)],
                 scenery=scatter(rng, 12, 6, -5, 13, lambda i, p: tree(f"Tree{i}", p, "#7A5230", "#4FA33B" if i % 2 else "#5DB546"))
                 + [windmill("Windmill", (-4.5, 19.5), "#E9D8A6", "#F4F1E6", 45), sign("Sign", (5.5, 16.5), "#9A6B3F", "#FFFFFF")])

    rng = random.Random(2)
    L[2] = arena(2, "beach", 6, -5, 13, {"left", "right", "back"}, ["BaseBall", "Plunger", "BaseBall"],
                 props=[barrel("BarrelA", (-4.3, 3.0), "#4A90C2"), rock("RockA", (4.2, 8.5), "#B9A98A"),
                        crate("Crate", (-3.8, 10.5), "#C99A5B", yaw=35)],
                 scenery=scatter(rng, 9, 6, -5, 13, lambda i, p: palm(f"Palm{i}", p, lean=6 + (i % 3) * 4))
                 + [node("Sea", pos=(0, -0.035, 26), components=[renderer("Cube", (60, 0.01, 14), "#3FA7D6", unlit=True)])]
                 + [spinner("Pinwheel", (-5.5, 16.0), "#FF6B6B", 120)],
                 side_h=0.8, back_h=1.2)

    rng = random.Random(3)
    L[3] = arena(3, "dojo", 6, -5, 13, {"left", "right", "back", "near"}, ["BaseBall", "Plunger", "Gun"],
                 props=[pillar("PillarA", (-4.0, 3.0), "#B0302A", cap="#2B2B2B"), pillar("PillarB", (4.0, 3.0), "#B0302A", cap="#2B2B2B"),
                        pillar("PillarC", (-4.0, 9.5), "#B0302A", cap="#2B2B2B"), pillar("PillarD", (4.0, 9.5), "#B0302A", cap="#2B2B2B")],
                 scenery=scatter(rng, 10, 6, -5, 13, lambda i, p: tree(f"Tree{i}", p, "#5A3A22", "#E89AB8" if i % 3 == 0 else "#5E9E44", r=1.8))
                 + [banner("BannerL", (-5.5, 15.5), "#2B2B2B", "#B0302A"), banner("BannerR", (5.5, 15.5), "#2B2B2B", "#B0302A")],
                 back_h=2.2)

    rng = random.Random(4)
    L[4] = arena(4, "snow", 6, -5, 13, {"left", "right", "back", "near"}, ["Plunger", "BaseBall", "Shield", "BaseBall"],
                 props=[crystal("IceA", (-4.3, 8.5), "#9FD8F5"), crystal("IceB", (4.5, 3.5), "#9FD8F5", h=1.3),
                        node("Snowman", pos=(4.0, 0, 10.5), children=[
                            node("Bottom", pos=(0, 0.5, 0), components=[renderer("Sphere", (1.0, 1.0, 1.0), "#FFFFFF", shadow=True), {"type": "SphereCollider", "fields": {"Radius": 0.5}}]),
                            node("Middle", pos=(0, 1.25, 0), components=[renderer("Sphere", (0.72, 0.72, 0.72), "#FFFFFF")]),
                            node("Head", pos=(0, 1.8, 0), components=[renderer("Sphere", (0.5, 0.5, 0.5), "#FFFFFF")]),
                            node("Nose", pos=(0, 1.8, -0.3), rot=(90, 0, 0), components=[renderer("Cylinder", (0.08, 0.3, 0.08), "#FF8A2A")])])],
                 scenery=scatter(rng, 14, 6, -5, 13, lambda i, p: pine(f"Pine{i}", p, "#6B4E31", "#2F6B4F", h=1.0 + (i % 3) * 0.2)),
                 side_h=1.1, back_h=1.5)

    rng = random.Random(5)
    L[5] = arena(5, "canyon", 6, -5, 13, {"left", "right", "back"}, ["BaseBall", "Gun", "Plunger", "CrossBow"],
                 props=[rock("RockA", (-4.3, 2.0), "#B0643A", s=1.5), rock("RockB", (4.3, 9.0), "#B0643A", s=1.3),
                        barrel("Barrel", (3.8, 2.0), "#7A4B2A")],
                 scenery=scatter(rng, 10, 6, -5, 13, lambda i, p: cactus(f"Cactus{i}", p) if i % 2 else rock(f"Boulder{i}", p, "#A65B35", s=2.2))
                 + [node("Mesa", pos=(0, 2.5, 24), components=[renderer("Cube", (18, 5, 4), "#B8653A")])],
                 side_h=1.2, back_h=2.0)

    rng = random.Random(6)
    L[6] = arena(6, "harbor", 6, -5, 13, {"back"}, ["Shield", "BaseBall", "Plunger", "Gun", "BaseBall"],
                 props=[crate("ContainerA", (-4.0, 9.0), "#D6452F", s=1.4, yaw=5), crate("ContainerB", (4.1, 3.5), "#2F7FD6", s=1.2, yaw=-8),
                        cone("ConeA", (-4.5, 2.0)), cone("ConeB", (4.6, 10.8))],
                 scenery=[node("Water", pos=(0, -0.035, 4), components=[renderer("Cube", (60, 0.01, 60), "#2B7BB9", unlit=True)])]
                 + [lamp(f"Lamp{i}", (x, 14.5), "#3A3F45", "#FFE8A3") for i, x in enumerate((-5.5, 5.5))]
                 + [crate(f"Stack{i}", (x, 16.5), c, s=1.6) for i, (x, c) in enumerate([(-3, "#D6A02F"), (-1.2, "#2FA36B"), (1.8, "#D6452F")])],
                 moat_color="#2B7BB9", back_h=1.4)

    rng = random.Random(7)
    L[7] = arena(7, "autumn", 6, -5, 13, {"left", "right", "back", "near"}, ["CrossBow", "BaseBall", "Shield", "Plunger", "Gun"],
                 props=[hay("HayA", (-4.2, 3.0), "#E2B04B", yaw=0), hay("HayB", (4.2, 8.0), "#E2B04B", yaw=25),
                        crate("Crate", (-4.8, 12.2), "#8B5A2B"), barrel("Barrel", (4.3, 2.2), "#A0522D")],
                 scenery=scatter(rng, 12, 6, -5, 13, lambda i, p: tree(f"Tree{i}", p, "#5A3A22", ["#E66A2C", "#F2A33A", "#C0392B"][i % 3]))
                 + [windmill("Windmill", (5.0, 19.0), "#C9A25B", "#F4E3C0", 30)])

    rng = random.Random(8)
    L[8] = arena(8, "castle", 6.5, -5, 13, {"left", "right", "back", "near"}, ["Cannon", "BaseBall", "Plunger", "BaseBall", "Shield"],
                 props=[pillar("PillarA", (-5.3, 8.0), "#8E8A82"), pillar("PillarB", (5.3, 8.0), "#8E8A82"),
                        crate("Crate", (3.5, 1.0), "#8B5A2B", yaw=15)],
                 scenery=[node(f"Tower{i}", pos=(x, 0, z), children=[
                     node("Body", pos=(0, 3, 0), components=[renderer("Cylinder", (2.4, 6, 2.4), "#8E8A82", shadow=True)]),
                     node("Roof", pos=(0, 6.6, 0), rot=(0, 45, 0), components=[renderer("Cube", (2.0, 1.2, 2.0), "#3C5A99")])])
                     for i, (x, z) in enumerate([(-9.5, 15), (9.5, 15), (-9.5, -3), (9.5, -3)])]
                 + [banner(f"Banner{i}", (x, 14.2), "#5F5B55", c) for i, (x, c) in enumerate([(-4, "#3C5A99"), (0, "#F1C40F"), (4, "#3C5A99")])]
                 + [node("Keep", pos=(0, 3.5, 20), components=[renderer("Cube", (12, 7, 3), "#77736C")])],
                 side_h=1.3, back_h=2.4)

    rng = random.Random(9)
    L[9] = arena(9, "neon", 6, -5, 13, {"back"}, ["Gun", "CrossBow", "BaseBall", "Plunger", "Shield", "BaseBall"],
                 props=[crate("BoxA", (-4.2, 8.0), "#3A3D5C", yaw=10), crate("BoxB", (4.2, 3.0), "#3A3D5C", yaw=-15),
                        node("Vent", pos=(5.0, 0.35, 12.2), components=[renderer("Cube", (1.4, 0.7, 1.4), "#444866", shadow=True), box_collider((1.4, 0.7, 1.4))])],
                 scenery=[node(f"Tower{i}", pos=(x, h / 2 - 6, z), components=[renderer("Cube", (3, h, 3), "#1E2036")], children=[
                     node("Window", pos=(0, h / 2 - 2, -1.52), components=[renderer("Cube", (2.2, 0.3, 0.04), "#3FF7FF" if i % 2 else "#FF3FD0", unlit=True)])])
                     for i, (x, z, h) in enumerate([(-11, 4, 10), (11, 8, 12), (-10, 16, 14), (9, 19, 16), (0, 24, 18), (-14, 24, 12)])]
                 + [spinner("Sign", (0, 15.0), "#FF3FD0", 90, h=2.4)],
                 moat_color="#0B0C16", back_h=1.0)

    rng = random.Random(10)
    L[10] = arena(10, "volcano", 6.5, -5, 13, {"left", "right", "back"}, ["DoubleAxe", "BaseBall", "Plunger"],
                  props=[rock("RockA", (-4.5, 3.5), "#3A302D", s=1.4), rock("RockB", (4.6, 9.5), "#3A302D", s=1.6)],
                  scenery=scatter(rng, 8, 6.5, -5, 13, lambda i, p: rock(f"Boulder{i}", p, "#2F2725", s=2.5))
                  + [node("Volcano", pos=(0, 4, 26), components=[renderer("Cube", (14, 8, 6), "#3A2F2B")], children=[
                      node("Crater", pos=(0, 4.05, 0), components=[renderer("Cube", (5, 0.1, 3), "#FF6A1A", unlit=True)])])]
                  + [lamp(f"Brazier{i}", (x, 14.0), "#2F2725", "#FF9A3A", h=1.6) for i, x in enumerate((-6.0, 6.0))],
                  moat_color="#FF5A14", side_h=0.9, back_h=1.4)

    rng = random.Random(11)
    L[11] = arena(11, "candy", 6.5, -5, 13, {"left", "right", "back", "near"}, ["Cannon", "Gun", "Shield", "BaseBall", "Plunger", "CrossBow"],
                  props=[barrel("GumDrop", (-4.3, 3.0), "#FF6FA8"), barrel("Mint", (4.5, 7.5), "#7FE0C0"),
                         crate("Cake", (-4.0, 8.0), "#FFF2C7")],
                  scenery=scatter(rng, 12, 6.5, -5, 13, lambda i, p: node(f"Lolly{i}", pos=(p[0], 0, p[1]), children=[
                      node("Stick", pos=(0, 1.0, 0), components=[renderer("Cylinder", (0.14, 2.0, 0.14), "#FFFFFF")]),
                      node("Candy", pos=(0, 2.3, 0), components=[{"type": "RotateProxy", "fields": {"speed": 40 + 15 * (i % 3)}}], children=[
                          node("Disc", rot=(90, 0, 0), components=[renderer("Cylinder", (1.2, 0.2, 1.2), ["#FF6FA8", "#8FD3F2", "#FFD45C"][i % 3])]),
                          node("Swirl", pos=(0, 0, -0.11), rot=(90, 0, 0), components=[renderer("Cylinder", (0.6, 0.02, 0.6), "#FFFFFF")])])])),
                  side_h=1.0, back_h=1.6)

    rng = random.Random(12)
    L[12] = arena(12, "jungle", 6.5, -5, 14, {"left", "right", "back", "near"}, ["Shield", "Shield", "Gun", "CrossBow", "BaseBall", "Plunger", "BaseBall"],
                  props=[pillar("IdolA", (-5.3, 8.2), "#6F7D5B", cap="#A8C070"), pillar("IdolB", (5.3, 8.2), "#6F7D5B", cap="#A8C070"),
                         rock("Moss", (5.3, 12.6), "#5E7A45")],
                  scenery=scatter(rng, 14, 6.5, -5, 14, lambda i, p: tree(f"Tree{i}", p, "#4A3A22", "#2E7D32" if i % 2 else "#388E3C", h=2.8, r=2.2))
                  + [node("Temple", pos=(0, 0, 21), children=[
                      node("Step1", pos=(0, 1.0, 0), components=[renderer("Cube", (12, 2, 5), "#7E8C6A")]),
                      node("Step2", pos=(0, 2.8, 0.5), components=[renderer("Cube", (8, 1.6, 4), "#6F7D5B")]),
                      node("Step3", pos=(0, 4.2, 1.0), components=[renderer("Cube", (4.5, 1.2, 3), "#5F6B4D")])])],
                  side_h=1.1, back_h=1.8)

    rng = random.Random(13)
    L[13] = arena(13, "factory", 6.5, -5, 14, {"left", "right", "back"}, ["Cannon", "Cannon", "BaseBall", "Plunger", "Gun", "Shield"],
                  props=[barrel("OilA", (-5.2, 2.0), "#2F7FD6"), barrel("OilB", (-4.4, 1.6), "#D6452F"),
                         crate("Crate", (4.3, 7.0), "#C99A5B", s=1.2), cone("Cone", (3.0, 1.5))],
                  scenery=[node(f"Chimney{i}", pos=(x, 4, z), components=[renderer("Cylinder", (1.4, 8, 1.4), "#6B4E3D")], children=[
                      node("Band", pos=(0, 3.2, 0), components=[renderer("Cylinder", (1.5, 0.4, 1.5), "#F2C230")])])
                      for i, (x, z) in enumerate([(-9, 18), (-6.5, 20), (8.5, 19)])]
                  + [node("Hall", pos=(0, 3, 23), components=[renderer("Cube", (20, 6, 4), "#4E5A66")])]
                  + [spinner(f"Fan{i}", (x, 15.5), "#F2C230", 200, h=1.2) for i, x in enumerate((-4.5, 4.5))],
                  side_h=1.2, back_h=1.6)

    rng = random.Random(14)
    L[14] = arena(14, "ice", 6.5, -5, 14, {"left", "right", "back", "near"}, ["CrossBow", "Gun", "Shield", "BaseBall", "Plunger", "Cannon", "BaseBall"],
                  props=[crystal("CrystalA", (-5.3, 2.0), "#7FD0F5", h=1.8), crystal("CrystalB", (5.3, 8.0), "#B07FF5", h=1.5),
                         crystal("CrystalC", (-1.5, 12.6), "#7FD0F5", h=1.2)],
                  scenery=scatter(rng, 14, 6.5, -5, 14, lambda i, p: crystal(f"Spire{i}", p, ["#9FD8F5", "#C6A6F7", "#E6F7FF"][i % 3], h=2.5 + (i % 3)))
                  + [node("Glacier", pos=(0, 3, 24), components=[renderer("Cube", (22, 6, 5), "#CFEAF7")])],
                  side_h=1.0, back_h=1.6)

    rng = random.Random(15)
    L[15] = arena(15, "champion", 7, -5, 14, {"left", "right", "back", "near"},
                  ["DoubleAxe", "Gun", "CrossBow", "Shield", "Cannon", "BaseBall", "Plunger", "BaseBall"],
                  props=[pillar("PillarA", (-5.0, 3.0), "#F1C40F", cap="#7B241C"), pillar("PillarB", (5.0, 3.0), "#F1C40F", cap="#7B241C"),
                         pillar("PillarC", (-2.0, 12.8), "#F1C40F", cap="#7B241C"), pillar("PillarD", (2.0, 12.8), "#F1C40F", cap="#7B241C")],
                  scenery=[node(f"Stand{i}", pos=(x, 1.2, 6), components=[renderer("Cube", (4, 2.4, 22), "#4A3A33")], children=[
                      node(f"Crowd{j}", pos=(0.0, 1.5, -9 + j * 2), components=[renderer("Sphere", (0.7, 0.7, 0.7), ["#E74C3C", "#3498DB", "#F1C40F", "#2ECC71"][(i + j) % 4])])
                      for j in range(10)]) for i, x in enumerate((-11, 11))]
                  + [banner(f"Banner{i}", (x, 15.5), "#7B241C", c) for i, (x, c) in enumerate([(-5, "#F1C40F"), (-1.7, "#C0392B"), (1.7, "#C0392B"), (5, "#F1C40F")])]
                  + [lamp(f"Torch{i}", (x, z), "#7B241C", "#FFB03A", h=2.2) for i, (x, z) in enumerate([(-8, -3), (8, -3), (-8, 15), (8, 15)])]
                  + [node("Trophy", pos=(0, 0, 19), children=[
                      node("Plinth", pos=(0, 1.0, 0), components=[renderer("Cube", (3, 2, 3), "#7B241C")]),
                      node("Cup", pos=(0, 2.8, 0), components=[renderer("Cylinder", (1.4, 1.4, 1.4), "#F1C40F")]),
                      node("Star", pos=(0, 3.9, 0), components=[{"type": "RotateProxy", "fields": {"speed": 60}}], children=[
                          node("A", components=[renderer("Cube", (1.2, 0.3, 0.1), "#FFE066", unlit=True)]),
                          node("B", components=[renderer("Cube", (0.3, 1.2, 0.1), "#FFE066", unlit=True)])])])],
                  side_h=1.2, back_h=2.0)
    return L


def spawn_root():
    kids = []
    for i in range(8):
        a = i * math.tau / 8
        kids.append(node(f"Point_{i + 1}", pos=(round(8 * math.sin(a), 3), 0, round(8 * math.cos(a), 3)), rot=(0, round(180 + math.degrees(a), 3), 0)))
    return node("SpawnRoot", children=kids)


def write(path, tree):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tree, f, indent=1)
        f.write("\n")


def main():
    for n, tree in levels().items():
        write(os.path.join(OUT, "Level", f"Level_{n}.json"), tree)
    write(os.path.join(OUT, "Env", "SpawnRoot.json"), spawn_root())


if __name__ == "__main__":
    main()
