namespace Kinet.Game;

/// <summary>The model side of a fighter template: the "Root" node beside the rig that holds the skin
/// ("Root/body01", whose colour tints the body) and the world-space blood bar ("Root/Blood" with its fill
/// "Root/Blood/imgFill"), plus the small shapes that dress a rig (faces, hats, props).</summary>
public static class CharacterModel
{
    /// <summary>Width and height of the blood bar in canvas units; shown at scale 0.01 they are metres.</summary>
    public static readonly Vector2 BarSize = new(130f, 20f);

    /// <summary>Adds "Root" under the template with "body01" (a skin over <paramref name="skinShapes"/>)
    /// and the hidden blood bar.</summary>
    public static GameObject AddModelRoot(GameObject top, IEnumerable<MeshRenderer> skinShapes, Color skin, Color fill)
    {
        var root = Template.Child(top, "Root");
        AddSkin(root, skinShapes, skin);
        AddBloodBar(root, fill);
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

    /// <summary>"Blood" with "imgFill": a world canvas that always faces the camera, hidden until a hit.</summary>
    public static GameObject AddBloodBar(GameObject parent, Color fill)
    {
        var bar = Template.Child(parent, "Blood");
        bar.Layer = LayerMask.NameToLayer("UI");
        bar.Transform.LocalScale = new Vector3(0.01f);
        bar.AddComponent<RectTransform>().SizeDelta = BarSize;
        bar.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;

        var frame = UiChild(bar, "bg");
        frame.GetComponent<RectTransform>()!.Stretch(-3f, -3f, -3f, -3f);
        var bg = frame.AddComponent<Image>();
        bg.Color = new Color(0.08f, 0.05f, 0.06f, 0.9f);
        bg.CornerRadius = 6f;
        bg.RaycastTarget = false;

        var fillGo = UiChild(bar, "imgFill");
        fillGo.GetComponent<RectTransform>()!.Stretch();
        var img = fillGo.AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 1f;
        img.Color = fill;
        img.GradientBottom = Color.Lerp(fill, Color.Black, 0.35f);
        img.CornerRadius = 4f;
        img.RaycastTarget = false;
        bar.SetActiveSilently(false);
        return bar;
    }

    /// <summary>A shape that only shows: no collider, so it never changes how the body moves.</summary>
    public static MeshRenderer Shape(GameObject parent, string name, PrimitiveType type, Vector3 size, Color color,
        Vector3 position = default, Vector3 euler = default, bool shadow = false)
    {
        var go = Template.Child(parent, name, position, euler);
        go.Layer = parent.Layer;
        return MeshRenderer.Add(go, type, size, color, shadow);
    }

    /// <summary>Eyes, brows and a mouth on the front (+z) of a head sphere, so which way a fighter faces
    /// reads at a glance. <paramref name="angry"/> slants the brows down toward the nose.</summary>
    public static void AddFace(GameObject head, float radius, Color skin, bool angry)
    {
        var white = new Color(0.97f, 0.96f, 0.92f);
        var ink = new Color(0.06f, 0.05f, 0.06f);
        foreach (var s in new[] { -1f, 1f })
        {
            var eye = new Vector3(s * radius * 0.4f, radius * 0.18f, radius * 0.84f);
            Shape(head, s < 0 ? "EyeL" : "EyeR", PrimitiveType.Sphere, new Vector3(radius * 0.42f), white, eye);
            Shape(head, s < 0 ? "PupilL" : "PupilR", PrimitiveType.Sphere, new Vector3(radius * 0.22f), ink, eye + new Vector3(0f, 0f, radius * 0.14f));
            Shape(head, s < 0 ? "BrowL" : "BrowR", PrimitiveType.Cube, new Vector3(radius * 0.5f, radius * 0.12f, radius * 0.14f), ink,
                eye + new Vector3(0f, radius * 0.33f, radius * 0.05f), new Vector3(0f, 0f, angry ? s * 22f : 0f));
        }

        Shape(head, "Nose", PrimitiveType.Sphere, new Vector3(radius * 0.3f), Color.Lerp(skin, Color.Black, 0.15f), new Vector3(0f, -radius * 0.1f, radius * 0.98f));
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

    private static GameObject UiChild(GameObject parent, string name)
    {
        var go = Template.Child(parent, name);
        go.Layer = parent.Layer;
        go.AddComponent<RectTransform>();
        return go;
    }
}
