/*
 * Builds the level templates as trees of JSON nodes and writes them to disk. Write is the entry to
 * the whole chain: it calls Levels, which hands a theme, dimensions, an enemy list, props and
 * scenery to Arena.Build for each level, then serialises every tree and adds the one from
 * SpawnRoot. The nodes come from the static functions of Parts, imported below, so Crate, Node, P
 * or Scatter without a prefix are found there. Random placement draws from a generator seeded with
 * the level's number, which keeps a level's scenery independent of the others.
 */
using static Kinet.Tools.Levels.Parts;

namespace Kinet.Tools.Levels;

/// <summary>The fifteen arenas and the spawn-root template. Each arena lists its enemies by weapon type;
/// the order sets who stands in front. Floors keep clear of the enemies' orange shirts (pale sandstone in
/// the canyon, marble in the champion's arena), so the fighters stand out on them. The rosters are tuned so the automatic player wins every level
/// (`--autoplay --headless --levels 15`): one to four enemies, at most two of them shooters and none beside the boss, the cannon in the
/// castle and the factory, the boss alone in the volcano and with one brawler on the ice and in the champion's
/// arena; walls keep the fights on the floor, except in the harbor. Since the walls hold, nobody leaves a
/// fight by being thrown out of it, so the late rosters are smaller than when the spin cleared crowds
/// over the walls.</summary>
internal static class LevelSet
{
    /// <summary>
    /// Levels looks palettes up by these keys, so a renamed or missing key surfaces as a
    /// KeyNotFoundException when Levels runs, not at compile time. The arguments are positional
    /// strings: swapping two colours still compiles and just paints the wrong surface. Edge is
    /// optional and passed by name for harbor, neon, volcano and factory. Repeating a key in this
    /// initializer would silently replace the earlier entry.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Theme> Themes = new Dictionary<string, Theme>
    {
        ["meadow"] = new("#7CC05A", "#6DB04D", "#4F8A38", "#9A6B3F", "#E9D8A6", "#5E9E44", "checker"),
        ["beach"] = new("#EDD39A", "#E0C27E", "#C9AE6B", "#B08355", "#FFFFFF", "#E8D39B", "noise"),
        ["dojo"] = new("#D9A66B", "#C99359", "#8A5E34", "#B0302A", "#2B2B2B", "#6F8F5C", "planks"),
        ["snow"] = new("#DDE9F2", "#C9DCEA", "#8FB0C8", "#8FB8D8", "#FFFFFF", "#E4EEF5", "checker"),
        ["canyon"] = new("#E8D2A8", "#DCC294", "#A9763F", "#A4532E", "#F0C28A", "#C98550", "noise"),
        ["harbor"] = new("#9AA3AB", "#8B949C", "#5D656C", "#4B6A88", "#F2C230", "#5D656C", "checker", Edge: "#F2C230"),
        ["autumn"] = new("#C9A25B", "#B88F4A", "#7D5E2E", "#7A4B2A", "#E66A2C", "#A8753A", "stripes"),
        ["castle"] = new("#A8A39A", "#97928A", "#5F5B55", "#77736C", "#C9C3B8", "#6E8B4E", "checker"),
        ["neon"] = new("#2C2F48", "#24263C", "#FF3FD0", "#1B1C2C", "#3FF7FF", "#141521", "checker", Edge: "#FF3FD0"),
        ["volcano"] = new("#4A3F3B", "#3E3431", "#FF6A1A", "#2F2725", "#FF9A3A", "#2A2220", "noise", Edge: "#FF6A1A"),
        ["candy"] = new("#F9C0D6", "#F8E3AE", "#F28DB2", "#8FD3F2", "#FFFFFF", "#BDEBC8", "checker"),
        ["jungle"] = new("#7E8C6A", "#6F7D5B", "#4A5A3A", "#5F6B4D", "#A8C070", "#3E7A3A", "noise"),
        ["factory"] = new("#8C9197", "#7D8288", "#3D4146", "#4E5A66", "#F2C230", "#55595E", "stripes", Edge: "#F2C230"),
        ["ice"] = new("#BFE6F7", "#A6D8EE", "#6FB3D4", "#7FC4E8", "#E6F7FF", "#D6EEF8", "checker"),
        ["champion"] = new("#EAE3D2", "#D8CEB6", "#B8962E", "#7B241C", "#F1C40F", "#3B2A22", "checker"),
    };

