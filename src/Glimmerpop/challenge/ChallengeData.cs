using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glimmerpop.Challenge;

/// <summary>
/// One challenge season as the server describes it, read from and written to JSON under these
/// member names. A <see cref="cid"/> of 0 is no season at all: a fresh object stands for "none
/// chosen yet", and the server answers it only when something went wrong.
/// </summary>
public sealed class ChallengeData
{
    public long cid;
    public long oldCID;
    /// <summary>Milliseconds until the season ends, as told (the receipt adds a grace, see <see cref="ChallengeHelper"/>).</summary>
    public long remainingTime;
    public ChallengeLimitType limitType;
    /// <summary>The score to reach (Score kind) or the seconds of the clock (Time kind).</summary>
    public int target;
    /// <summary>The level the season plays.</summary>
    public int cloud;
    public List<ChallengeReward>? prizes;
    /// <summary>The leaderboard, best first.</summary>
    public List<ChallengeRecord>? records;
    /// <summary>The player's best result this season; 0 is no result yet.</summary>
    public int myRecord;
    public bool isCurrent;
    public string? endTimeString;
    /// <summary>In a claim's answer: the prize had been claimed before.</summary>
    public bool isOldRecordClaimed;
    public int season;
    public bool isFinal;
    /// <summary>The player has claimed this season's prize (kept on the device only).</summary>
    public bool isClaimed;

    public bool hasLeaderboard => records is { Count: > 0 };

    /// <summary>A copy that shares nothing with this one.</summary>
    public ChallengeData copy() => fromJson(toJson()) ?? new ChallengeData();

    // ---- JSON ---------------------------------------------------------------------------------

    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new LimitTypeConverter() },
    };

    public string toJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The season of a bare object; null when the text is none.</summary>
    public static ChallengeData? fromJson(string? json) => read<ChallengeData>(json);

    /// <summary>The answer form the caches keep: {"result": season}.</summary>
    public string toAnswerJson() => JsonSerializer.Serialize(new Answer<ChallengeData> { result = this }, Json);

    /// <summary>The season in an answer {"result": ...}; null when the text is no such answer.</summary>
    public static ChallengeData? fromAnswerJson(string? json) => read<Answer<ChallengeData>>(json)?.result;

    internal static T? read<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, Json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Glimmerpop.Platform.Log.Warning($"challenge: unreadable season data ignored: {e.Message}");
            return null;
        }
    }

    internal sealed class Answer<T>
    {
        public T? result;
    }

    /// <summary>The kind travels as its number; an unknown number is kept, so a newer season is recognised as such.</summary>
    sealed class LimitTypeConverter : JsonConverter<ChallengeLimitType>
    {
        public override ChallengeLimitType Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String && int.TryParse(reader.GetString(), out int s) ? (ChallengeLimitType)s
            : (ChallengeLimitType)reader.GetInt32();

        public override void Write(Utf8JsonWriter writer, ChallengeLimitType value, JsonSerializerOptions options) =>
            writer.WriteNumberValue((int)value);
    }
}

/// <summary>One prize tier: from rank <see cref="range"/> on, <see cref="gems"/> gems and <see cref="mb"/> magic boxes.</summary>
public sealed class ChallengeReward
{
    public int gems;
    public int range;
    public int mb;
}

/// <summary>One row of a season's leaderboard.</summary>
public sealed class ChallengeRecord
{
    public ChallengeUser? user;
    public long season;
    public int score;
}

/// <summary>The answer of the remaining-time query; <see cref="remainingTime"/> is −1 when the challenge mode is off.</summary>
public sealed class ChallengeRemainingTime
{
    public long remainingTime;
    public long challengeId;
    public long oldChallengeId;
}

/// <summary>The answer to a new record: the player's row and the season's leaderboard as they now stand.</summary>
public sealed class UpdateChallengeRecordResponse
{
    public ChallengeRecord? myRecord;
    public List<ChallengeRecord>? records;
}
