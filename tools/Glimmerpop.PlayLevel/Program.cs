// Plays a level headless on the virtual clock and prints the board after every move:
//   dotnet run --project tools/Glimmerpop.PlayLevel -- <level number or file> [--moves N] [--seed S]
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;

int moves = 5, seed = 1;
string? levelArg = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--moves" when i + 1 < args.Length && int.TryParse(args[i + 1], out var m): moves = m; i++; break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s): seed = s; i++; break;
        default: levelArg ??= args[i]; break;
    }
}
if (levelArg is null)
{
    Console.Error.WriteLine("usage: Glimmerpop.PlayLevel <level number or file> [--moves N] [--seed S]");
    return 2;
}

int level = 1;
if (int.TryParse(levelArg, out var number)) level = number;
else
{
    if (!File.Exists(levelArg))
    {
        Console.Error.WriteLine($"no such level file: {levelArg}");
        return 2;
    }
    string text = File.ReadAllText(levelArg);
    Resources.TextOverride = name => name == "Levels/1" ? text : null;
}

Log.Written += (level, message) => Console.Error.WriteLine($"{level}: {message}");
GameRandom.Source = new SeededRandom(seed);
var engine = new Engine();
var session = GameSceneBuilder.Build(engine, new GameSceneOptions { Level = level });
if (!engine.RunUntil(() => session.gameStatus == GameState.Playing && !session.dragBlocked, 60 * 20))
{
    Console.Error.WriteLine($"level {level} did not start ({session.gameStatus}): {session.loadError}");
    return 1;
}

bool Stable() => !session.dragBlocked && session.IsAllItemsFallDown() && !session.AllPieces().Any(p => p.destroying);
void Report(string title) =>
    Console.WriteLine($"{title}: {session.gameStatus}, limit {session.Limit}, score {LevelManager.Score}\n{BoardPicture.Of(session)}");

Report($"level {level}");
for (int played = 0; played < moves && session.gameStatus == GameState.Playing; played++)
{
    if (AI.FindMove(session) is not { } move)
    {
        Console.WriteLine("no move left");
        break;
    }
    var drag = engine.Routines.Start(PointerDrag.Drag(move.piece.square, move.target));
    engine.RunUntil(() => !drag.IsRunning, 60);
    int quiet = 0;
    engine.RunUntil(() => (quiet = Stable() ? quiet + 1 : 0) >= 5, 60 * 60);
    Report($"move {played + 1}: ({move.piece.square.col}, {move.piece.square.row})");
}
if (session.gameStatus == GameState.PreWinAnimations)
{
    // Let the win play out: remaining moves turn striped and every special piece goes off.
    engine.RunUntil(() => session.gameStatus != GameState.PreWinAnimations, 60 * 120);
    Report("after the win");
}
return 0;
