using static Kinet.Tools.Levels.Parts;

namespace Kinet.Tools.Levels;

/// <summary>The colours of one arena: two floor tiles and the grout between them, the walls and their trim,
/// the ground around the arena, the open edges' colour and how the tiles are laid.</summary>
internal sealed record Theme(string FloorA, string FloorB, string Grout, string Wall, string Trim, string Apron, string Pattern, string? Edge = null);

[Flags]
internal enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Back = 4,
    Near = 8,
    All = Left | Right | Back | Near,
}

/// <summary>An arena's floor, walls, surroundings and spawn points.</summary>
internal static class Arena
{
    public static readonly IReadOnlyDictionary<string, string> PadColours = new Dictionary<string, string>
    {
        ["BaseBall"] = "#E8C547", ["Plunger"] = "#E86A5A", ["Gun"] = "#5A8FE8", ["CrossBow"] = "#8D5AE8",
        ["Shield"] = "#5AC8A8", ["Cannon"] = "#4A4A4A", ["DoubleAxe"] = "#B0202A",
    };

    /// <summary>A level template: the arena, its props and scenery, the hero's point at the origin facing +z
    /// and the enemies' points under "EnemyRoot", laid out from the list of their weapon types.</summary>
    public static JsonObj Build(int n, Theme theme, double hw, double z0, double z1, Sides sides, string[] kinds,
        IEnumerable<JsonObj> props, IEnumerable<JsonObj> scenery, string? moatColor = null, double sideH = 1.0, double backH = 1.6)
    {
        var arenaKids = new List<JsonObj> { Apron(theme, hw, z0, z1) };
        if (moatColor is not null)
        {
            arenaKids.Add(Moat(hw, z0, z1, moatColor));
        }

        arenaKids.Add(Floor(theme, hw, z0, z1, sides));
        arenaKids.Add(Walls(theme, hw, z0, z1, sides, sideH, backH));
        var enemies = Layout(kinds, zFront: z1 > 12 ? 5.0 : 4.5, zBack: Math.Min(z1 - 1.5, 10.0), hw);
        return Node($"Level_{n}", children:
        [
            Node("Arena", children: arenaKids),
            Node("Props", children: props),
            Node("Scenery", children: scenery),
            PlayerRoot(),
            Node("EnemyRoot", children: enemies),
        ]);
    }

    public static JsonObj Floor(Theme theme, double hw, double z0, double z1, Sides sides = default)
    {
        var length = z1 - z0;
        var cz = (z0 + z1) / 2;
        var tiles = new List<JsonObj>();
        double under(Sides side) => sides.HasFlag(side) ? WallThickness : 0;
        // Tiles of about Tile metres that cover the floor edge to edge: rounded to whole tiles, a 13 m wide
        // floor left a metre of bare slab along one wall.
        var nx = (int)Math.Round(2 * hw / Tile, MidpointRounding.ToEven);
        var nz = (int)Math.Round(length / Tile, MidpointRounding.ToEven);
        var tx = 2 * hw / nx;
        var tz = length / nz;
        for (var ix = 0; ix < nx; ix++)
        {
            for (var iz = 0; iz < nz; iz++)
            {
                var x = -hw + tx * (ix + 0.5);
                var z = z0 + tz * (iz + 0.5);
                var col = theme.Pattern switch
                {
                    "checker" => (ix + iz) % 2 == 0 ? theme.FloorA : theme.FloorB,
                    "stripes" => iz % 2 == 0 ? theme.FloorA : theme.FloorB,
                    "planks" => ix % 2 == 0 ? theme.FloorA : theme.FloorB,
                    _ => (ix * 7 + iz * 3) % 5 != 0 ? theme.FloorA : theme.FloorB,
                };
                tiles.Add(Node($"Tile_{ix}_{iz}", pos: P(x, -FloorDepth / 2, z), components: [Renderer("Cube", P(tx - 0.06, FloorDepth, tz - 0.06), col)]));
            }
        }

        // The centre mark the fights circle around.
        tiles.Add(Node("CentreRing", pos: P(0, 0.02, cz), components: [Renderer("Cylinder", P(4.2, 0.02, 4.2), theme.Trim)]));
        tiles.Add(Node("CentreDisc", pos: P(0, 0.035, cz), components: [Renderer("Cylinder", P(3.6, 0.02, 3.6), theme.FloorA)]));
        return Node("Floor", pos: P(0, 0, 0), layer: "Ground", components:
        [
            Renderer("Cube", P(2 * hw + 0.2, FloorDepth - 0.03, length + 0.2), theme.Grout, offset: P(0, -FloorDepth / 2 - 0.015, cz)),
            // Solid on under the walls, so no seam runs between the floor's side and a wall's face for a
            // leg to be wedged into: pushed by both, it sank in the seam instead of coming out on top.
            BoxCollider(P(2 * hw + under(Sides.Left) + under(Sides.Right), SolidDepth, length + under(Sides.Near) + under(Sides.Back)),
                center: P((under(Sides.Right) - under(Sides.Left)) / 2, -SolidDepth / 2, cz + (under(Sides.Back) - under(Sides.Near)) / 2), friction: 0.8),
        ], children: tiles);
    }

