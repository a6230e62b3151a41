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
Func<string, string?>? levelTexts = null;
if (int.TryParse(levelArg, out var number)) level = number;
else
{
    if (!File.Exists(levelArg))
    {
        Console.Error.WriteLine($"no such level file: {levelArg}");
        return 2;
    }
    string text = File.ReadAllText(levelArg);
    levelTexts = name => name == "Levels/1" ? text : null;
}

Log.Written += (level, message) => Console.Error.WriteLine($"{level}: {message}");
if (HeadlessLevel.Open(level, seed, out var error, levelTexts: levelTexts) is not { } run)
{
    Console.Error.WriteLine(error);
    return 1;
}
var session = run.Session;

void Report(string title) =>
    Console.WriteLine($"{title}: {session.gameStatus}, limit {session.Limit}, score {LevelManager.Score}\n{BoardPicture.Of(session)}");

Report($"level {level}");
for (int played = 0; played < moves && run.State == GameState.Playing; played++)
{
    if (AI.FindMove(session) is not { } move)
    {
        Console.WriteLine("no move left");
        break;
    }
    var from = move.piece.square;
    run.Play(new Swap(from.col, from.row, move.target.col, move.target.row));
    Report($"move {played + 1}: ({from.col}, {from.row})");
}
if (run.State == GameState.PreWinAnimations)
{
    // Let the win play out: remaining moves turn striped and every special piece goes off.
    run.PlayOutWin();
    Report("after the win");
}
return 0;
