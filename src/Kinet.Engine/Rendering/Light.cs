namespace Kinet.Engine;

/// <summary>A directional light shining along the object's forward axis, with an ambient term.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> enabled = new();

    static Light() => StaticReset.Register(enabled.Clear);

    public Color Color = new(1f, 0.97f, 0.92f);

    public float Intensity = 1f;

    public Color Ambient = new(0.38f, 0.40f, 0.46f);

    public static Light? Sun => enabled.Count > 0 ? enabled[0] : null;

    protected internal override void OnEnable() => enabled.Add(this);

    protected internal override void OnDisable() => enabled.Remove(this);
}
