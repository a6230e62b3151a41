using System.Text.Json.Serialization;

namespace Glimmerpop.Economy;

/// <summary>One level's best result, as uploaded in bulk and rebuilt from the journal.</summary>
public sealed class LocalRecord
{
    [JsonInclude] public int cloud;
    [JsonInclude] public int score;
    [JsonInclude] public int stars;

    [JsonConstructor]
    public LocalRecord(int cloud, int score, int stars)
    {
        this.cloud = cloud;
        this.score = score;
        this.stars = stars;
    }

    public override string ToString() => $"level {cloud}: {score} points, {stars} stars";
}
