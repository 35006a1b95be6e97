using Kinet.Game.Content;

namespace Kinet.Game.Scenes;

/// <summary>A showcase of the effect templates on a dark stage: one effect fired again and again in
/// front of the camera, or all of them in a row.</summary>
public static class EffectsScene
{
    public static void Build(string? effect)
    {
        var light = new GameObject("Directional Light");
        light.Transform.Rotation = Quat.Euler(55f, -35f, 0f);
        light.AddComponent<Light>();

        var single = effect is not null;
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        c.BackgroundColor = new Color(0.12f, 0.14f, 0.2f);
        // The battle camera's view, so the effects are judged at the size the player sees them.
        cam.Transform.Position = single ? new Vector3(0f, 15f, -11f) : new Vector3(0f, 22f, -12f);
        cam.Transform.Rotation = Quat.Euler(52f, 0f, 0f);

        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Ground") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 4f);
        MeshRenderer.Add(floor, PrimitiveType.Cube, new Vector3(30f, 1f, 24f), new Color(0.22f, 0.24f, 0.28f));

        var runner = new GameObject("Showcase").AddComponent<EffectShowcase>();
        if (single)
        {
            runner.types = new[] { Enum.Parse<ParticleType>(effect!) };
            runner.spacing = 0f;
        }
    }
}

/// <summary>Fires its effects at a steady beat, each at its own spot.</summary>
public sealed class EffectShowcase : Behaviour
{
    public ParticleType[] types = Enum.GetValues<ParticleType>().Where(t => t != ParticleType.None).ToArray();
    public float spacing = 3.3f;
    public float period = 1.6f;
    public float firstAt = 0.1f;
    private float next;

    private static string? SoundFor(ParticleType type) => type switch
    {
        ParticleType.Fx_hit => "hit",
        ParticleType.Fx_skill_0 or ParticleType.Fx_skill_1 => "whoosh",
        ParticleType.Fx_skill_2 => "knockdown",
        ParticleType.Effect_Win => "win",
        ParticleType.Fx_cannon => "cannon",
        _ => null,
    };

    protected internal override void Start() => next = firstAt;

    protected internal override void Update()
    {
        if (Time.Now < next)
        {
            return;
        }

        next += period;
        // Two rows fit the portrait window: four at the back, the rest in front.
        const int perRow = 4;
        for (var i = 0; i < types.Length; i++)
        {
            var row = i / perRow;
            var inRow = Math.Min(perRow, types.Length - row * perRow);
            var x = (i % perRow - (inRow - 1) * 0.5f) * spacing;
            var y = types[i] is ParticleType.Fx_hit or ParticleType.Fx_cannon ? 1f : 0f;
            ParticleMgr.Instance.CreateParticle(types[i], new Vector3(x, y, (1 - row) * spacing * 1.6f));
        }

        if (types.Length == 1 && SoundFor(types[0]) is { } sound)
        {
            SoundMgr.Instance.PlaySound(sound);
        }
    }
}
