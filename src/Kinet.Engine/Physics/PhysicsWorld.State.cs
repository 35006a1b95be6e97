namespace Kinet.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Writes every body's position and orientation as raw float bits, bodies in creation order,
    /// so two runs that reach the same state write the same bytes and any drift shows.</summary>
    public void WriteBodyState(BinaryWriter w)
    {
        var ordered = _bodies.OrderBy(b => b.Sequence).ToList();
        w.Write(ordered.Count);
        foreach (var rb in ordered)
        {
            w.Write(rb.Sequence);
            if (rb.Body is not { } body)
            {
                w.Write((byte)0);
                continue;
            }

            w.Write((byte)1);
            var p = body.Position;
            var q = body.Orientation;
            foreach (float v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            {
                w.Write(BitConverter.SingleToInt32Bits(v));
            }
        }
    }
}