    /// <summary>Walls on the given sides; the others are open edges with a trim.</summary>
    public static JsonObj Walls(Theme theme, double hw, double z0, double z1, Sides sides, double sideH = 1.0, double backH = 1.6, double nearH = 0.5)
    {
        const double t = WallThickness;
        var length = z1 - z0;
        var cz = (z0 + z1) / 2;
        var kids = new List<JsonObj>();

        // What holds the fight in is taller and thicker than what is drawn: the spin throws bodies at the
        // walls, over a 1 m wall or through a 0.5 m one in a single step. The inner face stands just in
        // front of the drawn one; the rest reaches up and out where nobody sees it, and down as deep as the
        // floor's solid: a wall standing on the floor's top leaves a seam there, and a dropped weapon
        // pushed along the floor into the wall slid through it and out under the wall.
        JsonObj WallPiece(string name, double[] pos, double[] size, int axis, int outward)
        {
            var top = Node("Cap", pos: P(0, size[1] / 2 + 0.06, 0), components: [Renderer("Cube", P(size[0] + 0.08, 0.12, size[2] + 0.08), theme.Trim)]);
            var solid = P(size[0], GuardHeight + SolidDepth, size[2]);
            var centre = P(0, (GuardHeight - SolidDepth) / 2 - size[1] / 2, 0);
            solid[axis] = GuardThickness + GuardInset;
            centre[axis] = outward * (GuardThickness - t - GuardInset) / 2;
            // Each wall's solid runs on through the corners to the far side of its neighbours': where the
            // back and near walls stopped at the side walls' faces, a foot pressed into the corner slipped
            // into the slot past the end of one and hung there, a body held up 3 m by it for two minutes.
            solid[2 - axis] += 2 * (GuardThickness - t);

            return Node(name, pos: pos, components: [Renderer("Cube", size, theme.Wall), BoxCollider(solid, center: centre, friction: WallFriction)], children: [top]);
        }

        JsonObj Edge(string name, double[] pos, double[] size) => Node(name, pos: pos, components: [Renderer("Cube", size, theme.Edge ?? theme.Trim)]);

        kids.Add(sides.HasFlag(Sides.Left)
            ? WallPiece("WallLeft", P(-hw - t / 2, sideH / 2, cz), P(t, sideH, length + 2 * t), 0, -1)
            : Edge("EdgeLeft", P(-hw - 0.1, -0.1, cz), P(0.2, 0.22, length)));
        kids.Add(sides.HasFlag(Sides.Right)
            ? WallPiece("WallRight", P(hw + t / 2, sideH / 2, cz), P(t, sideH, length + 2 * t), 0, 1)
            : Edge("EdgeRight", P(hw + 0.1, -0.1, cz), P(0.2, 0.22, length)));
        kids.Add(sides.HasFlag(Sides.Back)
            ? WallPiece("WallBack", P(0, backH / 2, z1 + t / 2), P(2 * hw, backH, t), 2, 1)
            : Edge("EdgeBack", P(0, -0.1, z1 + 0.1), P(2 * hw, 0.22, 0.2)));
        kids.Add(sides.HasFlag(Sides.Near)
            ? WallPiece("WallNear", P(0, nearH / 2, z0 - t / 2), P(2 * hw, nearH, t), 2, -1)
            : Edge("EdgeNear", P(0, -0.1, z0 - 0.1), P(2 * hw, 0.22, 0.2)));
        return Node("Walls", children: kids);
    }