    /// <summary>Level number to its template.</summary>
    public static SortedDictionary<int, JsonObj> Levels()
    {
        // The sorted dictionary makes Write emit the levels in ascending order. The key becomes
        // the file name while the first argument of Arena.Build is a separate number, so both must
        // be changed together. Assigning an existing key replaces that level without an error.
        var L = new SortedDictionary<int, JsonObj>();

        // Starting a new generator per level, seeded with its number, means that adding a tree to
        // one level does not shift the scenery of the next. Levels 6, 8, 9, 13 and 15 place
        // everything by hand and need no generator.
        var rng = new SeededRandom(1);
        // 6, -5 and 13 are Scatter's hw, z0 and z1 and go to Arena.Build too; the two sets must
        // agree, or trees land on the floor or far from it. With hw 6 and the default margin 2,
        // side trees start at x = 8 or -8. The twelve trees split into four left, four right and
        // four behind.
        L[1] = Arena.Build(1, Themes["meadow"], 6, -5, 13, Sides.All, ["BaseBall", "Plunger"],
            props: [Crate("CrateA", (-4.2, 9.5), "#B5823F"), Crate("CrateB", (4.4, 2.5), "#B5823F", yaw: 20), Hay("Hay", (4.0, 10.0), "#E2C15B", yaw: 10)],
            scenery: [.. Scatter(rng, 12, 6, -5, 13, (i, p) => Tree($"Tree{i}", p, "#7A5230", i % 2 != 0 ? "#4FA33B" : "#5DB546")),
                Windmill("Windmill", (-4.5, 19.5), "#E9D8A6", "#F4F1E6", 45), Sign("Sign", (5.5, 16.5), "#9A6B3F", "#FFFFFF")]);

        rng = new SeededRandom(2);
        // Scatter picks the side by i % 3 as well, so the lean follows the side: 6 for the left
        // palms, 10 for the right, 14 for those behind. The sea is a slab 14 deep centred on z =
        // 26, so it runs from z = 19 to 33.
        L[2] = Arena.Build(2, Themes["beach"], 6, -5, 13, Sides.All, ["BaseBall", "Plunger", "BaseBall"],
            props: [Barrel("BarrelA", (-4.3, 3.0), "#4A90C2"), Rock("RockA", (4.2, 8.5), "#B9A98A"), Crate("Crate", (-3.8, 10.5), "#C99A5B", yaw: 35)],
            scenery: [.. Scatter(rng, 9, 6, -5, 13, (i, p) => Palm($"Palm{i}", p, lean: 6 + (i % 3) * 4)),
                Node("Sea", pos: P(0, Arena.MoatY, 26), components: [Renderer("Cube", P(60, 0.01, 14), "#3FA7D6", unlit: true)]),
                Spinner("Pinwheel", (-5.5, 16.0), "#FF6B6B", 120)],
            sideH: 0.8, backH: 1.2);

        rng = new SeededRandom(3);
        // The i % 3 == 0 test coincides with Scatter's left side, so the pink crowns all stand on
        // the left. Ten trees give four there and three on each of the other two sides.
        L[3] = Arena.Build(3, Themes["dojo"], 6, -5, 13, Sides.All, ["BaseBall", "Plunger", "Gun"],
            props: [Pillar("PillarA", (-4.0, 3.0), "#B0302A", cap: "#2B2B2B"), Pillar("PillarB", (4.0, 3.0), "#B0302A", cap: "#2B2B2B"),
                Pillar("PillarC", (-4.0, 9.5), "#B0302A", cap: "#2B2B2B"), Pillar("PillarD", (4.0, 9.5), "#B0302A", cap: "#2B2B2B")],
            scenery: [.. Scatter(rng, 10, 6, -5, 13, (i, p) => Tree($"Tree{i}", p, "#5A3A22", i % 3 == 0 ? "#E89AB8" : "#5E9E44", r: 1.8)),
                Banner("BannerL", (-5.5, 15.5), "#2B2B2B", "#B0302A"), Banner("BannerR", (5.5, 15.5), "#2B2B2B", "#B0302A")],
            backH: 2.2);

        rng = new SeededRandom(4);
        // Of the snowman, just the bottom ball is solid; its collider radius 0.5 is half the drawn
        // size 1.0, and with its centre at y = 0.5 it rests on the floor. Bodies pass through the
        // upper balls and the nose. The pines are scaled 1.0, 1.2 and 1.4 on the left, right and
        // back.
        L[4] = Arena.Build(4, Themes["snow"], 6, -5, 13, Sides.All, ["Plunger", "BaseBall", "Shield"],
            props: [Crystal("IceA", (-4.3, 8.5), "#9FD8F5"), Crystal("IceB", (4.5, 3.5), "#9FD8F5", h: 1.3),
                Node("Snowman", pos: P(4.0, 0, 10.5), children:
                [
                    Node("Bottom", pos: P(0, 0.5, 0), components: [Renderer("Sphere", P(1.0, 1.0, 1.0), "#FFFFFF", shadow: true), SphereCollider(0.5)]),
                    Node("Middle", pos: P(0, 1.25, 0), components: [Renderer("Sphere", P(0.72, 0.72, 0.72), "#FFFFFF")]),
                    Node("Head", pos: P(0, 1.8, 0), components: [Renderer("Sphere", P(0.5, 0.5, 0.5), "#FFFFFF")]),
                    Node("Nose", pos: P(0, 1.8, -0.3), rot: P(90, 0, 0), components: [Renderer("Cylinder", P(0.08, 0.3, 0.08), "#FF8A2A")]),
                ])],
            scenery: Scatter(rng, 14, 6, -5, 13, (i, p) => Pine($"Pine{i}", p, "#6B4E31", "#2F6B4F", h: 1.0 + (i % 3) * 0.2)),
            sideH: 1.1, backH: 1.5);

        rng = new SeededRandom(5);
        // Odd indices become cacti and even ones boulders, so the names have gaps: Boulder0,
        // Cactus1, Boulder2. A Rock keeps its collider even as scenery: at s 2.2 its radius is
        // 0.88, and with its centre at least 2 outside the floor's edge it stays clear of the
        // fight.
        L[5] = Arena.Build(5, Themes["canyon"], 6, -5, 13, Sides.All, ["BaseBall", "Gun", "Plunger"],
            props: [Rock("RockA", (-4.3, 2.0), "#B0643A", s: 1.5), Rock("RockB", (4.3, 9.0), "#B0643A", s: 1.3), Barrel("Barrel", (3.8, 2.0), "#7A4B2A")],
            scenery: [.. Scatter(rng, 10, 6, -5, 13, (i, p) => i % 2 != 0 ? Cactus($"Cactus{i}", p) : Rock($"Boulder{i}", p, "#A65B35", s: 2.2)),
                Node("Mesa", pos: P(0, 2.5, 24), components: [Renderer("Cube", P(18, 5, 4), "#B8653A")])],
            sideH: 1.2, backH: 2.0);

        // The quay crates are placed to close the corner: half of 1.6 added to z = 11.95 gives
        // 12.75, which is 13 less GuardInset, and 5.2 + 0.8 reaches the floor's edge at x = 6.
        // Changing s or the depth of the floor means recomputing both. The water and moatColor
        // share one colour so that no seam shows.
        L[6] = Arena.Build(6, Themes["harbor"], 6, -5, 13, Sides.Back, ["Shield", "BaseBall", "Gun"],
            props: [Crate("ContainerA", (-4.0, 9.0), "#D6452F", s: 1.4, yaw: 5), Crate("ContainerB", (4.1, 3.5), "#2F7FD6", s: 1.2, yaw: -8),
                Cone("ConeA", (-4.5, 2.0)), Cone("ConeB", (4.6, 10.8)),
                // Containers stacked in the quay's back corners, against the wall: the sides stay open to
                // the water, but a shooter shoved along the back wall stops here instead of sliding off the
                // floor where the camera does not look.
                Crate("QuayL", (-5.2, 11.95), "#2F7FD6", s: 1.6), Crate("QuayR", (5.2, 11.95), "#D6A02F", s: 1.6)],
            scenery: [Node("Water", pos: P(0, Arena.MoatY, 4), components: [Renderer("Cube", P(60, 0.01, 60), "#2B7BB9", unlit: true)]),
                .. new[] { -5.5, 5.5 }.Select((x, i) => Lamp($"Lamp{i}", (x, 14.5), "#3A3F45", "#FFE8A3")),
                .. new[] { (-3.0, "#D6A02F"), (-1.2, "#2FA36B"), (1.8, "#D6452F") }.Select((s, i) => Crate($"Stack{i}", (s.Item1, 16.5), s.Item2, s: 1.6))],
            moatColor: "#2B7BB9", backH: 1.4);

        rng = new SeededRandom(7);
        // The crown colour is chosen by i % 3, the same remainder that chooses the side, so the
        // left trees are orange, the right ones yellow and those behind red rather than mixed.
        L[7] = Arena.Build(7, Themes["autumn"], 6, -5, 13, Sides.All, ["BaseBall", "Shield", "Plunger", "BaseBall"],
            props: [Hay("HayA", (-4.2, 3.0), "#E2B04B", yaw: 0), Hay("HayB", (4.2, 8.0), "#E2B04B", yaw: 25),
                Crate("Crate", (-4.8, 12.2), "#8B5A2B"), Barrel("Barrel", (4.3, 2.2), "#A0522D")],
            scenery: [.. Scatter(rng, 12, 6, -5, 13, (i, p) => Tree($"Tree{i}", p, "#5A3A22", new[] { "#E66A2C", "#F2A33A", "#C0392B" }[i % 3])),
                Windmill("Windmill", (5.0, 19.0), "#C9A25B", "#F4E3C0", 30)]);

        // The tower parts are placed relative to a node at ground level: the body is 6 high around
        // y = 3 and the roof 1.2 high around y = 6.6, so the roof starts exactly at the body's
        // top. With radius 1.2 the towers reach in to x = 8.3, outside the floor's 6.5.
        L[8] = Arena.Build(8, Themes["castle"], 6.5, -5, 13, Sides.All, ["Cannon", "BaseBall"],
            props: [Pillar("PillarA", (-5.3, 8.0), "#8E8A82"), Pillar("PillarB", (5.3, 8.0), "#8E8A82"), Crate("Crate", (3.5, 1.0), "#8B5A2B", yaw: 15)],
            scenery: [.. new[] { (-9.5, 15.0), (9.5, 15.0), (-9.5, -3.0), (9.5, -3.0) }.Select((t, i) => Node($"Tower{i}", pos: P(t.Item1, 0, t.Item2), children:
                [
                    Node("Body", pos: P(0, 3, 0), components: [Renderer("Cylinder", P(2.4, 6, 2.4), "#8E8A82", shadow: true)]),
                    Node("Roof", pos: P(0, 6.6, 0), rot: P(0, 45, 0), components: [Renderer("Cube", P(2.0, 1.2, 2.0), "#3C5A99")]),
                ])),
                .. new[] { (-4.0, "#3C5A99"), (0.0, "#F1C40F"), (4.0, "#3C5A99") }.Select((b, i) => Banner($"Banner{i}", (b.Item1, 14.2), "#5F5B55", b.Item2)),
                Node("Keep", pos: P(0, 3.5, 20), components: [Renderer("Cube", P(12, 7, 3), "#77736C")])],
            sideH: 1.3, backH: 2.4);

        // The tower tuples are x, z and height. The centre height / 2 - 6 puts the foot at y = -6
        // whatever the height, so a tower of 10 spans -6 to 4 and rises out of the moat. The
        // window is a child, hence measured from the tower's centre: 2 below the roof, and at z =
        // -1.52 just in front of the face at -1.5, where it would otherwise be buried.
        L[9] = Arena.Build(9, Themes["neon"], 6, -5, 13, Sides.All, ["CrossBow", "BaseBall", "Plunger", "Shield"],
            props: [Crate("BoxA", (-4.2, 8.0), "#3A3D5C", yaw: 10), Crate("BoxB", (4.2, 3.0), "#3A3D5C", yaw: -15),
                Node("Vent", pos: P(5.0, 0.35, 12.2), components: [Renderer("Cube", P(1.4, 0.7, 1.4), "#444866", shadow: true), BoxCollider(P(1.4, 0.7, 1.4))])],
            scenery: [.. new[] { (-11.0, 4.0, 10.0), (11.0, 8.0, 12.0), (-10.0, 16.0, 14.0), (9.0, 19.0, 16.0), (0.0, 24.0, 18.0), (-14.0, 24.0, 12.0) }
                .Select((t, i) => Node($"Tower{i}", pos: P(t.Item1, t.Item3 / 2 - 6, t.Item2), components: [Renderer("Cube", P(3, t.Item3, 3), "#1E2036")], children:
                    [Node("Window", pos: P(0, t.Item3 / 2 - 2, -1.52), components: [Renderer("Cube", P(2.2, 0.3, 0.04), i % 2 != 0 ? "#3FF7FF" : "#FF3FD0", unlit: true)])])),
                Spinner("Sign", (0, 15.0), "#FF3FD0", 90, h: 2.4)],
            moatColor: "#0B0C16", backH: 1.0);

        rng = new SeededRandom(10);
        // The crater is measured from the mountain's centre: half its height is 4, so a slab 0.1
        // thick at 4.05 lies right on the summit. The boulders have colliders of radius 1.0 and
        // start 2 beyond the floor's edge.
        L[10] = Arena.Build(10, Themes["volcano"], 6.5, -5, 13, Sides.All, ["DoubleAxe"],
            props: [Rock("RockA", (-4.5, 3.5), "#3A302D", s: 1.4), Rock("RockB", (4.6, 9.5), "#3A302D", s: 1.6)],
            scenery: [.. Scatter(rng, 8, 6.5, -5, 13, (i, p) => Rock($"Boulder{i}", p, "#2F2725", s: 2.5)),
                Node("Volcano", pos: P(0, 4, 26), components: [Renderer("Cube", P(14, 8, 6), "#3A2F2B")], children:
                    [Node("Crater", pos: P(0, 4.05, 0), components: [Renderer("Cube", P(5, 0.1, 3), "#FF6A1A", unlit: true)])]),
                .. new[] { -6.0, 6.0 }.Select((x, i) => Lamp($"Brazier{i}", (x, 14.0), "#2F2725", "#FF9A3A", h: 1.6))],
            moatColor: "#FF5A14", sideH: 0.9, backH: 1.4);

        rng = new SeededRandom(11);
        // Rotate sits on the Candy node, so disc and swirl turn together while the stick stands
        // still. Speeds are 40, 55 and 70 by i % 3. The disc is tipped by 90 degrees to face along
        // z; its front is at -0.1, and the swirl at -0.11, 0.02 thick, lies directly on it.
        L[11] = Arena.Build(11, Themes["candy"], 6.5, -5, 13, Sides.All, ["CrossBow", "BaseBall", "Shield", "Plunger"],
            props: [Barrel("GumDrop", (-4.3, 3.0), "#FF6FA8"), Barrel("Mint", (4.5, 7.5), "#7FE0C0"), Crate("Cake", (-4.0, 8.0), "#FFF2C7")],
            scenery: Scatter(rng, 12, 6.5, -5, 13, (i, p) => Node($"Lolly{i}", pos: P(p.X, 0, p.Z), children:
            [
                Node("Stick", pos: P(0, 1.0, 0), components: [Renderer("Cylinder", P(0.14, 2.0, 0.14), "#FFFFFF")]),
                Node("Candy", pos: P(0, 2.3, 0), components: [Rotate(40 + 15 * (i % 3))], children:
                [
                    Node("Disc", rot: P(90, 0, 0), components: [Renderer("Cylinder", P(1.2, 0.2, 1.2), new[] { "#FF6FA8", "#8FD3F2", "#FFD45C" }[i % 3])]),
                    Node("Swirl", pos: P(0, 0, -0.11), rot: P(90, 0, 0), components: [Renderer("Cylinder", P(0.6, 0.02, 0.6), "#FFFFFF")]),
                ]),
            ])),
            sideH: 1.0, backH: 1.6);

        rng = new SeededRandom(12);
        // The floor ends at z = 14 from here on, and Scatter gets the same 14. The temple steps
        // stack without gaps, at 0 to 2, 2 to 3.6 and 3.6 to 4.8; their growing z offsets keep the
        // backs flush at 2.5 and set each front 1 further back.
        L[12] = Arena.Build(12, Themes["jungle"], 6.5, -5, 14, Sides.All, ["Shield", "CrossBow", "BaseBall", "Plunger"],
            props: [Pillar("IdolA", (-5.3, 8.2), "#6F7D5B", cap: "#A8C070"), Pillar("IdolB", (5.3, 8.2), "#6F7D5B", cap: "#A8C070")],
            scenery: [.. Scatter(rng, 14, 6.5, -5, 14, (i, p) => Tree($"Tree{i}", p, "#4A3A22", i % 2 != 0 ? "#2E7D32" : "#388E3C", h: 2.8, r: 2.2)),
                Node("Temple", pos: P(0, 0, 21), children:
                [
                    Node("Step1", pos: P(0, 1.0, 0), components: [Renderer("Cube", P(12, 2, 5), "#7E8C6A")]),
                    Node("Step2", pos: P(0, 2.8, 0.5), components: [Renderer("Cube", P(8, 1.6, 4), "#6F7D5B")]),
                    Node("Step3", pos: P(0, 4.2, 1.0), components: [Renderer("Cube", P(4.5, 1.2, 3), "#5F6B4D")]),
                ])],
            sideH: 1.1, backH: 1.8);

        // The two oil barrels stand about 0.89 apart, just more than their 0.8 diameter; closer,
        // their colliders would overlap. Chimneys are 8 high around y = 4, so the band at 3.2
        // above the centre ends up at 7.2, and its extra 0.1 of width keeps it visible.
        L[13] = Arena.Build(13, Themes["factory"], 6.5, -5, 14, Sides.All, ["Cannon", "Plunger"],
            props: [Barrel("OilA", (-5.2, 2.0), "#2F7FD6"), Barrel("OilB", (-4.4, 1.6), "#D6452F"), Crate("Crate", (4.3, 7.0), "#C99A5B", s: 1.2), Cone("Cone", (3.0, 1.5))],
            scenery: [.. new[] { (-9.0, 18.0), (-6.5, 20.0), (8.5, 19.0) }.Select((c, i) => Node($"Chimney{i}", pos: P(c.Item1, 4, c.Item2), components: [Renderer("Cylinder", P(1.4, 8, 1.4), "#6B4E3D")], children:
                    [Node("Band", pos: P(0, 3.2, 0), components: [Renderer("Cylinder", P(1.5, 0.4, 1.5), "#F2C230")])])),
                Node("Hall", pos: P(0, 3, 23), components: [Renderer("Cube", P(20, 6, 4), "#4E5A66")]),
                .. new[] { -4.5, 4.5 }.Select((x, i) => Spinner($"Fan{i}", (x, 15.5), "#F2C230", 200, h: 1.2))],
            sideH: 1.2, backH: 1.6);

        rng = new SeededRandom(14);
        // The spires stand outside the floor but are built by Crystal, so they carry box
        // colliders. Both colour and height follow i % 3 and therefore the side: 2.5 on the left,
        // 3.5 on the right, 4.5 behind.
        L[14] = Arena.Build(14, Themes["ice"], 6.5, -5, 14, Sides.All, ["DoubleAxe", "Plunger"],
            props: [Crystal("CrystalA", (-5.3, 2.0), "#7FD0F5", h: 1.8), Crystal("CrystalB", (5.3, 8.0), "#B07FF5", h: 1.5), Crystal("CrystalC", (-1.5, 12.6), "#7FD0F5", h: 1.2)],
            scenery: [.. Scatter(rng, 14, 6.5, -5, 14, (i, p) => Crystal($"Spire{i}", p, new[] { "#9FD8F5", "#C6A6F7", "#E6F7FF" }[i % 3], h: 2.5 + (i % 3))),
                Node("Glacier", pos: P(0, 3, 24), components: [Renderer("Cube", P(22, 6, 5), "#CFEAF7")])],
            sideH: 1.0, backH: 1.6);

        // The stands begin at x = 9, leaving a strip beside the floor's 7 for the torches at 8.
        // Crowd positions are relative to the stand: j from 0 to 9 gives z = -9 to 9 within its
        // half length of 11, and y = 1.5 seats the heads on its top at 1.2. Using (i + j) % 4
        // shifts the colours by one between the two stands.
        L[15] = Arena.Build(15, Themes["champion"], 7, -5, 14, Sides.All, ["DoubleAxe", "Plunger"],
            props: [Pillar("PillarA", (-5.0, 3.0), "#F1C40F", cap: "#7B241C"), Pillar("PillarB", (5.0, 3.0), "#F1C40F", cap: "#7B241C"),
                Pillar("PillarC", (-2.0, 12.8), "#F1C40F", cap: "#7B241C"), Pillar("PillarD", (2.0, 12.8), "#F1C40F", cap: "#7B241C")],
            scenery: [.. new[] { -11.0, 11.0 }.Select((x, i) => Node($"Stand{i}", pos: P(x, 1.2, 6), components: [Renderer("Cube", P(4, 2.4, 22), "#4A3A33")],
                    children: Enumerable.Range(0, 10).Select(j => Node($"Crowd{j}", pos: P(0.0, 1.5, -9 + j * 2),
                        components: [Renderer("Sphere", P(0.7, 0.7, 0.7), new[] { "#E74C3C", "#3498DB", "#F1C40F", "#2ECC71" }[(i + j) % 4])])))),
                .. new[] { (-5.0, "#F1C40F"), (-1.7, "#C0392B"), (1.7, "#C0392B"), (5.0, "#F1C40F") }.Select((b, i) => Banner($"Banner{i}", (b.Item1, 15.5), "#7B241C", b.Item2)),
                .. new[] { (-8.0, -3.0), (8.0, -3.0), (-8.0, 15.0), (8.0, 15.0) }.Select((t, i) => Lamp($"Torch{i}", t, "#7B241C", "#FFB03A", h: 2.2)),
                Node("Trophy", pos: P(0, 0, 19), children:
                [
                    Node("Plinth", pos: P(0, 1.0, 0), components: [Renderer("Cube", P(3, 2, 3), "#7B241C")]),
                    Node("Cup", pos: P(0, 2.8, 0), components: [Renderer("Cylinder", P(1.4, 1.4, 1.4), "#F1C40F")]),
                    Node("Star", pos: P(0, 3.9, 0), components: [Rotate(60)], children:
                    [
                        Node("A", components: [Renderer("Cube", P(1.2, 0.3, 0.1), "#FFE066", unlit: true)]),
                        Node("B", components: [Renderer("Cube", P(0.3, 1.2, 0.1), "#FFE066", unlit: true)]),
                    ]),
                ])],
            sideH: 1.2, backH: 2.0);
        return L;
    }

