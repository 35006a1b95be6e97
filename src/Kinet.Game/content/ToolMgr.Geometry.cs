namespace Kinet.Game.Content;

public sealed partial class ToolMgr
{
    /// <summary>Where the ray from <paramref name="camera"/> through the screen point <paramref name="pos"/>
    /// (pixels, z = 0) first hits the layer named <paramref name="layerName"/> within
    /// <paramref name="rayDis"/>; null when it hits nothing there or there is no camera.</summary>
    public static Vector3? RayToPoint(Vector2 pos, float rayDis, string layerName, Camera? camera)
    {
        if (camera is null)
        {
            return null;
        }

        var layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Error("RayToPoint: no layer named " + layerName);
            return null;
        }

        var ray = camera.ScreenPointToRay(pos);
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit, rayDis, 1 << layer) ? hit.Point : null;
    }

    /// <summary><paramref name="vertexCount"/> points on the quadratic Bézier curve at t = i / count, the
    /// last one replaced by <paramref name="endPoint"/> itself.</summary>
    public static List<Vector3> Bezier(Vector3 startPoint, Vector3 midPoint, Vector3 endPoint, int vertexCount)
    {
        var points = new List<Vector3>(Math.Max(vertexCount, 0));
        for (var i = 0; i < vertexCount; i++)
        {
            points.Add(GetPoint(startPoint, midPoint, endPoint, i / (float)vertexCount));
        }

        if (points.Count > 0)
        {
            points[^1] = endPoint;
        }

        return points;
    }

    public static Vector3 GetPoint(Vector3 startPoint, Vector3 midPoint, Vector3 endPoint, float t)
    {
        var u = 1f - t;
        return u * u * startPoint + 2f * t * u * midPoint + t * t * endPoint;
    }
}