    // The flat surrounds lie apart below the slab's top (-0.03 between the tiles) and above the start
    // scene's ground (-0.05): drawn in one plane, the slab and the moat took turns showing through each other.
    public const double MoatY = -0.04;
    public const double ApronY = -0.045;

    /// <summary>A flat surround (water, lava, void) just above the outer ground, under the arena's edges.</summary>
    public static JsonObj Moat(double hw, double z0, double z1, string color) =>
        Node("Moat", pos: P(0, MoatY, (z0 + z1) / 2), components: [Renderer("Cube", P(2 * hw + 7, 0.01, z1 - z0 + 7), color, unlit: true)]);

    /// <summary>The ground right around the arena, so every level has its own surroundings.</summary>
    public static JsonObj Apron(Theme theme, double hw, double z0, double z1) =>
        Node("Apron", pos: P(0, ApronY, (z0 + z1) / 2 + 4), components: [Renderer("Cube", P(2 * hw + 26, 0.01, z1 - z0 + 30), theme.Apron)]);

    public static JsonObj EnemyPoint(string kind, double x, double z, double yaw = 180.0)
    {
        var pad = kind == "DoubleAxe" ? 1.6 : 1.1;
        return Node("Point", pos: P(x, 0, z), rot: P(0, yaw, 0),
            components: [Component("EnemyCreate", new JsonObj { { "EnemyWeaponType", kind } })],
            children:
            [
                Node("Pad", pos: P(0, 0.05, 0), components: [Renderer("Cylinder", P(pad, 0.02, pad), PadColours[kind])]),
                Node("PadInner", pos: P(0, 0.065, 0), components: [Renderer("Cylinder", P(pad * 0.7, 0.02, pad * 0.7), Shade(PadColours[kind], 0.75))]),
            ]);
    }

    public static JsonObj PlayerRoot() =>
        Node("PlayerRoot", pos: P(0, 0, 0), rot: P(0, 0, 0), children:
        [
            Node("Pad", pos: P(0, 0.05, 0), components: [Renderer("Cylinder", P(1.3, 0.02, 1.3), "#3FA7F5")]),
            Node("PadInner", pos: P(0, 0.065, 0), components: [Renderer("Cylinder", P(0.9, 0.02, 0.9), "#2374C6")]),
        ]);

    /// <summary>Places melee fighters in front, shooters behind, cannons at the back corners and a boss in the middle.</summary>
    public static List<JsonObj> Layout(string[] kinds, double zFront, double zBack, double hw)
    {
        var melee = kinds.Where(k => k is "BaseBall" or "Plunger" or "Shield").ToList();
        var ranged = kinds.Where(k => k is "Gun" or "CrossBow").ToList();
        var cannons = kinds.Where(k => k == "Cannon").ToList();
        var bosses = kinds.Where(k => k == "DoubleAxe").ToList();
        var pts = new List<(string Kind, double X, double Z)>();

        void Row(List<string> items, double z, double spread)
        {
            var n = items.Count;
            for (var i = 0; i < n; i++)
            {
                var x = n == 1 ? 0.0 : -spread + 2 * spread * i / (n - 1);
                pts.Add((items[i], JsonOut.Round(x, 2), JsonOut.Round(z + (i % 2 == 1 ? 0.6 : 0.0), 2)));
            }
        }

        var front = melee.Take(4).ToList();
        var second = melee.Skip(4).ToList();
        Row(front, zFront, Math.Min(hw - 2.2, 1.3 * front.Count));
        if (second.Count > 0)
        {
            Row(second, zFront + 2.2, Math.Min(hw - 2.2, 1.3 * second.Count));
        }

        if (bosses.Count > 0)
        {
            Row(bosses, zBack - 0.5, 0);
        }

        if (ranged.Count > 0)
        {
            Row(ranged, zBack, Math.Min(hw - 3.0, 1.6 * ranged.Count));
        }

        for (var i = 0; i < cannons.Count; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            pts.Add((cannons[i], JsonOut.Round(side * (hw - 1.2), 2), JsonOut.Round(zBack + 1.0, 2)));
        }

        return pts.Select(p => EnemyPoint(p.Kind, p.X, p.Z)).ToList();
    }
}
