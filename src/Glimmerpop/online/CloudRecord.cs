namespace Glimmerpop.Online;

/// <summary>One player's best result on one level.</summary>
public sealed class CloudRecord
{
    public ParseUser? user;
    public int cloud;
    public int score;
    public int stars;
}
