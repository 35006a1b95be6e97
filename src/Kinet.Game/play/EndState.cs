using System.Security.Cryptography;
using System.Text;

namespace Kinet.Game.Play;

/// <summary>A run's end state as one hash: the battle results and every rigid body's final position and
/// rotation bits, in creation order. Two runs print the same hash only if they ended the same, bit for bit.</summary>
public static class EndState
{
    public static string Hash(IEnumerable<BattleResult> results, Scene? scene)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            foreach (var r in results)
            {
                w.Write(r.Level);
                w.Write(r.Template);
                w.Write(r.Won);
                w.Write(BitConverter.SingleToInt32Bits(r.Seconds));
            }

            w.Write(-1);
            scene?.Physics.WriteBodyState(w);
        }

        return Convert.ToHexStringLower(SHA256.HashData(buffer.ToArray()))[..16];
    }
}
