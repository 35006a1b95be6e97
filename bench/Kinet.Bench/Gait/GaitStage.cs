using System.Numerics;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Gait;

/// <summary>One body on a wide floor, driven the way the enemy views drive theirs: every physics step,
/// before the body's own step, <c>Rotate</c> toward the heading and <c>Move</c> along it.</summary>
internal sealed class GaitStage
{
    /// <summary>The speed the enemy views hand to <c>Move</c> while a battle runs: their factor 1 times
    /// their walking speed base.</summary>
    public static readonly float EnemyMoveSpeed = EnemyItemView.WalkSpeed;

    public const float CrateSize = 0.6f;
    public const float CrateMass = 5f;

    /// <summary>A sole counts as on the floor while its lowest corner is within this height of it.</summary>
    public const float GroundedSole = 0.02f;

    private readonly EngineHost host;
    private readonly Camera? camera;
    private readonly BoxCollider rightSole;
    private readonly BoxCollider leftSole;
    private bool stepRightWas;
    private bool stepLeftWas;

    public GaitStage(EngineHost host, bool drawn)
    {
        this.host = host;
        // One body: worker threads only add hand-over cost, and on a busy machine a lot of it.
        host.Scene.Physics.MultiThreaded = false;
        // Made first so it steps before the body, as the game's managers step their views first.
        var driver = new GameObject("Driver").AddComponent<StepDriver>();
        driver.Step = DriveStep;

        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Ground") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var floorBox = floor.AddComponent<BoxCollider>();
        floorBox.Size = new Vector3(120f, 1f, 120f);
        floorBox.Friction = 0.8f;

        Body = RagdollTemplate.Spawn("Kinet Enemy", RagdollLook.Enemy, Vector3.Zero);
        Body.Settings.useControls = false;
        rightSole = Body.RightFoot!.GetComponent<BoxCollider>()!;
        leftSole = Body.LeftFoot!.GetComponent<BoxCollider>()!;

        if (drawn)
        {
            MeshRenderer.Add(floor, PrimitiveType.Cube, new Vector3(120f, 1f, 120f), new Color(0.55f, 0.6f, 0.52f));
            // Floor tiles every metre so travel and slipping show in still frames.
            for (var z = -4; z <= 16; z++)
            {
                var stripe = new GameObject("Stripe");
                stripe.Transform.Position = new Vector3(0f, 0.002f, z);
                MeshRenderer.Add(stripe, PrimitiveType.Cube, new Vector3(3f, 0.004f, 0.03f), new Color(0.42f, 0.46f, 0.4f));
            }

            var sun = new GameObject("Sun");
            sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
            sun.AddComponent<Light>();
            camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            Aim();
        }
    }

    public KinetController Body { get; }

    public Vector3 Heading { get; set; } = Vector3.UnitZ;

    public bool Walking { get; set; }

    /// <summary>Stop commands every physics step, as an enemy view sends them while the hero is in reach.</summary>
    public bool Stopping { get; set; }

    /// <summary>Called every physics step after the driver's command, before the body's own step.</summary>
    public Action? Traced { get; set; }

    /// <summary>Steps started by either leg so far.</summary>
    public int StepsStarted { get; private set; }

    public float PelvisHeight => Body.Root!.Transform.Position.Y;

    public float RightSoleHeight => SoleHeight(rightSole);

    public float LeftSoleHeight => SoleHeight(leftSole);

    public bool BothFeetUp => RightSoleHeight > GroundedSole && LeftSoleHeight > GroundedSole;

    /// <summary>Runs one frame; a drawn stage keeps the camera beside the body.</summary>
    public void Frame(string? screenshot = null)
    {
        if (camera is not null)
        {
            Aim();
        }

        if (screenshot is not null)
        {
            host.RequestScreenshot(screenshot);
        }

        host.Frame();
    }

    public Rigidbody Crate(Vector3 centre)
    {
        var go = new GameObject("Crate");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = new Vector3(CrateSize);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = CrateMass;
        if (camera is not null)
        {
            MeshRenderer.Add(go, PrimitiveType.Cube, new Vector3(CrateSize), new Color(0.72f, 0.52f, 0.3f), shadow: true);
        }

        return rb;
    }

    /// <summary>Throws a heavy box into the torso from behind, hard enough to knock the body down.</summary>
    public Rigidbody ThrowAtTorso()
    {
        var go = new GameObject("Projectile");
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        if (camera is not null)
        {
            MeshRenderer.Add(go, PrimitiveType.Cube, new Vector3(0.4f), new Color(0.4f, 0.4f, 0.45f), shadow: true);
        }

        go.Transform.Position = Body.Body!.Transform.Position - Heading * 1.2f;
        rb.Mass = 8f;
        rb.UseGravity = false;
        rb.Velocity = Heading * 25f;
        return rb;
    }

    private void DriveStep()
    {
        var r = Body.StepRight;
        var l = Body.StepLeft;
        if (Walking)
        {
            Body.Rotate(Heading);
            Body.Move(1, Heading, EnemyMoveSpeed);
        }
        else if (Stopping)
        {
            Body.Move(0, Vector3.Zero, EnemyMoveSpeed);
        }

        if (r && !stepRightWas)
        {
            StepsStarted++;
        }

        if (l && !stepLeftWas)
        {
            StepsStarted++;
        }

        stepRightWas = r;
        stepLeftWas = l;
        Traced?.Invoke();
    }

    private void Aim()
    {
        var p = Body.Root!.Transform.Position;
        camera!.Transform.Position = new Vector3(p.X + 4.2f, 1.5f, p.Z + 0.6f);
        camera.Transform.LookAt(new Vector3(p.X, 0.8f, p.Z));
    }

    private static float SoleHeight(BoxCollider box)
    {
        var t = box.Transform;
        var half = box.Size * 0.5f;
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 8; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            lowest = MathF.Min(lowest, t.TransformPoint(corner).Y);
        }

        return lowest;
    }

    private sealed class StepDriver : Behaviour
    {
        public Action? Step;

        protected internal override void FixedUpdate() => Step?.Invoke();
    }
}
