using Glimmerpop.Challenge;
using Glimmerpop.Online;
using Glimmerpop.Tests.Online;
using Xunit;

namespace Glimmerpop.Tests.Challenge;

/// <summary>
/// The seasons of a real server as a test waits for them.
/// Odd seasons of the development schedule are Time seasons on level 3 (the higher score wins),
/// even ones Score seasons on level 4 (the shorter time wins).
/// </summary>
static class SeasonClock
{
    public static ChallengeLimitType KindOf(long season) => season % 2 == 1 ? ChallengeLimitType.Time : ChallengeLimitType.Score;

    /// <summary>The server's clock: the running season and the milliseconds it has left (without the game's grace).</summary>
    public static ChallengeRemainingTime ServerTime(OnlineDevice device) =>
        device.Ask<ChallengeRemainingTime>(ParseClient.getChallengeRemainingTime) ?? throw new InvalidOperationException("no remaining time");

    /// <summary>Waits for a season (of <paramref name="kind"/>, when given) with at least <paramref name="minLeftSeconds"/> to go; its number.</summary>
    public static long SeasonWith(OnlineDevice device, double minLeftSeconds, ChallengeLimitType? kind = null)
    {
        for (int i = 0; i < 8; i++)
        {
            var t = ServerTime(device);
            if ((kind is null || KindOf(t.challengeId) == kind) && t.remainingTime >= minLeftSeconds * 1000) return t.challengeId;
            Thread.Sleep((int)t.remainingTime + 150);
        }
        throw new TimeoutException("no season with enough time left came");
    }

    /// <summary>Waits until the season <paramref name="season"/> has ended on the server, and <paramref name="extraSeconds"/> more.</summary>
    public static void UntilEnded(OnlineDevice device, long season, double extraSeconds = 0.3)
    {
        var t = ServerTime(device);
        if (t.challengeId == season) Thread.Sleep((int)t.remainingTime);
        Thread.Sleep((int)(extraSeconds * 1000));
    }
}
