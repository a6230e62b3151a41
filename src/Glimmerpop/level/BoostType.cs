namespace Glimmerpop.Level;

/// <summary>
/// The booster kinds. The member names are also the stored inventory keys ("booster" + name) and
/// the kinds' names on the wire, so they must never be renamed.
/// </summary>
public enum BoostType
{
    None = 0,
    ColorBomb = 1,
    Stripes = 2,
    Packages = 3,
    ExtraTime = 4,
    ExtraMoves = 5,
    Swap = 6,
    Bomb = 7,
    RandomColor = 8,
}
