using Kinet.Game.Ragdoll;

namespace Kinet.Game.Templates;

/// <summary>Colours, collision layer and size of one fighter's rig.</summary>
public sealed record RagdollLook
{
    public string Layer { get; init; } = "Player_1";
    public Color Skin { get; init; } = new(0.93f, 0.76f, 0.62f);
    public Color Shirt { get; init; } = new(0.18f, 0.42f, 0.85f);
    public Color Pants { get; init; } = new(0.16f, 0.18f, 0.26f);
    public Color Shoes { get; init; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>Tag the parts so hands of other fighters count a touch as a hit.</summary>
    public bool Grabbable { get; init; } = true;

    /// <summary>Size of the whole rig (1 = about 1.8 tall); part masses stay as they are.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>How the legs stand and settle (same rig, other drive values).</summary>
    public RagdollLegs Legs { get; init; } = RagdollLegs.Loose;

    public static RagdollLook Hero { get; } = new();

    public static RagdollLook Enemy { get; } = new()
    {
        Layer = "Enemy",
        Shirt = new Color(0.82f, 0.2f, 0.18f),
        Pants = new Color(0.3f, 0.22f, 0.16f),
        Legs = RagdollLegs.Planted,
    };
}

/// <summary>
/// Rest targets and damping of the leg drives. Angles in degrees; damping as a fraction of the spring in
/// seconds (see <see cref="ConfigurableJoint.DamperPerSpring"/>).
/// </summary>
/// <param name="StanceTilt">Legs splayed front to back (right forward, left back), so the centre of mass
/// lies between the feet along the facing; a square stance would make step prediction fire on float noise.</param>
/// <param name="KneePastStraight">The shin's rest target past straight (the knee's limit stops it at -3).</param>
/// <param name="AnkleLean">The shin's rest lean forward over a flat foot.</param>
/// <param name="HipDamperPerSpring">Added hip damping.</param>
/// <param name="AnkleDamperPerSpring">Added ankle damping.</param>
public sealed record RagdollLegs(float StanceTilt, float KneePastStraight, float AnkleLean, float HipDamperPerSpring, float AnkleDamperPerSpring)
{
    /// <summary>The hero's: moved by dashes and flung hands, its legs give way to them.</summary>
    public static RagdollLegs Loose { get; } = new(4f, 0f, 0f, 0f, 0f);

    /// <summary>
    /// The enemies': they walk by a pelvis speed and stop on a command, and must stand where they stopped.
    /// Measured on stops (bench gait, trace gait-trace): with loose legs the feet trail the pelvis by
    /// 0.12 m while walking, the body coasts on, its legs pull it back behind its rear foot (damping ratio
    /// about 0.15) and step prediction steps it backward, so it rests 0–0.35 m behind the stop. The shin,
    /// eased to a target past straight after each step, straightens before the thigh swings back, so the
    /// foot lands ahead of the hip; the ankles hold the shins leaning forward, so a stopped body stands a
    /// little ahead of its feet's middle (the wider stance keeps its centre of mass between them); hip and
    /// ankle damping settle it without the swing back. More hip damping drags the legs while walking, more
    /// ankle damping rocks the feet off the floor.
    /// </summary>
    public static RagdollLegs Planted { get; } = new(8f, 20f, 8f, 0.05f, 0.1f);
}

/// <summary>Builds the fifteen-part humanoid rig (about 1.8 tall, feet on the object's origin, facing +z)
/// with its joints, drives, contact components, centre-of-mass marker and sound source.</summary>
public static class RagdollTemplate
{
    /// <summary>Pelvis centre above the soles.</summary>
    public const float PelvisHeight = 1.0f;

    private const float ShoulderX = 0.245f;
    private const float HipX = 0.095f;
    private const float HipY = 0.93f;
    private const float ThighLength = 0.43f;
    private const float ShinLength = 0.41f;

    public const float TemplateLimbStrength = 500f;

    // Short, low steps of 0.25 s: the component's 0.2 s with a bend factor of 1.7 lifts the thigh past
    // 80 degrees in every step, a high-knee prance with both feet off the ground half the time.
    public const float TemplateStepDuration = 0.25f;
    public const float TemplateStepHeight = 0.31f;
    public const float TemplateBalanceStrength = 5000f;
    public const float TemplateHandStrength = 200f;

    // The torso keeps this drive until a reach changes it; at the limbs' 500 the stepping legs jolt it
    // 20 degrees off upright, at the core strength 11.
    public const float TemplateCoreStrength = 1500f;

    /// <summary>Builds a detached template; copy it into a scene with <c>Object.Instantiate</c>.</summary>
    public static GameObject Build(string name, RagdollLook look)
    {
        var top = GameObject.CreateDetached(name);
        Populate(top, look);
        return top;
    }

