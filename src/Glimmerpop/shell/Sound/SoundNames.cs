namespace Glimmerpop.Shell;

/// <summary>
/// The name of every sound effect the game plays. The desktop synthesizes one clip for each name; screens
/// and the board refer to clips only by these names (through <see cref="SoundBase"/> and screen players).
/// </summary>
public static class SoundNames
{
    // The effect player's clips.
    public const string Land = "land";
    public const string TimeOut = "timeOut";
    public const string Star1 = "star_1";
    public const string Star2 = "star_2";
    public const string Star3 = "star_3";
    public const string Destroy = "destroy";
    /// <summary>The match sound of a move's cascades: the first plays <see cref="Destroy"/>, each further one a step higher.</summary>
    public static readonly IReadOnlyList<string> MatchSteps = new[] { Destroy, "destroy_2", "destroy_3", "destroy_4", "destroy_5", "destroy_6" };
    public const string BoostBomb = "boostBomb";
    public const string BoostColorReplace = "boostColorReplace";
    public const string Explosion = "explosion";
    public const string StarProgressBar = "starProgressBar";
    public const string StrippedExplosion = "strippedExplosion";
    public const string Complete = "complete";
    public const string BlockDestroy = "block_destroy";
    public const string WrongMatch = "wrongMatch";
    public const string NoMatch = "noMatch";
    public const string AppearStipedColorBomb = "appearStipedColorBomb";
    public const string AppearPackage = "appearPackage";
    public const string DestroyPackage = "destroyPackage";
    public const string ColorBombExpl = "colorBombExpl";
    public const string ClaimReward = "claimReward";

    // Clips of the players that single screens and board pieces carry.
    /// <summary>A spreading block grows into a new cell.</summary>
    public const string Spawn = "spawn";
    /// <summary>A level button on the map is pressed.</summary>
    public const string CloudSelect = "cloudSelect";
    /// <summary>The praise words after a cascade, one clip per word, each a step brighter than the last.</summary>
    public static readonly IReadOnlyList<string> Gratz = new[] { "gratz_0", "gratz_1", "gratz_2", "gratz_3" };
    public const string Purchase = "purchase";
    public const string Spin = "spin";
    public const string AdReward = "adReward";
    public const string OpenBox = "openBox";
    /// <summary>The dress-up room greets the player with one of these.</summary>
    public static readonly IReadOnlyList<string> DressUp = new[] { "dressUp_0", "dressUp_1", "dressUp_2" };

    // The interface and the board's small moments.
    public const string Swap = "swap";
    public const string Click = "click";
    public const string PopupOpen = "popupOpen";
    public const string PopupClose = "popupClose";
    public const string BoosterSelect = "boosterSelect";
    public const string Coin = "coin";
    public const string Gem = "gem";
    public const string Win = "win";
    public const string Lose = "lose";

    /// <summary>The star clips in order: the first, second and third star.</summary>
    public static readonly IReadOnlyList<string> Stars = new[] { Star1, Star2, Star3 };

    public static IReadOnlyList<string> All { get; } = new[]
    {
        Land, TimeOut, Star1, Star2, Star3, Destroy, BoostBomb, BoostColorReplace, Explosion, StarProgressBar,
        StrippedExplosion, Complete, BlockDestroy, WrongMatch, NoMatch, AppearStipedColorBomb, AppearPackage,
        DestroyPackage, ColorBombExpl, ClaimReward, Spawn, CloudSelect, Purchase, Spin, AdReward, OpenBox,
        Swap, Click, PopupOpen, PopupClose, BoosterSelect, Coin, Gem, Win, Lose,
    }.Concat(MatchSteps.Skip(1)).Concat(Gratz).Concat(DressUp).ToArray();
}

/// <summary>
/// The music tracks: the home screen, the level map (the first world's tune, and a variation of it for
/// each later world) and a level in play.
/// </summary>
public static class MusicNames
{
    public const string Home = "music_home";
    public const string Map = "music_map";
    public const string Ingame = "music_ingame";
    /// <summary>The worlds that have a map tune of their own; the first plays <see cref="Map"/>.</summary>
    public const int MapWorlds = 6;

    /// <summary>The map tune of world <paramref name="world"/> (1-based).</summary>
    public static string MapOf(int world) => world <= 1 ? Map : $"music_map_{world}";

    public static IReadOnlyList<string> All { get; } =
        new[] { Home, Map, Ingame }.Concat(Enumerable.Range(2, MapWorlds - 1).Select(MapOf)).ToArray();
}
