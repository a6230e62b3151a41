using Glimmerpop.Online;

namespace Glimmerpop.Challenge;

/// <summary>One player's result in one season; the player as the server shows them to others.</summary>
public sealed class ChallengeRecord
{
    public ParseUser? user;
    public long season;
    public int score;
}
