/*
 * Provides the vocabulary for describing level objects as nested JSON nodes. Component is the
 * lowest layer; Renderer, Rotate and the colliders wrap it, Node joins components and children
 * under a name and a transform, and the prop and scenery functions compose whole objects from
 * these. Child positions are relative to the parent, floor level is y = 0, and sizes are full
 * extents, so an object of height h is centred at h / 2 to stand on the floor. Nothing is stored
 * between calls; Scatter alone changes something from outside, by advancing the generator it is
 * given.
 */
using System.Globalization;

namespace Kinet.Tools.Levels;

/// <summary>The template nodes the arenas are built of: objects with a transform, primitive renderers and
/// colliders, the props inside an arena, the scenery outside it and the floor, walls and spawn pads.</summary>
internal static class Parts
{
    public const double Tile = 2.0;
    public const double FloorDepth = 0.4;

    /// <summary>How deep the floor and the walls are solid, far below the slab that is drawn: a limb driven
    /// into a thin slab past its middle was pushed out through the underside, hooking its body through the
    /// floor; into a deep one it always comes back out on top.</summary>
    public const double SolidDepth = 2.0;

    public const double WallThickness = 0.5;

    /// <summary>How high above the floor a wall stops bodies, whatever its drawn height: above anything a
    /// throw reaches.</summary>
    public const double GuardHeight = 10.0;

    /// <summary>How thick a wall is solid, outward from its drawn inner face: deeper than a limb at full
    /// speed gets into it in one step, so it is always pushed back out on the inside.</summary>
    public const double GuardThickness = 3.0;

    /// <summary>How far in front of a wall's drawn face its solid begins: a limb pressed into a wall by the
    /// spin or by its own drive sinks a little into what it meets, and that little stays out of sight.</summary>
    public const double GuardInset = 0.25;

    /// <summary>Bodies thrown against a wall slide down it instead of climbing it.</summary>
    public const double WallFriction = 0.1;

    /// <summary>
    /// Rounding to three decimals here keeps products such as s * 0.16 from carrying floating-point
    /// noise into the templates. The result is a new array, so the caller's values are not altered.
    /// </summary>
    public static double[] V(params double[] v) => v.Select(x => JsonOut.Round(x, 3)).ToArray();

    /// <summary>
    /// Only the name is required. A null argument leaves its key out altogether instead of writing
    /// a default, which keeps the templates short.
    /// </summary>
    public static JsonObj Node(string name, double[]? pos = null, double[]? rot = null, double? scale = null, string? layer = null,
        IEnumerable<JsonObj>? components = null, IEnumerable<JsonObj>? children = null)
    {
        var n = new JsonObj { { "name", name } };
        if (layer is not null)
        {
            n.Add("layer", layer);
        }

        if (pos is not null)
        {
            n.Add("position", V(pos));
        }

        if (rot is not null)
        {
            n.Add("rotation", V(rot));
        }

        // One number scales all three axes. Unlike position and rotation it does not pass through
        // V, so it is stored unrounded.
        if (scale is { } s)
        {
            n.Add("scale", s);
        }

        // Callers often pass lazy LINQ queries; ToList runs them here, once, so that the count can
        // be tested and the same items stored.
        var comps = components?.ToList();
        // An empty sequence is treated like null, so no empty list is written.
        if (comps is { Count: > 0 })
        {
            n.Add("components", comps);
        }

        var kids = children?.ToList();
        if (kids is { Count: > 0 })
        {
            n.Add("children", kids);
        }

        return n;
    }

    /// <summary>
    /// Fixes the number of values at three, which V does not. Rounding is left to V when the array
    /// reaches Node, Renderer or a collider.
    /// </summary>
    public static double[] P(double x, double y, double z) => [x, y, z];

    /// <summary>
    /// The size is the full extent along x, y and z; for a cylinder x and z are the diameter and y
    /// the length, as Barrel shows by passing d here and d / 2 as the collider radius. The two
    /// flags are written when true and left out otherwise.
    /// </summary>
    public static JsonObj Renderer(string shape, double[] size, string color, double[]? offset = null, bool shadow = false, bool unlit = false)
    {
        var f = new JsonObj { { "Shape", shape }, { "Size", V(size) }, { "Color", color } };
        if (offset is not null)
        {
            f.Add("Offset", V(offset));
        }

        if (shadow)
        {
            f.Add("CastShadow", true);
        }

        if (unlit)
        {
            f.Add("Unlit", true);
        }

        return Component("MeshRenderer", f);
    }

