namespace Glimmerpop.Board;

/// <summary>
/// The moments of special pieces, told to whoever watches the board from outside it (the desktop's
/// autoplay pictures). The board only raises them; nothing in the game listens.
/// </summary>
public static class SpecialMoments
{
    /// <summary>A striped piece, a package or a colour bomb has just taken its look on the board.</summary>
    public static event Action? PieceCreated { add => GameContext.Current.SpecialPieceCreated += value; remove => GameContext.Current.SpecialPieceCreated -= value; }

    /// <summary>A special piece's effect has just started: a stripe beam, a package burst, a colour-bomb burst or bolt.</summary>
    public static event Action? EffectStarted { add => GameContext.Current.SpecialEffectStarted += value; remove => GameContext.Current.SpecialEffectStarted -= value; }

    internal static void RaisePieceCreated() => GameContext.Current.SpecialPieceCreated?.Invoke();
    internal static void RaiseEffectStarted() => GameContext.Current.SpecialEffectStarted?.Invoke();
}
