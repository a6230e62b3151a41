using System.Text.Json;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// One row of a leaderboard: a player (converted to a <see cref="GlimmerpopUser"/>) and, on a
/// level's board, the score and stars of that level. A player board's rows have no score.
/// </summary>
public sealed record LeaderboardRecord(GlimmerpopUser user, int cloud = 0, int score = 0, int stars = 0)
{
    /// <summary>Whether the row is the player's own: the same account, or the same social-network id.</summary>
    public bool isMainUser => GlimmerpopUser.main is { } me &&
        ((me.id != GlimmerpopUser.ANONYMOUS_ID && me.id == user.id) ||
         (me.facebookId.Length > 0 && me.facebookId == user.facebookId));

    /// <summary>
    /// The rows of an answer {"result": [...]}: level records ({user, cloud, score, stars}) when
    /// <paramref name="levelRecords"/>, else player records. Null when the text is no such answer;
    /// a row that cannot be read is left out.
    /// </summary>
    public static List<LeaderboardRecord>? readAnswer(string? json, bool levelRecords)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("result", out var result) ||
                result.ValueKind != JsonValueKind.Array)
                return null;
            var rows = new List<LeaderboardRecord>();
            foreach (var row in result.EnumerateArray())
            {
                var record = levelRecords ? readLevelRecord(row) : readUser(row) is { } u ? new LeaderboardRecord(u) : null;
                if (record is not null) rows.Add(record);
            }
            return rows;
        }
        catch (JsonException e)
        {
            Log.Warning($"leaderboard: an answer that is not JSON was left aside: {e.Message}");
            return null;
        }
    }

    static LeaderboardRecord? readLevelRecord(JsonElement row)
    {
        if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("user", out var userElement)) return null;
        if (readUser(userElement) is not { } user) return null;
        return new LeaderboardRecord(user, intOf(row, "cloud"), intOf(row, "score"), intOf(row, "stars"));
    }

    /// <summary>A server user record as another player's identity: the public members only.</summary>
    public static GlimmerpopUser? readUser(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        return new GlimmerpopUser
        {
            id = textOf(e, "objectId", GlimmerpopUser.ANONYMOUS_ID),
            displayName = textOf(e, "dName", ""),
            facebookId = textOf(e, "fbId", ""),
            providerId = textOf(e, "pId", ""),
            providerUid = textOf(e, "pUid", ""),
            avatar = textOf(e, "avatar", ""),
            sticker = textOf(e, "sticker", ""),
            cloudNormal = Math.Max(1, intOf(e, "cloudN", 1)),
            stars = Math.Max(0, intOf(e, "stars")),
        };
    }

    static string textOf(JsonElement e, string name, string fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    static int intOf(JsonElement e, string name, int fallback = 0) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : fallback;
}
