namespace Kinet.Engine;

/// <summary>A ribbon left behind a moving object: the object's positions of the last <see cref="Time"/>
/// seconds (scaled game time), drawn facing the camera, tapering from <see cref="StartWidth"/> and
/// <see cref="StartColor"/> at the object to <see cref="EndWidth"/> and <see cref="EndColor"/> at the
/// oldest point. Points are recorded after the frame's scripts, so a teleport draws a streak unless
/// <see cref="Clear"/> is called.</summary>
public sealed class TrailRenderer : Behaviour, IWorldDrawer
{
    private readonly List<(Vector3 Position, float Born)> points = new();

    /// <summary>Seconds a point stays on the ribbon.</summary>
    public float Time = 0.3f;

    public float StartWidth = 0.1f;

    public float EndWidth;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>A new point is added once the object has moved this far from the last one.</summary>
    public float MinVertexDistance = 0.05f;

    /// <summary>False: no new points are added, the recorded ones fade out.</summary>
    public bool Emitting = true;

    int IWorldDrawer.Layer => GameObject.Layer;

    /// <summary>Points currently on the ribbon (the object's own position not counted).</summary>
    public int PositionCount => points.Count;

    /// <summary>A recorded point, the oldest first.</summary>
    public Vector3 GetPosition(int index) => points[index].Position;

    /// <summary>Forgets every recorded point.</summary>
    public void Clear() => points.Clear();

    protected internal override void OnEnable() => RenderHooks.World.Add(this);

    protected internal override void OnDisable() => RenderHooks.World.Remove(this);

    protected internal override void LateUpdate()
    {
        var now = Engine.Time.Now;
        var expired = 0;
        while (expired < points.Count && now - points[expired].Born > Time)
        {
            expired++;
        }

        if (expired > 0)
        {
            points.RemoveRange(0, expired);
        }

        if (!Emitting)
        {
            return;
        }

        var p = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, p) >= MinVertexDistance * MinVertexDistance)
        {
            points.Add((p, now));
        }
    }

    void IWorldDrawer.DrawWorld(Camera camera, IWorldCanvas canvas)
    {
        if (points.Count == 0 || Time <= 0f)
        {
            return;
        }

        var now = Engine.Time.Now;
        var camPos = camera.Transform.Position;
        var head = Transform.Position;
        var prev = head;
        var prevK = 0f;
        for (var i = points.Count - 1; i >= 0; i--)
        {
            var cur = points[i].Position;
            var k = Math.Clamp((now - points[i].Born) / Time, 0f, 1f);
            var along = cur - prev;
            if (along.LengthSquared() > 1e-10f)
            {
                var side = Vector3.Cross(along, camPos - (cur + prev) * 0.5f);
                if (side.LengthSquared() > 1e-12f)
                {
                    side = Vector3.Normalize(side) * 0.5f;
                    var w0 = float.Lerp(StartWidth, EndWidth, prevK);
                    var w1 = float.Lerp(StartWidth, EndWidth, k);
                    // The colour of a segment is that of its older end, so the head stays solid.
                    var c = Color.Lerp(StartColor, EndColor, k);
                    canvas.Quad(prev - side * w0, prev + side * w0, cur + side * w1, cur - side * w1, c);
                }
            }

            prev = cur;
            prevK = k;
        }
    }
}