    /// <summary>Copies a fresh rig into the active scene with its soles at <paramref name="position"/>,
    /// turning to face <paramref name="rotation"/>'s forward over its first physics steps.</summary>
    /// <remarks>The pelvis joint is anchored to the world in the pose the rig is built in, and facing goals
    /// are measured from it; so a rig is always placed unrotated and turned by <see cref="KinetController.Rotate"/>
    /// (copied with a rotation, every later facing would be off by that rotation).</remarks>
    public static KinetController Spawn(string name, RagdollLook look, Vector3 position, Quaternion? rotation = null)
    {
        var copy = Object.Instantiate(Build(name, look), position, Quaternion.Identity);
        var controller = copy.GetComponent<KinetController>()!;
        if (rotation is { } r)
        {
            controller.Rotate(Vector3.Transform(Vector3.UnitZ, r));
        }

        return controller;
    }

    private static void Populate(GameObject top, RagdollLook look)
    {
        var layer = LayerMask.NameToLayer(look.Layer);
        var tag = look.Grabbable ? "CanBeGrabbed" : "Untagged";

        var rig = Child(top.Transform, "Kinet", new Vector3(0f, (PelvisHeight + 0.003f) * look.Scale, 0f));
        rig.Transform.LocalScale = new Vector3(look.Scale);
        var ctl = top.AddComponent<KinetController>();
        ctl.Settings = new KinetSettings
        {
            thisPlayerLayer = look.Layer,
            StepDuration = TemplateStepDuration,
            StepHeight = TemplateStepHeight,
        };

        Part Make(string partName, Transform parent, Vector3 localPos, float mass, Quaternion? localRot = null)
        {
            var go = GameObject.CreateDetached(partName);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = localPos;
            go.Transform.LocalRotation = localRot ?? Quaternion.Identity;
            go.Layer = layer;
            go.Tag = tag;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
            return new Part(go, rb);
        }

        // Pelvis: world-anchored, free to travel, its drive sets facing and uprightness.
        var root = Make("Root", rig.Transform, Vector3.Zero, 10f);
        Box(root, new Vector3(0.30f, 0.18f, 0.17f), Vector3.Zero, look.Pants);
        var rootJoint = root.Go.AddComponent<ConfigurableJoint>();
        rootJoint.ConnectedBody = null;
        rootJoint.XMotion = ConfigurableJointMotion.Free;
        rootJoint.YMotion = ConfigurableJointMotion.Free;
        rootJoint.ZMotion = ConfigurableJointMotion.Free;
        rootJoint.AngularXMotion = ConfigurableJointMotion.Free;
        rootJoint.AngularYMotion = ConfigurableJointMotion.Free;
        rootJoint.AngularZMotion = ConfigurableJointMotion.Free;
        SetDrive(rootJoint, TemplateBalanceStrength);
        // One shadow for the whole body, under the pelvis: a spot under every part reads as dirt on the floor.
        root.Go.AddComponent<BlobShadow>();

        // The chest is deeper and wider than the waist and the pelvis, so a body lying on its back, front
        // or side rests with the pelvis tilted legs-down and the ground ray along the pelvis finds the floor.
        var body = Make("Body", root.Go.Transform, new Vector3(0f, 0.31f, 0f), 22f);
        Box(body, new Vector3(0.36f, 0.22f, 0.26f), new Vector3(0f, 0.09f, 0f), look.Shirt);
        Box(body, new Vector3(0.30f, 0.20f, 0.18f), new Vector3(0f, -0.10f, 0f), look.Shirt);
        Joint(body, root, new Vector3(0f, -0.21f, 0f), Vector3.UnitX, Vector3.UnitY, -30f, 50f, 40f, 25f, TemplateCoreStrength);

        var head = Make("Head", body.Go.Transform, new Vector3(0f, 0.35f, 0f), 5f);
        Sphere(head, 0.12f, look.Skin);
        Capsule(head, 0.05f, 0.12f, new Vector3(0f, -0.12f, 0f), look.Skin, collide: false);
        Joint(head, body, new Vector3(0f, -0.13f, 0f), Vector3.UnitX, Vector3.UnitY, -40f, 50f, 60f, 30f, TemplateLimbStrength);

        // Right arm frame: X along +x; left arm frame: X along -x and Y down, the mirror image, so one
        // pose number swings both arms the same way.
        var (upperR, lowerR, handR) = Arm("Right", body, +1f, ShoulderX, look);
        var (upperL, lowerL, handL) = Arm("Left", body, -1f, ShoulderX, look);

        var (thighR, shinR, footR) = Leg("Right", root, +1f, look);
        var (thighL, shinL, footL) = Leg("Left", root, -1f, look);

        var comp = GameObject.CreateDetached("COMP");
        comp.Transform.SetParent(top.Transform, false);

        ctl.Root = root.Go;
        ctl.Body = body.Go;
        ctl.Head = head.Go;
        ctl.UpperRightArm = upperR.Go;
        ctl.LowerRightArm = lowerR.Go;
        ctl.UpperLeftArm = upperL.Go;
        ctl.LowerLeftArm = lowerL.Go;
        ctl.UpperRightLeg = thighR.Go;
        ctl.LowerRightLeg = shinR.Go;
        ctl.UpperLeftLeg = thighL.Go;
        ctl.LowerLeftLeg = shinL.Go;
        ctl.RightFoot = footR.Go;
        ctl.LeftFoot = footL.Go;
        ctl.RightHand = handR.Rb;
        ctl.LeftHand = handL.Rb;
        ctl.COMP = comp.Transform;

        foreach (var p in new[] { root, body, head })
        {
            p.Go.AddComponent<ImpactContact>().Kinet_Player = ctl;
        }

        footR.Go.AddComponent<FeetContact>().Kinet_Player = ctl;
        footL.Go.AddComponent<FeetContact>().Kinet_Player = ctl;
        ctl.GrabRight = handR.Go.AddComponent<HandContact>();
        ctl.GrabRight.Kinet_Player = ctl;
        ctl.GrabLeft = handL.Go.AddComponent<HandContact>();
        ctl.GrabLeft.Kinet_Player = ctl;

        RagdollSounds.Attach(top, ctl);
    }

