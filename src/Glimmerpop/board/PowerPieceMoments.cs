namespace Glimmerpop.Board;

/// <summary>
/// The moments of special pieces, told to whoever watches the board from outside it (the desktop's
/// autoplay pictures). The board only raises them; nothing in the game listens.
/// </summary>
public static class SpecialMoments
{
    /// <summary>A striped piece, a package or a colour bomb has just taken its look on the board.</summary>
    public static event Action? PieceCreated;

    /// <summary>A special piece's effect has just started: a stripe beam, a package burst, a colour-bomb burst or bolt.</summary>
    public static event Action? EffectStarted;

    internal static void RaisePieceCreated() => PieceCreated?.Invoke();
    internal static void RaiseEffectStarted() => EffectStarted?.Invoke();
}
