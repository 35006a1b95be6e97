using Kinet.Game.Ragdoll;
using Kinet.Game.Templates;

namespace Kinet.Game.Scenes;

/// <summary>The two ragdoll test scenes: a play stage for one body on keyboard and mouse, and a
/// stage crowded with standing bodies for measuring the cost of many ragdolls.</summary>
public static class TestScenes
{
    public const int DefaultStressCount = 50;

    /// <summary>The objects of the play stage that tests and screenshots look at.</summary>
    public sealed record RagdollStage(KinetController Player, Camera Camera, GameObject Floor, Transform ResetPoint);

    /// <summary>The crowded stage.</summary>
    public sealed record StressStage(IReadOnlyList<KinetController> Bodies, Camera Camera);

    public static RagdollStage BuildRagdollScene()
    {
        var floor = Floor(new Vector3(24f, 1f, 24f));
        var camera = MainCamera(new Vector3(0f, 4f, -8f));
        Sun();

        var player = RagdollTemplate.Spawn("Kinet Player", RagdollLook.Hero, Vector3.Zero);
        player.Settings.useControls = true;
        // A walking pace the stepping cycle can keep up with; the component's default of 10 outruns the legs.
        player.Settings.moveSpeed = 3f;
        // A hop that keeps the pelvis within the ground ray's reach; the default of 18 launches the body
        // so high that it goes limp in the air.
        player.Settings.jumpForce = 5f;

        var follow = camera.GameObject.AddComponent<CameraController>();
        follow.KinetRoot = player.Root!.Transform;
        follow.distance = 6f;

        var reset = new GameObject("ResetPoint").Transform;
        reset.Position = new Vector3(0f, 0.3f, 0f);
        var objReset = new GameObject("ObjectResetPoint").Transform;
        objReset.Position = new Vector3(3f, 3f, 3f);

        var outOfBounds = StaticBox("OutOfBounds", new Vector3(0f, -12f, 0f), new Vector3(300f, 4f, 300f), null, trigger: true);
        var pob = outOfBounds.AddComponent<PlayerOutOfBounds>();
        pob.Kinet_Player = player.GameObject;
        pob.Kinet_Root = player.Root.Transform;
        pob.resetPoint = reset;
        pob.instantCameraUpdate = true;
        outOfBounds.AddComponent<ObjectOutOfBound>().objResetPoint = objReset;

        var crate = new Color(0.72f, 0.52f, 0.3f);
        LooseBox("box", new Vector3(2.5f, 0.3f, 2f), 0.6f, crate);
        LooseBox("box", new Vector3(-2.5f, 0.3f, 2.5f), 0.6f, crate);
        LooseBox("box", new Vector3(-4f, 0.3f, 5.5f), 0.6f, crate);
        LooseBox("box", new Vector3(-4f, 0.3f, 7f), 0.6f, crate);
        LooseBox("box", new Vector3(1.5f, 0.3f, 6f), 0.6f, crate);
        LooseBox("finalbox", new Vector3(4f, 0.3f, 4f), 0.6f, new Color(0.95f, 0.78f, 0.2f));

        // The right box on the plate lights up the sign.
        var finalPlate = Plate("FinalBoxButton", new Vector3(6f, 0f, 6f), new Color(0.95f, 0.78f, 0.2f));
        var sign = StaticBox("Sign", new Vector3(6f, 2.2f, 7.2f), new Vector3(1.8f, 0.9f, 0.08f), new Color(0.2f, 0.85f, 0.35f), collide: false);
        sign.SetActive(false);
        finalPlate.AddComponent<FinalBoxButton>().billboard = sign;

        // Two plates that together open a sliding door.
        var doorController = new GameObject("MultiBoxDoor").AddComponent<MultiBoxDoorButton>();
        foreach (var z in new[] { 4f, 7f })
        {
            var plate = Plate("MultiBoxButton", new Vector3(-6f, 0f, z), new Color(0.3f, 0.55f, 0.95f));
            var button = plate.AddComponent<MultiBoxButton>();
            button.controller = doorController;
            doorController.buttons.Add(button);
        }

        doorController.door.Add(Door("MultiDoor", new Vector3(-9f, 1.25f, 5.5f), new Vector3(0.3f, 2.5f, 3f)));

        var singlePlate = Plate("SingleBoxDoorButton", new Vector3(0f, 0f, 8.5f), new Color(0.85f, 0.35f, 0.85f));
        singlePlate.AddComponent<SingleBoxDoorButton>().door.Add(Door("SingleDoor", new Vector3(0f, 1.25f, 11.5f), new Vector3(3f, 2.5f, 0.3f)));

        FpsLabel();
        return new RagdollStage(player, camera, floor, reset);
    }

