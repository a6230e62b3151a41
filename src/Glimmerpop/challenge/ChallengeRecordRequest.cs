using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Challenge;

/// <summary>
/// The challenge's backend call, as a member of <see cref="ParseClient"/>. A stand-in until the
/// request queue exists: the record is only logged.
/// </summary>
public static class ChallengeRecordRequest
{
    extension(ParseClient)
    {
        public static void updateChallengeRecord(string season, int record) =>
            Log.Info($"backend: challenge record {record} for season '{season}' not sent (no connection)");
    }
}
