using System.Diagnostics;
using Glimmerpop.LevelBot;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// The level bot as `./levelbot` runs it: one game a thread on every CPU, each worker given
/// enough games that starting up (the JIT's first compilations) is a small part of its time.
/// </summary>
public sealed class BotAllCores : IBenchmarkCase
{
    const int GamesPerWorker = 40;

    public string Name => "bot-cores";
    public string Description => $"level bot games: one game a thread on every CPU, {GamesPerWorker} games a thread";
    public bool OneCore => false;

    public void Run(TextWriter output)
    {
        int cores = Environment.ProcessorCount;
        int games = cores * GamesPerWorker;
        var wall = Stopwatch.StartNew();
        var results = WorkerPool.PlayAll([BotThroughput.MovesLevel], games, 1, cores);
        wall.Stop();
        output.WriteLine($"  {cores} threads    levels / s   {results.Count / wall.Elapsed.TotalSeconds:0.0}   " +
            $"({results.Count} games of level {BotThroughput.MovesLevel} in {wall.Elapsed.TotalSeconds:0.0} s; other work shares the CPUs)");
        int failed = results.Count(r => r.Error is not null);
        if (failed > 0) output.WriteLine($"  note: {failed} games went wrong, e.g. {results.First(r => r.Error is not null).Error}");
    }
}