    public static StressStage BuildStressScene(int count)
    {
        // Deeper than wide, to fill the portrait window; the bodies face the camera.
        var columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count / 2f)));
        var rows = (count + columns - 1) / columns;
        const float spacing = 1.6f;
        var width = columns * spacing + 6f;
        var depth = rows * spacing + 6f;
        Floor(new Vector3(MathF.Max(width, 20f), 1f, MathF.Max(depth, 20f)));
        var camera = MainCamera(new Vector3(0f, 4f + rows * 1.1f, rows * spacing * 0.5f + 5f));
        camera.Transform.LookAt(new Vector3(0f, 0.5f, -rows * spacing * 0.1f));
        Sun();

        var bodies = new List<KinetController>(count);
        var enemy = RagdollLook.Enemy;
        for (var i = 0; i < count; i++)
        {
            var c = i % columns;
            var r = i / columns;
            var pos = new Vector3((c - (columns - 1) * 0.5f) * spacing, 0f, (r - (rows - 1) * 0.5f) * spacing);
            var look = i == 0 ? RagdollLook.Hero : enemy;
            var body = RagdollTemplate.Spawn($"Kinet Player {i}", look, pos);
            body.Settings.useControls = false;
            bodies.Add(body);
        }

        FpsLabel();
        return new StressStage(bodies, camera);
    }

    /// <summary>Whether a body counts as standing: balanced, drives on, pelvis near its standing height.</summary>
    public static bool IsStanding(KinetController body) =>
        body.balanced && !body.isRagdoll && body.Root is not null &&
        body.Root.Transform.Position.Y > body.Transform.Position.Y + RagdollTemplate.PelvisHeight * 0.8f;

    private static GameObject Floor(Vector3 size)
    {
        var floor = StaticBox("Floor", new Vector3(0f, -size.Y * 0.5f, 0f), size, new Color(0.55f, 0.6f, 0.52f));
        floor.Layer = LayerMask.NameToLayer("Ground");
        floor.GetComponent<BoxCollider>()!.Friction = 0.8f;
        return floor;
    }

    private static Camera MainCamera(Vector3 position)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = position;
        go.Transform.LookAt(new Vector3(0f, 1f, 0f));
        return cam;
    }

    private static void Sun()
    {
        var go = new GameObject("Sun");
        go.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        go.AddComponent<Light>();
    }

    private static GameObject StaticBox(string name, Vector3 position, Vector3 size, Color? color, bool trigger = false, bool collide = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (collide)
        {
            var c = go.AddComponent<BoxCollider>();
            c.Size = size;
            c.IsTrigger = trigger;
        }

        if (color is { } col)
        {
            MeshRenderer.Add(go, PrimitiveType.Cube, size, col);
        }

        return go;
    }

    private static void LooseBox(string name, Vector3 position, float size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        MeshRenderer.Add(go, PrimitiveType.Cube, new Vector3(size), color, shadow: true);
    }

    // A thin visible pad on the floor with a taller trigger volume above it.
    private static GameObject Plate(string name, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position + new Vector3(0f, 0.25f, 0f);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.4f, 0.5f, 1.4f);
        trigger.IsTrigger = true;
        var pad = MeshRenderer.Add(go, PrimitiveType.Cube, new Vector3(1.4f, 0.04f, 1.4f), color);
        pad.Offset = new Vector3(0f, -0.23f, 0f);
        return go;
    }

    // A door slab that slides up by its own height as its "state" goes from 0 to 1.
    private static Animator Door(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        MeshRenderer.Add(go, PrimitiveType.Cube, size, new Color(0.45f, 0.3f, 0.22f), shadow: true);
        var animator = go.AddComponent<Animator>();
        animator.Tracks.Add(new PoseTrack
        {
            Target = go.Transform,
            FromPosition = position,
            ToPosition = position + new Vector3(0f, size.Y - 0.1f, 0f),
        });
        return animator;
    }

    private static void FpsLabel()
    {
        var go = new GameObject("FPSCounter");
        TextLabel.Add(go);
        go.AddComponent<FPSCounter>();
    }
}