    /// <summary>Eight points on a ring of radius 8 around the origin, each facing the centre.</summary>
    public static JsonObj SpawnRoot()
    {
        var kids = new List<JsonObj>();
        for (var i = 0; i < 8; i++)
        {
            // Steps of 45 degrees, measured from the +z axis towards +x, which is why x takes the
            // sine and z the cosine; a yaw angle runs the same way, so the rotation below can
            // reuse it.
            var a = i * Math.Tau / 8;
            // Adding 180 degrees turns a point back to the centre: for i = 2 it is at (8, 0, 0)
            // with yaw 270, looking along -x. The yaw is not wrapped, so the last point has 495.
            // Rounding removes floating-point residue such as a cosine that should be zero. Names
            // count from 1.
            kids.Add(Node($"Point_{i + 1}", pos: P(JsonOut.Round(8 * Math.Sin(a), 3), 0, JsonOut.Round(8 * Math.Cos(a), 3)),
                rot: P(0, JsonOut.Round(180 + a * (180.0 / Math.PI), 3), 0)));
        }

        return Node("SpawnRoot", children: kids);
    }

    /// <summary>Writes every level and the spawn root under the resources folder; returns the files written.</summary>
    public static List<string> Write(string resources)
    {
        var written = new List<string>();
        // Levels runs to its end before the first file is written, so an exception while building
        // leaves the folder untouched; a failed write, however, leaves the files before it in
        // place.
        foreach (var (n, tree) in Levels())
        {
            written.Add(Output.WriteText(Path.Combine(resources, "Prefab", "Level", $"Level_{n}.json"), JsonOut.Write(tree)));
        }

        // Written last, so the returned list holds the levels in ascending order followed by this
        // one, sixteen entries in all.
        written.Add(Output.WriteText(Path.Combine(resources, "Prefab", "Env", "SpawnRoot.json"), JsonOut.Write(SpawnRoot())));
        return written;
    }
}
