/*
 * Lets code that holds a session use its boosters without naming LevelBoosters. The constants
 * repeat that class's values at compile time, while the properties and methods go to the one
 * object in the get-only Boosters property, which must be set before they are used. No booster
 * state is kept here.
 */
using System.Diagnostics.CodeAnalysis;
using Glimmerpop.Board;
using Glimmerpop.Platform;

namespace Glimmerpop.Level;

/// <summary>
/// The session's doors onto its boosters: the names the rest of the game reaches them by. Each
/// only forwards to <see cref="Boosters"/>.
/// </summary>
public sealed partial class LevelManager
{
    /// <summary>
    /// These five take their values from LevelBoosters, so an amount is changed there and this name
    /// follows at the next build.
    /// </summary>
    public const int ExtraMovesAmount = LevelBoosters.ExtraMovesAmount;
    public const int ExtraSecondsAmount = LevelBoosters.ExtraSecondsAmount;
    public const int PreLevelColorBombs = LevelBoosters.PreLevelColorBombs;
    public const int PreLevelPackages = LevelBoosters.PreLevelPackages;
    public const int PreLevelStripes = LevelBoosters.PreLevelStripes;

    /// <summary>The level's boosters.</summary>
    public LevelBoosters Boosters { get; }

    /// <summary>
    /// A different member from ActivatedBoost, though only the first letter's case differs. This
    /// one may read as null; ActivatedBoost accepts null when set but is declared to read back
    /// non-null.
    /// </summary>
    public BoostIcon? activatedBoost { get => Boosters.activatedBoost; set => Boosters.activatedBoost = value; }
    public BoostIcon? emptyBoostIcon { get => Boosters.emptyBoostIcon; set => Boosters.emptyBoostIcon = value; }
    /// <summary>
    /// Replacing one element writes into the array the getter returns and does not run this setter.
    /// </summary>
    public BoostIcon[] InGameBoosts { get => Boosters.InGameBoosts; set => Boosters.InGameBoosts = value; }
    public int BoostColorfullBomb { get => Boosters.BoostColorfullBomb; set => Boosters.BoostColorfullBomb = value; }
    public int BoostPackage { get => Boosters.BoostPackage; set => Boosters.BoostPackage = value; }
    public int BoostStriped { get => Boosters.BoostStriped; set => Boosters.BoostStriped = value; }
    public GameObject? templateBombEffect { get => Boosters.templateBombEffect; set => Boosters.templateBombEffect = value; }
    public GameObject? templateRandomColorEffect { get => Boosters.templateRandomColorEffect; set => Boosters.templateRandomColorEffect = value; }
    public GameObject? templateRandomColorParticle { get => Boosters.templateRandomColorParticle; set => Boosters.templateRandomColorParticle = value; }
    public GameObject? templateFireworkEffect { get => Boosters.templateFireworkEffect; set => Boosters.templateFireworkEffect = value; }

    /// <inheritdoc cref="LevelBoosters.ActivatedBoost"/>
    [AllowNull]
    public BoostIcon ActivatedBoost { get => Boosters.ActivatedBoost; set => Boosters.ActivatedBoost = value; }
    public void LockBoosts() => Boosters.LockBoosts();
    public void UnLockBoosts() => Boosters.UnLockBoosts();
    /// <summary>
    /// Private, like TryUseArmedBoost, so only the session itself can call it; outside code would
    /// have to go through Boosters.
    /// </summary>
    void ShowLimitBoosters(bool moves) => Boosters.ShowLimitBoosters(moves);
    public void SetPreBoosts() => Boosters.SetPreBoosts();
    public void handleBoosterProgresses() => Boosters.handleBoosterProgresses();
    bool TryUseArmedBoost(Item item) => Boosters.TryUseArmedBoost(item);
}
