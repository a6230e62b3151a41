using Glimmerpop.Platform;

namespace Glimmerpop.Cosmetics;

/// <summary>
/// The worn dress-up items. A stand-in until the dress-up is built: nothing is worn, and start-up
/// only logs that.
/// </summary>
public static class DressUpHelper
{
    public static void initDressUp() => Log.Info("dress-up: nothing worn yet");
}
