namespace Kinet.Game.App;

/// <summary>Keeps the fighters as big on the screen as on the portrait phone screen the view is laid out
/// for (540 × 960): a wider or shorter window shows more or less of the arena around them instead of
/// shrinking them; a narrower one keeps the whole width of the layout; a window larger in both directions
/// scales everything up alike.</summary>
public sealed class ViewFit : Behaviour
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    /// <summary>The vertical field of view, in degrees, on a window of the reference size.</summary>
    public float referenceFieldOfView = 50f;

    private Camera? cam;

    protected internal override void Awake()
    {
        cam = GameObject.GetComponent<Camera>();
        Apply();
    }

    protected internal override void Update() => Apply();

    private void Apply()
    {
        if (cam is not null)
        {
            cam.FieldOfView = FieldOfViewFor(referenceFieldOfView, Screen.Width, Screen.Height);
        }
    }

    /// <summary>The vertical field of view that gives a window of <paramref name="width"/> ×
    /// <paramref name="height"/> pixels the reference's pixels per degree times the window's scale: the
    /// smaller of its width over the reference's and its height over the reference's (at least 1).</summary>
    public static float FieldOfViewFor(float reference, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return reference;
        }

        var scale = MathF.Min(width / ReferenceWidth, MathF.Max(1f, height / ReferenceHeight));
        var half = MathF.Tan(reference * 0.5f * Quat.Deg2Rad) * height / (ReferenceHeight * scale);
        return 2f * MathF.Atan(half) / Quat.Deg2Rad;
    }
}
