using Glimmerpop.Bench.Cases;

namespace Glimmerpop.Bench;

/// <summary>
/// The game's speed figures. Each case measures one thing and prints it next to its target; the
/// targets are there to read, never asserted. `./bench` runs every case, `./bench NAME` one.
/// </summary>
public static class Program
{
    static readonly IBenchmarkCase[] Cases =
    [
        new BusyScreenFrame(),
        new CascadeMove(),
        new CascadeFrame(),
        new BotThroughput(),
        new StartupTime(),
        new PeakMemory(),
    ];

    public static int Main(string[] args)
    {
        if (args.Contains("--list") || args.Contains("--help") || args.Contains("-h"))
        {
            PrintCases();
            return 0;
        }

        var chosen = args.Length == 0 ? Cases.ToList() : new List<IBenchmarkCase>();
        foreach (var name in args)
        {
            var match = Cases.FirstOrDefault(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));
            if (match is null)
            {
                Console.Error.WriteLine($"no benchmark named '{name}'");
                PrintCases();
                return 2;
            }
            chosen.Add(match);
        }

#if DEBUG
        Console.WriteLine("warning: a Debug build; figures are only meaningful in Release (./bench builds Release)");
#endif
        foreach (var benchmark in chosen)
        {
            Console.WriteLine($"== {benchmark.Name}: {benchmark.Description}");
            benchmark.Run(Console.Out);
            Console.WriteLine();
        }
        return 0;
    }

    static void PrintCases()
    {
        Console.WriteLine("benchmarks:");
        foreach (var c in Cases) Console.WriteLine($"  {c.Name,-16} {c.Description}");
    }
}

/// <summary>One named measurement; more (a board move with its cascade, loading a level) join the list in Program.</summary>
public interface IBenchmarkCase
{
    string Name { get; }
    string Description { get; }
    void Run(TextWriter output);
}
