namespace Glimmerpop.Tests.Challenge;

/// <summary>
/// The test classes whose players compete for first place on the short-season server. They take turns:
/// side by side, two of them could post their "unbeatable" records into the same 45-second season,
/// and one would find itself second and be offered the wrong prize.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ShortSeasonPlayers
{
    public const string Name = "players of the short seasons";
}
