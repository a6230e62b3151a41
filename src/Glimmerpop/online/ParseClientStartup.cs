using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The start-up replay of the offline change journal, as a member of <see cref="ParseClient"/>. A
/// stand-in until the request queue: the journal is only kept for the next connection.
/// </summary>
public static class ParseClientStartup
{
    extension(ParseClient)
    {
        public static void runATTLAtStartup()
        {
            if (!GlimmerpopUser.isSignedIn()) return;
            Log.Info("journal: kept for the next connection (no backend yet)");
        }
    }
}
