namespace Kinet.Engine;

/// <summary>The space a camera shows, as Raylib's projection has it (its near and far distances, the
/// window's aspect), for leaving out shapes wholly outside it.</summary>
internal readonly struct Frustum
{
    // Raylib's clip distances.
    private const float Near = 0.01f;
    private const float Far = 1000f;

    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly Vector3 up;
    private readonly Vector3 right;
    private readonly bool orthographic;

    // Perspective: the side planes' normals in the (across, along) plane; orthographic: half extents.
    private readonly float cosX, sinX, cosY, sinY;
    private readonly float halfWidth, halfHeight;

    public Frustum(Camera cam, Vector3 eye, Vector3 forward, Vector3 up, float aspect)
    {
        this.eye = eye;
        this.forward = Vector3.Normalize(forward);
        right = Vector3.Normalize(Vector3.Cross(this.forward, up));
        this.up = Vector3.Cross(right, this.forward);
        orthographic = cam.Orthographic;
        if (orthographic)
        {
            halfHeight = cam.OrthographicSize;
            halfWidth = halfHeight * aspect;
            return;
        }

        var tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var tanX = tanY * aspect;
        var ax = MathF.Atan(tanX);
        var ay = MathF.Atan(tanY);
        (sinX, cosX) = MathF.SinCos(ax);
        (sinY, cosY) = MathF.SinCos(ay);
    }

    /// <summary>Whether any of the sphere at <paramref name="centre"/> may be on screen.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z))
        {
            return true;
        }

        var d = centre - eye;
        var z = Vector3.Dot(d, forward);
        if (z + radius < Near || z - radius > Far)
        {
            return false;
        }

        var x = MathF.Abs(Vector3.Dot(d, right));
        var y = MathF.Abs(Vector3.Dot(d, up));
        if (orthographic)
        {
            return x - radius <= halfWidth && y - radius <= halfHeight;
        }

        return x * cosX - z * sinX <= radius && y * cosY - z * sinY <= radius;
    }
}
