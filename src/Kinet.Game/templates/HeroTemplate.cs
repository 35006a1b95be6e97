using Kinet.Game.Player;
using Kinet.Game.Ragdoll;

namespace Kinet.Game.Templates;

/// <summary>The hero template ("Prefab/Role/Player"): the rig on the hero's layer in bright blue and white
/// with a glowing visor and a chest badge, the skill volumes and hand trails of its
/// <see cref="SkillProxy"/>, and the world-space blood bar at "Root/Blood".</summary>
public static class HeroTemplate
{
    public const string Path = "Prefab/Role/Player";

    /// <summary>Index of each skill's volume in <see cref="SkillProxy.skillList"/>.</summary>
    public const int TriangleVolume = 0;
    public const int TriangleDownVolume = 1;
    public const int CircleVolume = 2;

    public static readonly RagdollLook Look = new()
    {
        Layer = PlayerItemView.PLAYER_LAYER,
        Skin = new Color(0.98f, 0.82f, 0.68f),
        Shirt = new Color(0.1f, 0.52f, 1f),
        Pants = new Color(0.94f, 0.96f, 1f),
        Shoes = new Color(0.08f, 0.3f, 0.85f),
    };

    private static readonly Color Visor = new(0.35f, 0.95f, 1f);
    private static readonly Color Badge = new(1f, 0.84f, 0.12f);
    private static readonly Color TrailHead = new(0.55f, 0.95f, 1f, 0.9f);

    public static void Register() => Resources.Register(Path, Build);

    public static GameObject Build()
    {
        var top = RagdollTemplate.Build("Player", Look);
        var ctl = top.GetComponent<KinetController>()!;

        // The game drives the hero through the controller's operations only.
        ctl.Settings.useControls = false;

        // A blue helmet with a white crest and a glowing visor, a gold badge on chest and back: the hero
        // reads as the hero from any side the camera sees it.
        var helmet = MeshRenderer.Add(ctl.Head!, PrimitiveType.Sphere, new Vector3(0.27f), Look.Shirt, shadow: true);
        helmet.Offset = new Vector3(0f, 0.03f, -0.012f);
        var crest = MeshRenderer.Add(ctl.Head!, PrimitiveType.Cube, new Vector3(0.045f, 0.07f, 0.24f), Look.Pants);
        crest.Offset = new Vector3(0f, 0.15f, -0.01f);
        var visor = MeshRenderer.Add(ctl.Head!, PrimitiveType.Cube, new Vector3(0.21f, 0.07f, 0.05f), Visor);
        visor.Offset = new Vector3(0f, 0.01f, 0.118f);
        visor.Unlit = true;
        foreach (var z in new[] { 0.135f, -0.135f })
        {
            var badge = MeshRenderer.Add(ctl.Body!, PrimitiveType.Cube, new Vector3(0.16f, 0.12f, 0.02f), Badge);
            badge.Offset = new Vector3(0f, 0.1f, z);
        }

        var root = Template.Child(top, "Root");
        BloodBar(root, new Color(0.2f, 0.9f, 0.35f), BodyTether);

        var proxy = top.AddComponent<SkillProxy>();
        var holder = Template.Child(top, "Skill", new Vector3(0f, RagdollTemplate.PelvisHeight, 0f));
        proxy.volumeRoot = holder.Transform;
        proxy.follow = ctl.Root!.Transform;
        proxy.skillList.Add(SphereVolume(holder, "Triangle", 2.6f, Vector3.Zero));
        proxy.skillList.Add(BoxVolume(holder, "TriangleDown", new Vector3(1.6f, 1.8f, 2.8f), new Vector3(0f, 0.3f, 1.7f)));
        // The spin sweeps a flat block about as wide as a 2.1 m disc, from the floor to a little above the
        // heads of those standing round the hero. A ball that size reached 2.4 m above his pelvis: whoever
        // it pushed up against a wall stayed inside it and went on rising, past 4 m.
        proxy.skillList.Add(BoxVolume(holder, "Circle", new Vector3(3.8f, 2.4f, 3.8f), new Vector3(0f, 0.2f, 0f)));
        proxy.boxEffectList.Add(Trail(ctl.RightHand!.GameObject));
        proxy.boxEffectList.Add(Trail(ctl.LeftHand!.GameObject));
        return top;
    }

    /// <summary>Length in bar units (centimetres at the bar) of the line from a fighter's bar down toward its
    /// head: the bar floats high over the body, and in a crowd the line tells whose it is.</summary>
    public const float BodyTether = 140f;

    /// <summary>A world-space bar (140 × 18 units, shown at scale 0.01) with a dark back and a fill at
    /// "Blood/imgFill", and a thin line <paramref name="tether"/> units long hanging from its middle toward
    /// the body it belongs to (none when 0).</summary>
    public static GameObject BloodBar(GameObject parent, Color fillColor, float tether = 0f)
    {
        var blood = Template.Child(parent, "Blood");
        blood.Transform.LocalScale = new Vector3(0.01f);
        blood.AddComponent<RectTransform>().SizeDelta = new Vector2(140f, 18f);
        blood.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var back = blood.AddComponent<Image>();
        back.Color = new Color(0.08f, 0.08f, 0.12f, 0.85f);
        back.CornerRadius = 6f;
        back.RaycastTarget = false;

        var fill = Template.Child(blood, "imgFill");
        fill.AddComponent<RectTransform>().Stretch(3f, 3f, 3f, 3f);
        var img = fill.AddComponent<Image>();
        img.Color = fillColor;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 1f;
        img.RaycastTarget = false;
        if (tether > 0f)
        {
            var line = Template.Child(blood, "Tether");
            line.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(4f, tether), Vector2.Zero, new Vector2(0.5f, 1f));
            var lineImage = line.AddComponent<Image>();
            lineImage.Color = new Color(1f, 1f, 1f, 0.5f);
            lineImage.RaycastTarget = false;
        }

        blood.SetActive(false);
        return blood;
    }

    // A volume rides its own kinematic body so that it adds nothing to the pelvis's mass, and sits on a
    // layer no reach check looks at, so that it never reads as the hero's body.
    private static TriggerProxy Volume(GameObject holder, string name, Vector3 localPos)
    {
        var go = Template.Child(holder, name, localPos);
        go.Layer = LayerMask.NameToLayer("Ignore Raycast");
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return go.AddComponent<TriggerProxy>();
    }

    private static TriggerProxy SphereVolume(GameObject holder, string name, float radius, Vector3 localPos)
    {
        var proxy = Volume(holder, name, localPos);
        var c = proxy.GameObject.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        return proxy;
    }

    private static TriggerProxy BoxVolume(GameObject holder, string name, Vector3 size, Vector3 localPos)
    {
        var proxy = Volume(holder, name, localPos);
        var c = proxy.GameObject.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return proxy;
    }

    private static TrailRenderer Trail(GameObject hand)
    {
        var go = Template.Child(hand, "Trail");
        var t = go.AddComponent<TrailRenderer>();
        t.Time = 0.25f;
        t.StartWidth = 0.22f;
        t.EndWidth = 0f;
        t.MinVertexDistance = 0.04f;
        t.StartColor = TrailHead;
        t.EndColor = new Color(0.2f, 0.55f, 1f, 0f);
        return t;
    }
}
