/*
 * Stages a small scene of floor, light, camera and one ragdoll, and drives the body through a
 * fixed script, saving a PNG at each pose. The local function Frames advances the engine and keeps
 * the camera on the body, and Shot builds on it to save a picture. Walking has to be ordered on
 * each physics step, so a Driver component calls back into Run, which switches it through the
 * captured walking flag.
 */
using System.Numerics;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Shots;

/// <summary>Opens a window and writes four screenshots of one body driven through its operations:
/// standing, mid-punch, mid-step and lying after a knock-down.</summary>
public static class RagdollPoseShots
{
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        using var host = EngineHost.CreateWindow(540, 960, "Kinet Brawl");
        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Ground") };
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the body is
        // spawned.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        MeshRenderer.Add(floor, PrimitiveType.Cube, new Vector3(40f, 1f, 40f), new Color(0.55f, 0.6f, 0.52f));
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();

        var body = RagdollTemplate.Spawn("Kinet Player", RagdollLook.Hero, Vector3.Zero);
        body.Settings.useControls = false;
        var walking = false;
        var hook = new GameObject("Driver").AddComponent<Driver>();
        hook.Step = () =>
        {
            if (walking)
            {
                body.Move(1, Vector3.UnitZ, 2f);
            }
        };

        void Frames(float seconds)
        {
            var end = Time.Now + seconds;
            while (Time.Now < end && !host.QuitRequested)
            {
                // The camera follows x and z only; its fixed height keeps the view level when the
                // body drops.
                var p = body.Root!.Transform.Position;
                cam.Transform.Position = new Vector3(p.X + 3.2f, 1.7f, p.Z + 1.6f);
                cam.Transform.LookAt(new Vector3(p.X, 0.95f, p.Z));
                host.Frame();
            }
        }

        void Shot(string name)
        {
            host.RequestScreenshot(Path.Combine(folder, name + ".png"));
            Frames(0.001f);
            host.Frame();
        }

        Frames(1.5f);
        Shot("standing");

        body.Punch(PunchType.Right);
        Frames(0.09f);
        Shot("punch");
        Frames(1f);

        walking = true;
        Frames(1.1f);
        // Waits for a step under way whose timers add up to at least 0.1, so the foot is not
        // caught just starting.
        while (!(body.StepRight || body.StepLeft) || body.Step_R_timer + body.Step_L_timer < 0.1f)
        {
            Frames(0.01f);
        }

        Shot("step");
        // Cleared before the stop order, or the next fixed step would order walking again.
        walking = false;
        body.Move(0, Vector3.Zero, 0f);
        Frames(2.5f);

        // Keeps the body down through the wait before the last shot.
        body.Settings.autoGetUpWhenPossible = false;
        var box = new GameObject("Projectile");
        var rb = box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        MeshRenderer.Add(box, PrimitiveType.Cube, new Vector3(0.4f), new Color(0.72f, 0.52f, 0.3f));
        // Starts 1.2 behind the body along z and flies at 25 without gravity, covering that gap in
        // about 0.05 s.
        box.Transform.Position = body.Body!.Transform.Position - new Vector3(0f, 0f, 1.2f);
        rb.Mass = 8f;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 25f);
        Frames(2.5f);
        Shot("lying");
        return 0;
    }

    private sealed class Driver : Behaviour
    {
        public Action? Step;

        protected internal override void FixedUpdate() => Step?.Invoke();
    }
}
