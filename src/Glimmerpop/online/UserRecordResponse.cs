namespace Glimmerpop.Online;

/// <summary>The answer of the player leaderboards.</summary>
public sealed class UserRecordResponse
{
    public List<ParseUser>? result;
}