    /// <summary>
    /// With no fields the key is omitted, as for the LookCamera component in Sign, which consists
    /// of its type alone.
    /// </summary>
    public static JsonObj Component(string type, JsonObj? fields = null)
    {
        var c = new JsonObj { { "type", type } };
        if (fields is not null)
        {
            c.Add("fields", fields);
        }

        return c;
    }

    /// <summary>
    /// Takes full sizes like Renderer, so a Crate can pass the same dimensions to both and be solid
    /// exactly where it is drawn.
    /// </summary>
    public static JsonObj BoxCollider(double[] size, double[]? center = null, double? friction = null)
    {
        var f = new JsonObj { { "Size", V(size) } };
        if (center is not null)
        {
            f.Add("Center", V(center));
        }

        // The test is for null, not for zero, so an explicit friction of 0 is still written.
        if (friction is { } fr)
        {
            f.Add("Friction", fr);
        }

        return Component("BoxCollider", f);
    }

    /// <summary>
    /// Radius and height are stored as given, without the rounding of V; the optional center moves
    /// the solid away from the node's origin, which Pillar uses.
    /// </summary>
    public static JsonObj CapsuleCollider(double radius, double height, double[]? center = null)
    {
        var f = new JsonObj { { "Radius", radius }, { "Height", height } };
        if (center is not null)
        {
            f.Add("Center", V(center));
        }

        return Component("CapsuleCollider", f);
    }

    public static JsonObj SphereCollider(double radius) => Component("SphereCollider", new JsonObj { { "Radius", radius } });

    /// <summary>
    /// The field name is lower case here, unlike the capitalised ones of renderers and colliders;
    /// keep the spelling when editing. The component goes on a parent node when several parts have
    /// to turn as one, as in Windmill and Spinner.
    /// </summary>
    public static JsonObj Rotate(double speed) => Component("RotateProxy", new JsonObj { { "speed", speed } });

