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
        new BotAllCores(),
        new StartupTime(),
        new PeakMemory(),
        new OnlineRound(),
        new LeaderboardScroll(),
    ];

    public static int Main(string[] args)
    {
        // The parent's request to run one case here, already confined to one CPU.
        if (args is ["--pinned", var pinnedName])
        {
            var pinned = Cases.FirstOrDefault(c => string.Equals(c.Name, pinnedName, StringComparison.OrdinalIgnoreCase));
            if (pinned is null) return 2;
            pinned.Run(Console.Out);
            return 0;
        }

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
            Console.WriteLine($"  before: {Machine.Load()}");
            if (!benchmark.OneCore || Machine.IsPinned) benchmark.Run(Console.Out);
            else if (!Machine.RunPinned(benchmark.Name, Console.Out))
            {
                Console.WriteLine("  note: could not pin this case to one CPU (no taskset); it ran unpinned");
                benchmark.Run(Console.Out);
            }
            Console.WriteLine($"  after:  {Machine.Load()}");
            Console.WriteLine();
        }
        return 0;
    }

    static void PrintCases()
    {
        Console.WriteLine("benchmarks:");
        foreach (var c in Cases) Console.WriteLine($"  {c.Name,-16} {(c.OneCore ? "(one CPU) " : "")}{c.Description}");
    }
}

/// <summary>One named measurement; more (a board move with its cascade, loading a level) join the list in Program.</summary>
public interface IBenchmarkCase
{
    string Name { get; }
    string Description { get; }
    /// <summary>Measured on one CPU: the case runs in a process of its own confined to one.</summary>
    bool OneCore => false;
    void Run(TextWriter output);
}