    private static (Part Upper, Part Lower, Part Hand) Arm(string side, Part body, float s, float shoulderX, RagdollLook look)
    {
        var axis = new Vector3(s, 0f, 0f);
        var secondary = new Vector3(0f, s, 0f);

        // Body centre sits 0.31 above the pelvis; the shoulder pivot is 0.16 above the body centre.
        var upper = MakeLimb(body, $"Upper{side}Arm", new Vector3(s * shoulderX, 0.16f - 0.145f, 0f), 2f);
        Capsule(upper, 0.05f, 0.30f, Vector3.Zero, look.Shirt);
        // Forward swing is a negative X angle on the right and, through the mirrored frame, positive on the left.
        var (shoulderLow, shoulderHigh) = SwingLimits(-170f, 70f, s);
        Joint(upper, body, new Vector3(0f, 0.145f, 0f), axis, secondary, shoulderLow, shoulderHigh, 90f, 90f, TemplateLimbStrength);

        var lower = MakeLimb(upper, $"Lower{side}Arm", new Vector3(0f, -0.145f - 0.13f, 0f), 1.3f);
        Capsule(lower, 0.045f, 0.27f, Vector3.Zero, look.Skin);
        var (elbowLow, elbowHigh) = SwingLimits(-150f, 3f, s);
        Joint(lower, upper, new Vector3(0f, 0.13f, 0f), axis, secondary, elbowLow, elbowHigh, 20f, 20f, TemplateLimbStrength);

        var hand = MakeLimb(lower, $"{side}Hand", new Vector3(0f, -0.13f - 0.065f, 0f), 0.5f);
        Sphere(hand, 0.055f, look.Skin);
        Joint(hand, lower, new Vector3(0f, 0.065f, 0f), axis, secondary, -50f, 50f, 20f, 30f, TemplateHandStrength);
        return (upper, lower, hand);
    }

    // A right arm's X limits as given; the left's are their mirror image, swapped and negated.
    private static (float Low, float High) SwingLimits(float low, float high, float s) =>
        s > 0 ? (low, high) : (-high, -low);

