using System.Numerics;
using Kinet.Engine;

namespace Kinet.Game.Tests.Ragdoll;

/// <summary>A headless host with a floor and helpers to build bodies and step time.</summary>
internal sealed class RagdollWorld : IDisposable
{
    private readonly EngineHost host;

    public RagdollWorld(float floorSize = 60f)
    {
        host = EngineHost.CreateHeadless();
        Kinet.Engine.Random.InitState(7);
        Floor = new GameObject("Floor");
        Floor.Layer = LayerMask.NameToLayer("Ground");
        Floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var c = Floor.AddComponent<BoxCollider>();
        c.Size = new Vector3(floorSize, 1f, floorSize);
        c.Friction = 0.8f;
    }

    public GameObject Floor { get; }

    public EngineHost Host => host;

    /// <summary>A body on the operation route (no input read), soles on the floor.</summary>
    public KinetController Body(Vector3 position, RagdollLook? look = null)
    {
        var body = RagdollTemplate.Spawn("Kinet Player", look ?? RagdollLook.Hero, position);
        body.Settings.useControls = false;
        return body;
    }

    /// <summary>Runs frames for the given seconds of game time, calling <paramref name="perFrame"/> after each.</summary>
    public void Run(float seconds, Action? perFrame = null)
    {
        var frames = (int)MathF.Round(seconds / host.HeadlessFrameTime);
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
            perFrame?.Invoke();
        }
    }

    /// <summary>Calls <paramref name="step"/> in every physics step, before the controllers' own steps run.</summary>
    public StepHook EveryPhysicsStep(Action step)
    {
        var go = new GameObject("StepHook");
        var hook = go.AddComponent<StepHook>();
        hook.OnStep = step;
        return hook;
    }

    public void Dispose() => host.Dispose();

    public static float TorsoTilt(KinetController body)
    {
        var up = Vector3.Transform(Vector3.UnitY, body.Body!.Transform.Rotation);
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * Quat.Rad2Deg;
    }

    public static float Facing(KinetController body)
    {
        var f = body.Root!.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Quat.Rad2Deg;
    }
}

internal sealed class StepHook : Behaviour
{
    public Action? OnStep;

    protected internal override void FixedUpdate() => OnStep?.Invoke();
}
