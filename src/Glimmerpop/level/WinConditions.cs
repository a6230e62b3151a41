using Glimmerpop.Platform;

namespace Glimmerpop.Level;

/// <summary>One thing a campaign level asks for before it is won.</summary>
public enum WinConditionKind { Pieces, Ingredients, Blocks, Points }

/// <summary>A condition of a win and how much of it is still to do (0 or less when it is met).</summary>
public readonly record struct WinCondition(WinConditionKind kind, int remaining)
{
    public bool met => remaining <= 0;

    /// <summary>What is still to do, in words: "Only 240 points to go".</summary>
    public string shortfallText()
    {
        string noun = kind switch
        {
            WinConditionKind.Pieces => "pieces",
            WinConditionKind.Ingredients => "ingredients",
            WinConditionKind.Blocks => "blocks",
            _ => "points",
        };
        string term = remaining == 1 ? $"to_go_{noun}_one" : $"to_go_{noun}";
        return Localization.Get(term, ("NUM", Localization.FormatNumber(Math.Max(0, remaining))));
    }
}

/// <summary>
/// Every condition of a campaign win, as the end check decides it: the target of the level (the
/// pieces or ingredients still to collect, the block layers still to clear) and, for every target,
/// the score of the first star. The target panel ticks them as they are met; the out-of-moves and
/// lose popups name what is missing.
/// </summary>
public static class WinConditions
{
    public static IReadOnlyList<WinCondition> of(LevelManager level)
    {
        var conditions = new List<WinCondition>(2);
        int left = Math.Max(0, level.ingrCountTarget[0]) + Math.Max(0, level.ingrCountTarget[1]);
        switch (level.target)
        {
            case Target.BLOCKS: conditions.Add(new(WinConditionKind.Blocks, level.TargetBlocks)); break;
            case Target.COLLECT: conditions.Add(new(WinConditionKind.Pieces, left)); break;
            case Target.INGREDIENT: conditions.Add(new(WinConditionKind.Ingredients, left)); break;
        }
        conditions.Add(new(WinConditionKind.Points, level.star1 - LevelManager.Score));
        return conditions;
    }

    /// <summary>The condition of the first star's score.</summary>
    public static WinCondition points(LevelManager level) => new(WinConditionKind.Points, level.star1 - LevelManager.Score);

    /// <summary>What is missing, one line per condition not met ("" when all are met).</summary>
    public static string missingText(LevelManager level) =>
        string.Join("\n", of(level).Where(c => !c.met).Select(c => c.shortfallText()));
}
