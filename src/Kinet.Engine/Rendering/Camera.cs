namespace Kinet.Engine;

public enum CameraClearFlags
{
    SolidColor,
    DepthOnly,
    Nothing,
}

/// <summary>A perspective (or orthographic) view. Cameras render in depth order, each drawing the layers
/// in its culling mask. Screen positions are pixels with the origin at the bottom-left.</summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> enabled = new();

    static Camera() => StaticReset.Register(enabled.Clear);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.1f;

    public float FarClipPlane = 500f;

    public float Depth;

    public int CullingMask = LayerMask.Everything;

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    public Color BackgroundColor = new(0.47f, 0.62f, 0.80f);

    public bool Orthographic;

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize = 5f;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in enabled)
            {
                if (c.GameObject.Tag == "MainCamera")
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras in depth order; the drawing loop
    /// reuses one list rather than allocating a copy every frame.</summary>
    internal static void CopyInDepthOrder(List<Camera> into)
    {
        into.Clear();
        into.AddRange(enabled);
        into.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    public float Aspect => Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;

    protected internal override void OnEnable() => enabled.Add(this);

    protected internal override void OnDisable() => enabled.Remove(this);

    /// <summary>Screen pixel x, y (bottom-left origin) and the distance in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            var t = MathF.Tan(FieldOfView * 0.5f * Quat.Deg2Rad);
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * t * Aspect);
            ny = local.Y / (z * t);
        }

        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, local.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Screen.Width, s.Y / Screen.Height, s.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nx = screen.X / Screen.Width * 2f - 1f;
        var ny = screen.Y / Screen.Height * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var origin = Transform.Position + Vector3.Transform(new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0), rot);
            return new Ray(origin, Transform.Forward);
        }

        var t = MathF.Tan(FieldOfView * 0.5f * Quat.Deg2Rad);
        var dir = Vector3.Transform(new Vector3(nx * t * Aspect, ny * t, 1f), rot);
        return new Ray(Transform.Position, dir);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var along = Orthographic ? screen.Z : screen.Z / MathF.Max(1e-6f, Vector3.Dot(ray.Direction, Transform.Forward));
        return ray.GetPoint(along);
    }
}
