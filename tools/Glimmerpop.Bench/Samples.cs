namespace Glimmerpop.Bench;

/// <summary>Summary figures of a set of timings in milliseconds.</summary>
public sealed record Samples(int Count, double Mean, double Median, double P99, double Max)
{
    public static Samples Of(IReadOnlyCollection<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return new Samples(0, 0, 0, 0, 0);
        return new Samples(sorted.Length, sorted.Average(), sorted[sorted.Length / 2],
            sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)], sorted[^1]);
    }

    public string Line(double targetMs) =>
        $"mean {Mean:F3}   median {Median:F3}   p99 {P99:F3}   max {Max:F3} ms   (target < {targetMs} ms: {(Mean <= targetMs ? "within target" : "OVER target")})";
}
