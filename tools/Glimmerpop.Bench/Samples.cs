namespace Glimmerpop.Bench;

/// <summary>Summary figures of a set of timings in milliseconds; a figure is judged by its median.</summary>
public sealed record Samples(int Count, double Min, double Median, double P99, double Max)
{
    public static Samples Of(IReadOnlyCollection<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return new Samples(0, 0, 0, 0, 0);
        return new Samples(sorted.Length, sorted[0], sorted[sorted.Length / 2],
            sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)], sorted[^1]);
    }

    public string Figures => $"min {Min:F3}   median {Median:F3}   p99 {P99:F3} ms";

    /// <summary>The figures and the goal beside them, met or not by the median.</summary>
    public string Line(double goalMs) => $"{Figures}   (goal: median <= {goalMs} ms: {Verdict(Median, goalMs)})";

    public static string Verdict(double value, double goal) => value <= goal ? "met" : "NOT met";
}
