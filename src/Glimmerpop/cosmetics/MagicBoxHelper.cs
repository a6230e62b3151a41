using Glimmerpop.Platform;

namespace Glimmerpop.Cosmetics;

/// <summary>
/// The magic-box count. A stand-in until the spin wheel and the magic boxes are built: there are
/// none, and start-up only logs that.
/// </summary>
public static class MagicBoxHelper
{
    public static void initMagicBoxes() => Log.Info("magic boxes: none yet");
}
