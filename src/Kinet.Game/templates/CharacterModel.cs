namespace Kinet.Game.Templates;

/// <summary>The model side of a fighter template: the "Root" node beside the rig that holds the skin
/// ("Root/body01", whose colour tints the body) and the world-space blood bar ("Root/Blood" with its fill
/// "Root/Blood/imgFill"), plus the small shapes that dress a rig (faces, hats, props).</summary>
public static class CharacterModel
{
        /// <summary>Adds "Root" under the template with "body01" (a skin over <paramref name="skinShapes"/>)
    /// and the hidden blood bar.</summary>
    public static GameObject AddModelRoot(GameObject top, IEnumerable<MeshRenderer> skinShapes, Color skin, Color fill, float tether = HeroTemplate.BodyTether)
    {
        var root = Template.Child(top, "Root");
        AddSkin(root, skinShapes, skin);
        HeroTemplate.BloodBar(root, fill, tether);
        return root;
    }

    /// <summary>"body01": the skin whose colour the views set on spawn and fade on death.</summary>
    public static SkinnedMeshRenderer AddSkin(GameObject parent, IEnumerable<MeshRenderer> shapes, Color color)
    {
        var go = Template.Child(parent, "body01");
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.Bones.AddRange(shapes);
        skin.Color = color;
        return skin;
    }

    /// <summary>A shape that only shows: no collider, so it never changes how the body moves.</summary>
    public static MeshRenderer Shape(GameObject parent, string name, PrimitiveType type, Vector3 size, Color color,
        Vector3 position = default, Vector3 euler = default, bool shadow = false)
    {
        var go = Template.Child(parent, name, position, euler);
        go.Layer = parent.Layer;
        return MeshRenderer.Add(go, type, size, color, shadow);
    }

    /// <summary>A larger head drawn over the rig's head sphere (the collider keeps its size): "Dress", scaled by
    /// <paramref name="scale"/>, with a skin-coloured shell and a face. Headgear built under it in the head
    /// sphere's own measures grows with it, so faces and hats read from the battle camera.</summary>
    public static GameObject AddHeadShell(GameObject head, float radius, float scale, Color skin, bool angry)
    {
        var dress = Template.Child(head, "Dress", new Vector3(0f, radius * 0.2f, 0f));
        dress.Layer = head.Layer;
        dress.Transform.LocalScale = new Vector3(scale);
        Shape(dress, "Shell", PrimitiveType.Sphere, new Vector3(radius * 2f), skin, shadow: true);
        AddFace(dress, radius, skin, angry);
        return dress;
    }

    /// <summary>Eyes, brows and a mouth on the front (+z) of a head sphere, so which way a fighter faces
    /// reads at a glance. <paramref name="angry"/> slants the brows down toward the nose.</summary>
    public static void AddFace(GameObject head, float radius, Color skin, bool angry)
    {
        var white = new Color(0.97f, 0.96f, 0.92f);
        var ink = new Color(0.06f, 0.05f, 0.06f);
        // Eyes sit high on the face: the battle camera looks down on heads.
        foreach (var s in new[] { -1f, 1f })
        {
            var eye = new Vector3(s * radius * 0.4f, radius * 0.3f, radius * 0.8f);
            Shape(head, s < 0 ? "EyeL" : "EyeR", PrimitiveType.Sphere, new Vector3(radius * 0.48f), white, eye);
            Shape(head, s < 0 ? "PupilL" : "PupilR", PrimitiveType.Sphere, new Vector3(radius * 0.25f), ink, eye + new Vector3(0f, 0f, radius * 0.16f));
            Shape(head, s < 0 ? "BrowL" : "BrowR", PrimitiveType.Cube, new Vector3(radius * 0.55f, radius * 0.13f, radius * 0.16f), ink,
                eye + new Vector3(0f, radius * 0.34f, radius * 0.02f), new Vector3(0f, 0f, angry ? s * 24f : 0f));
        }

        Shape(head, "Nose", PrimitiveType.Sphere, new Vector3(radius * 0.32f), Color.Lerp(skin, Color.Black, 0.18f), new Vector3(0f, -radius * 0.05f, radius * 0.98f));
        Shape(head, "Mouth", PrimitiveType.Cube, new Vector3(radius * 0.6f, radius * 0.1f, radius * 0.1f), ink, new Vector3(0f, -radius * 0.45f, radius * 0.86f));
    }

    /// <summary>The mesh shapes on the named rig parts (paths below the template), in that order.</summary>
    public static List<MeshRenderer> PartShapes(GameObject top, params string[] partPaths)
    {
        var list = new List<MeshRenderer>();
        foreach (var path in partPaths)
        {
            var t = top.Transform.Find(path) ?? throw new InvalidOperationException($"{top.Name} has no part {path}");
            list.AddRange(t.GameObject.GetComponents<MeshRenderer>());
        }

        return list;
    }
}
