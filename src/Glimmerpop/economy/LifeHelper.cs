namespace Glimmerpop.Economy;

/// <summary>The player's lives, kept as a stored count and the wall-clock time it was written.</summary>
public static class LifeHelper
{
    public const int CAP_OF_LIFE = 5;
    public const int TIME_TO_RESTORE_LIFE_SECONDS = 1500;
}
