using Glimmerpop.Platform;

namespace Glimmerpop.Economy;

/// <summary>
/// A marker on screens that show their own gem counter: while one is shown, the shops and the gem
/// reward do not raise the overlay's counter.
/// </summary>
public sealed class DisplayGemUI : Behaviour
{
    public static bool isOnScreen() =>
        Engine.Current.Roots.Any(root => root.IsAlive && root.GetComponentsInChildren<DisplayGemUI>().Any(marker => marker.isActiveAndEnabled));
}
