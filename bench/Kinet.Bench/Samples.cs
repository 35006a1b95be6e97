namespace Kinet.Bench;

/// <summary>Figures over measured samples, shared by the timing benches.</summary>
internal static class Samples
{
    public static double Median(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
    }
}