    private static (Part Thigh, Part Shin, Part Foot) Leg(string side, Part root, float s, RagdollLook look)
    {
        // The right leg leans forward, the left back.
        var legs = look.Legs;
        var tilt = Quat.AngleAxis(-s * legs.StanceTilt, Vector3.UnitX);
        var hip = new Vector3(s * HipX, HipY - PelvisHeight, 0f);
        var down = Vector3.Transform(-Vector3.UnitY, tilt);

        var thigh = LegPart(root, root, $"Upper{side}Leg", hip + down * (ThighLength * 0.5f), 7f, tilt);
        Capsule(thigh, 0.07f, ThighLength + 0.06f, Vector3.Zero, look.Pants);
        Joint(thigh, root, new Vector3(0f, ThighLength * 0.5f, 0f), Vector3.UnitX, Vector3.UnitY, -75f, 45f, 20f, 30f, TemplateLimbStrength)
            .DamperPerSpring = legs.HipDamperPerSpring;

        var knee = hip + down * ThighLength;
        var shin = LegPart(root, thigh, $"Lower{side}Leg", knee + down * (ShinLength * 0.5f), 3.5f, tilt);
        Capsule(shin, 0.055f, ShinLength + 0.04f, Vector3.Zero, look.Pants);
        Joint(shin, thigh, new Vector3(0f, ShinLength * 0.5f, 0f), Vector3.UnitX, Vector3.UnitY, -3f, 125f, 3f, 3f, TemplateLimbStrength)
            .TargetRotation = Quat.AngleAxis(legs.KneePastStraight, Vector3.UnitX);

        // The foot's origin is the ankle so its position compares cleanly with the centre of mass.
        var ankle = knee + down * ShinLength;
        var foot = LegPart(root, shin, $"{side}Foot", ankle, 1f, Quaternion.Identity);
        var box = Box(foot, new Vector3(0.11f, 0.07f, 0.24f), new Vector3(0f, -0.055f, 0.05f), look.Shoes);
        box.Friction = 0.8f;
        var ankleJoint = Joint(foot, shin, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, -35f, 35f, 5f, 20f, TemplateLimbStrength);
        ankleJoint.TargetRotation = Quat.AngleAxis(legs.AnkleLean, Vector3.UnitX);
        ankleJoint.DamperPerSpring = legs.AnkleDamperPerSpring;
        return (thigh, shin, foot);
    }

    private static Part MakeLimb(Part parent, string name, Vector3 posFromParent, float mass)
    {
        var go = GameObject.CreateDetached(name);
        go.Transform.SetParent(parent.Go.Transform, false);
        go.Transform.LocalPosition = posFromParent;
        return Finish(go, parent, mass);
    }

    // Leg segments are placed by their offset from the pelvis (which is unrotated) and an orientation.
    private static Part LegPart(Part pelvis, Part parent, string name, Vector3 fromPelvis, float mass, Quaternion rotation)
    {
        var go = GameObject.CreateDetached(name);
        go.Transform.SetParent(parent.Go.Transform, false);
        go.Transform.Position = pelvis.Go.Transform.TransformPoint(fromPelvis);
        go.Transform.Rotation = rotation;
        return Finish(go, parent, mass);
    }

    private static Part Finish(GameObject go, Part parent, float mass)
    {
        go.Layer = parent.Go.Layer;
        go.Tag = parent.Go.Tag;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return new Part(go, rb);
    }

    private static ConfigurableJoint Joint(Part child, Part parent, Vector3 anchor, Vector3 axis, Vector3 secondary,
        float lowX, float highX, float limitY, float limitZ, float strength)
    {
        var j = child.Go.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = parent.Rb;
        j.Anchor = anchor;
        j.Axis = axis;
        j.SecondaryAxis = secondary;
        j.XMotion = ConfigurableJointMotion.Locked;
        j.YMotion = ConfigurableJointMotion.Locked;
        j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = ConfigurableJointMotion.Limited;
        j.AngularYMotion = ConfigurableJointMotion.Limited;
        j.AngularZMotion = ConfigurableJointMotion.Limited;
        j.LowAngularXLimit = new SoftJointLimit(lowX);
        j.HighAngularXLimit = new SoftJointLimit(highX);
        j.AngularYLimit = new SoftJointLimit(limitY);
        j.AngularZLimit = new SoftJointLimit(limitZ);
        j.EnableCollision = false;
        SetDrive(j, strength);
        return j;
    }

    private static void SetDrive(ConfigurableJoint j, float spring)
    {
        var d = new JointDrive { PositionSpring = spring, PositionDamper = 0f, MaximumForce = float.PositiveInfinity };
        j.AngularXDrive = d;
        j.AngularYZDrive = d;
        j.TargetRotation = Quaternion.Identity;
    }

    private static BoxCollider Box(Part p, Vector3 size, Vector3 center, Color color)
    {
        var c = p.Go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        var r = MeshRenderer.Add(p.Go, PrimitiveType.Cube, size, color);
        r.Offset = center;
        return c;
    }

    private static void Sphere(Part p, float radius, Color color)
    {
        var c = p.Go.AddComponent<SphereCollider>();
        c.Radius = radius;
        MeshRenderer.Add(p.Go, PrimitiveType.Sphere, new Vector3(radius * 2f), color);
    }

    private static void Capsule(Part p, float radius, float height, Vector3 center, Color color, bool collide = true)
    {
        if (collide)
        {
            var c = p.Go.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = height;
            c.Direction = 1;
            c.Center = center;
        }

        var r = MeshRenderer.Add(p.Go, PrimitiveType.Capsule, new Vector3(radius * 2f, height, radius * 2f), color);
        r.Offset = center;
    }

    private static GameObject Child(Transform parent, string name, Vector3 localPos)
    {
        var go = GameObject.CreateDetached(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPos;
        return go;
    }

    private readonly record struct Part(GameObject Go, Rigidbody Rb);
}