    /// <summary>A colour scaled by f and clamped, "#RRGGBB".</summary>
    public static string Shade(string hex, double f)
    {
        // The leading # may be missing, but six hex digits must follow: a shorter string throws,
        // as does a character that is not a hex digit. Anything after the sixth digit is ignored.
        var h = hex.TrimStart('#');
        // Reads the two digits at i, scales them and cuts off the fraction. The clamp matters for
        // factors above 1: "#9FD8F5" at 1.15 gives 182, 248 and 281, the last held at 255, so the
        // result is "#B6F8FF".
        int C(int i) => Math.Clamp((int)(int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) * f), 0, 255);
        // X2 pads to two digits; without it a channel below 16 would shorten the string and shift
        // those after it.
        return string.Create(CultureInfo.InvariantCulture, $"#{C(0):X2}{C(2):X2}{C(4):X2}");
    }

    // Props: solid, inside the arena; (x, z) on the floor.

    public static JsonObj Crate(string name, (double X, double Z) p, string color, double s = 1.0, double yaw = 0) =>
        Node(name, pos: P(p.X, s / 2, p.Z), rot: P(0, yaw, 0),
            components: [Renderer("Cube", P(s, s, s), color, shadow: true), BoxCollider(P(s, s, s))],
            children: [Node("Band", components: [Renderer("Cube", P(s * 1.02, s * 0.16, s * 1.02), Shade(color, 0.7))])]);

    /// <summary>
    /// The rims sit 0.32 h above and below the centre and are 4 percent wider than the body,
    /// otherwise they would vanish inside it. The collider is a capsule of the same radius, so the
    /// solid has rounded ends where the drawn cylinder is flat.
    /// </summary>
    public static JsonObj Barrel(string name, (double X, double Z) p, string color, double h = 1.1, double d = 0.8) =>
        Node(name, pos: P(p.X, h / 2, p.Z),
            components: [Renderer("Cylinder", P(d, h, d), color, shadow: true), CapsuleCollider(d / 2, h)],
            children:
            [
                Node("RimTop", pos: P(0, h * 0.32, 0), components: [Renderer("Cylinder", P(d * 1.04, 0.08, d * 1.04), Shade(color, 0.6))]),
                Node("RimBottom", pos: P(0, -h * 0.32, 0), components: [Renderer("Cylinder", P(d * 1.04, 0.08, d * 1.04), Shade(color, 0.6))]),
            ]);

    /// <summary>
    /// The collider is taller than the drawn pillar, so its centre is raised by half the difference
    /// to keep its foot on the floor. For h = 3 the node is at 1.5 and the offset is (10 - 3) / 2 =
    /// 3.5, which puts the solid's centre at 5 and spans 0 to 10.
    /// </summary>
    public static JsonObj Pillar(string name, (double X, double Z) p, string color, double h = 3.0, double d = 0.9, string? cap = null)
    {
        // One colour serves both the base and the cap block; without it a darker shade of the
        // shaft is used.
        cap ??= Shade(color, 0.8);
        // Solid as high as the walls: a body thrown against a pillar's round top rolled up onto it and
        // stood there with its pelvis 4 m up.
        return Node(name, pos: P(p.X, h / 2, p.Z),
            components: [Renderer("Cylinder", P(d, h, d), color, shadow: true), CapsuleCollider(d / 2, GuardHeight, center: P(0, (GuardHeight - h) / 2, 0))],
            children:
            [
                Node("Base", pos: P(0, -h / 2 + 0.15, 0), components: [Renderer("Cube", P(d * 1.35, 0.3, d * 1.35), cap)]),
                Node("Cap", pos: P(0, h / 2 - 0.08, 0), components: [Renderer("Cube", P(d * 1.3, 0.24, d * 1.3), cap)]),
            ]);
    }

    /// <summary>
    /// The drawn ball is flattened to 0.75 s, and with its centre at 0.35 s it sinks slightly into
    /// the floor instead of touching it at a point. The solid is a true sphere of radius 0.4 s,
    /// narrower than the drawn 0.5 s: at s = 1.2 that is 0.48 against 0.6, so limbs can dip into
    /// the rim.
    /// </summary>
    public static JsonObj Rock(string name, (double X, double Z) p, string color, double s = 1.2) =>
        Node(name, pos: P(p.X, s * 0.35, p.Z),
            components: [Renderer("Sphere", P(s, s * 0.75, s), color, shadow: true), SphereCollider(s * 0.4)],
            children: [Node("Chip", pos: P(s * 0.35, -s * 0.12, s * 0.1), components: [Renderer("Sphere", P(s * 0.5, s * 0.4, s * 0.5), Shade(color, 0.85))])]);

    /// <summary>
    /// Turning by 90 degrees about z lays the cylinder on its side, so the height above the floor
    /// is its radius, 0.45, not half its length. The capsule is on the same node and turns with it.
    /// </summary>
    public static JsonObj Hay(string name, (double X, double Z) p, string color, double yaw = 0) =>
        Node(name, pos: P(p.X, 0.45, p.Z), rot: P(0, yaw, 90),
            components: [Renderer("Cylinder", P(0.9, 1.3, 0.9), color, shadow: true), CapsuleCollider(0.45, 1.3)]);

    /// <summary>
    /// Drawn as a cylinder but solid as a box of the same extents. The stripe is 0.02 wider than
    /// the body so that it shows.
    /// </summary>
    public static JsonObj Cone(string name, (double X, double Z) p) =>
        Node(name, pos: P(p.X, 0.3, p.Z),
            components: [Renderer("Cylinder", P(0.45, 0.6, 0.45), "#FF7A1A", shadow: true), BoxCollider(P(0.45, 0.6, 0.45))],
            children: [Node("Stripe", pos: P(0, 0.05, 0), components: [Renderer("Cylinder", P(0.47, 0.12, 0.47), "#F4F4F4")])]);

    /// <summary>
    /// The fixed tilt applies to the box collider too, as both are on this node, and pushes the
    /// lower corners a little under the floor. The shard's factor of 1.15 makes it lighter, unlike
    /// the darker trims of other props.
    /// </summary>
    public static JsonObj Crystal(string name, (double X, double Z) p, string color, double h = 1.6) =>
        Node(name, pos: P(p.X, h / 2, p.Z), rot: P(8, 30, 5),
            components: [Renderer("Cube", P(0.6, h, 0.6), color, shadow: true), BoxCollider(P(0.6, h, 0.6))],
            children: [Node("Shard", pos: P(0.35, -h * 0.2, 0.1), rot: P(0, 20, -25), components: [Renderer("Cube", P(0.35, h * 0.6, 0.35), Shade(color, 1.15))])]);

    // Scenery: outside the walls, no colliders.

    public static JsonObj Tree(string name, (double X, double Z) p, string trunk, string crown, double h = 2.2, double r = 1.6) =>
        Node(name, pos: P(p.X, 0, p.Z), children:
        [
            Node("Trunk", pos: P(0, h / 2, 0), components: [Renderer("Cylinder", P(0.35, h, 0.35), trunk, shadow: true)]),
            Node("Crown", pos: P(0, h + r * 0.35, 0), components: [Renderer("Sphere", P(r, r * 1.1, r), crown, shadow: true)]),
            Node("Crown2", pos: P(r * 0.25, h + r * 0.1, r * 0.2), components: [Renderer("Sphere", P(r * 0.7, r * 0.7, r * 0.7), Shade(crown, 0.88))]),
        ]);

    /// <summary>
    /// Here h is a uniform scale, not a height as in Tree: at 1.0 the pine is about 3.6 tall, and
    /// its width grows along with it.
    /// </summary>
    public static JsonObj Pine(string name, (double X, double Z) p, string trunk, string crown, double h = 1.0)
    {
        var kids = new List<JsonObj> { Node("Trunk", pos: P(0, 0.5, 0), components: [Renderer("Cylinder", P(0.3, 1.0, 0.3), trunk)]) };
        (double W, double Y)[] tiers = [(1.8, 1.4), (1.4, 2.2), (0.9, 2.9)];
        for (var i = 0; i < tiers.Length; i++)
        {
            // The lowest tier is the widest, so it alone casts a shadow.
            kids.Add(Node($"Tier{i}", pos: P(0, tiers[i].Y, 0), rot: P(0, 45, 0), components: [Renderer("Cube", P(tiers[i].W, 0.8, tiers[i].W), crown, shadow: i == 0)]));
        }

        kids.Add(Node("Snow", pos: P(0, 3.4, 0), rot: P(0, 45, 0), components: [Renderer("Cube", P(0.45, 0.35, 0.45), "#F7FBFF")]));
        return Node(name, pos: P(p.X, 0, p.Z), scale: h, children: kids);
    }

    /// <summary>
    /// Negating the angle tips the trunk towards +x, the same way its segments drift, so curve and
    /// lean add up.
    /// </summary>
    public static JsonObj Palm(string name, (double X, double Z) p, double lean = 8.0)
    {
        var kids = new List<JsonObj>();
        // Segments are 0.62 long and spaced by 0.62, so they meet end to end; each moves 0.08
        // sideways and loses 0.02 in width. Changing the count or spacing also means moving the
        // leaves, which are fixed at y = 3.3.
        for (var i = 0; i < 5; i++)
        {
            kids.Add(Node($"Seg{i}", pos: P(i * 0.08, 0.35 + i * 0.62, 0), components: [Renderer("Cylinder", P(0.32 - i * 0.02, 0.62, 0.32 - i * 0.02), i % 2 == 0 ? "#8B6B43" : "#7A5C38")]));
        }

        // Five leaves 72 degrees apart close the circle. The outer node holds the turn and the
        // blade is offset 0.9 within it, so the blade swings around the trunk instead of spinning
        // in place; the -18 lets its tip droop.
        for (var j = 0; j < 5; j++)
        {
            kids.Add(Node($"Leaf{j}", pos: P(0.4, 3.3, 0), rot: P(0, j * 72, 0), children:
                [Node("Blade", pos: P(0.9, -0.15, 0), rot: P(0, 0, -18), components: [Renderer("Cube", P(1.9, 0.08, 0.5), "#3FA34D")])]));
        }

        return Node(name, pos: P(p.X, 0, p.Z), rot: P(0, 0, -lean), children: kids);
    }

    /// <summary>
    /// The joins are cylinders laid flat along x that bridge the gap between the stem and the
    /// upright arms, near the arms' lower ends. Moving an arm means moving its join.
    /// </summary>
    public static JsonObj Cactus(string name, (double X, double Z) p) =>
        Node(name, pos: P(p.X, 0, p.Z), children:
        [
            Node("Stem", pos: P(0, 1.1, 0), components: [Renderer("Cylinder", P(0.5, 2.2, 0.5), "#4E8F3A", shadow: true)]),
            Node("ArmL", pos: P(-0.45, 1.3, 0), components: [Renderer("Cylinder", P(0.32, 0.9, 0.32), "#4E8F3A")]),
            Node("ArmLJoin", pos: P(-0.25, 0.95, 0), rot: P(0, 0, 90), components: [Renderer("Cylinder", P(0.3, 0.45, 0.3), "#4E8F3A")]),
            Node("ArmR", pos: P(0.45, 1.6, 0), components: [Renderer("Cylinder", P(0.3, 0.7, 0.3), "#4E8F3A")]),
            Node("ArmRJoin", pos: P(0.25, 1.3, 0), rot: P(0, 0, 90), components: [Renderer("Cylinder", P(0.28, 0.45, 0.28), "#4E8F3A")]),
            Node("Flower", pos: P(0, 2.25, 0), components: [Renderer("Sphere", P(0.25, 0.2, 0.25), "#FF5C8A")]),
        ]);

    /// <summary>
    /// The rotation is on the hub, so axle and blades turn while the tower stands. At z = -0.75 the
    /// hub clears the tower's radius of 0.6, and the axle, 0.4 long, reaches back into it. Blades
    /// are centred half their length from the hub, so they meet there; the lowest tip passes 2.2
    /// above the ground.
    /// </summary>
    public static JsonObj Windmill(string name, (double X, double Z) p, string tower, string blades, double speed) =>
        Node(name, pos: P(p.X, 0, p.Z), children:
        [
            Node("Tower", pos: P(0, 2.5, 0), components: [Renderer("Cylinder", P(1.2, 5.0, 1.2), tower, shadow: true)]),
            Node("Roof", pos: P(0, 5.3, 0), rot: P(0, 45, 0), components: [Renderer("Cube", P(1.3, 0.6, 1.3), Shade(tower, 0.7))]),
            Node("Hub", pos: P(0, 4.6, -0.75), components: [Rotate(speed)], children:
            [
                Node("Axle", rot: P(90, 0, 0), components: [Renderer("Cylinder", P(0.3, 0.4, 0.3), "#5A4632")]),
                Node("BladeA", pos: P(0, 1.2, 0), components: [Renderer("Cube", P(0.45, 2.4, 0.06), blades)]),
                Node("BladeB", pos: P(0, -1.2, 0), components: [Renderer("Cube", P(0.45, 2.4, 0.06), blades)]),
                Node("BladeC", pos: P(1.2, 0, 0), components: [Renderer("Cube", P(2.4, 0.45, 0.06), blades)]),
                Node("BladeD", pos: P(-1.2, 0, 0), components: [Renderer("Cube", P(2.4, 0.45, 0.06), blades)]),
            ]),
        ]);

    /// <summary>
    /// The cloth hangs on the +x side of the pole, so a pair of banners at the left and right is
    /// not mirrored. Its height follows h, its size does not.
    /// </summary>
    public static JsonObj Banner(string name, (double X, double Z) p, string pole, string cloth, double h = 3.2) =>
        Node(name, pos: P(p.X, 0, p.Z), children:
        [
            Node("Pole", pos: P(0, h / 2, 0), components: [Renderer("Cylinder", P(0.14, h, 0.14), pole, shadow: true)]),
            Node("Knob", pos: P(0, h + 0.08, 0), components: [Renderer("Sphere", P(0.24, 0.24, 0.24), "#F2C94C")]),
            Node("Cloth", pos: P(0.42, h - 0.6, 0), components: [Renderer("Cube", P(0.8, 1.1, 0.05), cloth)]),
        ]);

    /// <summary>A board on a post that keeps facing the camera.</summary>
    public static JsonObj Sign(string name, (double X, double Z) p, string board, string textColor, double h = 2.4) =>
        Node(name, pos: P(p.X, 0, p.Z), children:
        [
            Node("Post", pos: P(0, h / 2, 0), components: [Renderer("Cylinder", P(0.16, h, 0.16), "#6B4E31", shadow: true)]),
            Node("Board", pos: P(0, h, 0), components: [Component("LookCamera")], children:
            [
                Node("Plate", components: [Renderer("Cube", P(1.6, 0.8, 0.08), board)]),
                Node("StripeA", pos: P(0, 0.15, -0.05), components: [Renderer("Cube", P(1.2, 0.1, 0.02), textColor, unlit: true)]),
                Node("StripeB", pos: P(-0.15, -0.1, -0.05), components: [Renderer("Cube", P(0.9, 0.1, 0.02), textColor, unlit: true)]),
            ]),
        ]);

    /// <summary>
    /// The glow is an unlit ball; no light component is added, so it does not brighten what is
    /// near.
    /// </summary>
    public static JsonObj Lamp(string name, (double X, double Z) p, string pole, string glow, double h = 3.0) =>
        Node(name, pos: P(p.X, 0, p.Z), children:
        [
            Node("Pole", pos: P(0, h / 2, 0), components: [Renderer("Cylinder", P(0.16, h, 0.16), pole, shadow: true)]),
            Node("Light", pos: P(0, h + 0.15, 0), components: [Renderer("Sphere", P(0.45, 0.45, 0.45), glow, unlit: true)]),
        ]);

    /// <summary>A decorative spinning wheel on a post.</summary>
    public static JsonObj Spinner(string name, (double X, double Z) p, string color, double speed, double h = 1.6) =>
        Node(name, pos: P(p.X, 0, p.Z), children:
        [
            Node("Post", pos: P(0, h / 2, 0), components: [Renderer("Cylinder", P(0.2, h, 0.2), "#4A4A55")]),
            Node("Wheel", pos: P(0, h + 0.5, -0.15), components: [Rotate(speed)], children:
            [
                Node("SpokeA", components: [Renderer("Cube", P(1.4, 0.18, 0.06), color, unlit: true)]),
                Node("SpokeB", components: [Renderer("Cube", P(0.18, 1.4, 0.06), Shade(color, 0.8), unlit: true)]),
            ]),
        ]);

    /// <summary>Scenery objects outside the arena on both sides and behind it.</summary>
    public static List<JsonObj> Scatter(SeededRandom rng, int count, double hw, double z0, double z1, Func<int, (double X, double Z), JsonObj> make,
        double margin = 2.0, double spread = 7.0)
    {
        var items = new List<JsonObj>();
        for (var i = 0; i < count; i++)
        {
            // Each branch draws exactly twice, x before z. Raising the count therefore adds
            // objects without moving the earlier ones, while an additional draw or a swapped order
            // would rearrange the level.
            double x, z;
            // Objects go to the left, right and back in turn, so ten of them split 4, 3 and 3. A
            // callback that varies its look by i % 3 thus varies it by side.
            switch (i % 3)
            {
                case 0:
                    x = -hw - margin - rng.NextDouble() * spread;
                    // The 6 added to the depth lets the side rows run on past the back edge: for
                    // z0 = -5 and z1 = 13, z lies between -5 and 19.
                    z = z0 + rng.NextDouble() * (z1 - z0 + 6);
                    break;
                case 1:
                    x = hw + margin + rng.NextDouble() * spread;
                    z = z0 + rng.NextDouble() * (z1 - z0 + 6);
                    break;
                default:
                    // Behind the arena x stays within the floor's width and the depth range is a
                    // fixed 5, so spread has no effect here; with z1 = 13 and the default margin,
                    // z lies between 15 and 20.
                    x = -hw + rng.NextDouble() * 2 * hw;
                    z = z1 + margin + rng.NextDouble() * 5;
                    break;
            }

            // The callback gets the running index, from which callers form unique names, and a
            // floor position rounded to two decimals. It runs immediately, so the returned list is
            // complete; a count of zero gives an empty one.
            items.Add(make(i, (JsonOut.Round(x, 2), JsonOut.Round(z, 2))));
        }

        return items;
    }
}
