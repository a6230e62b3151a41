using System.Text.Json;
using System.Text.Json.Serialization;
using Glimmerpop.Platform;

namespace Glimmerpop.Challenge;

/// <summary>
/// The seasons' text form: the JSON of the server's answers ({"result": season}), which the
/// caches keep as they came. Unknown members are ignored; text that is no season reads as none.
/// </summary>
public static class ChallengeJson
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new LimitTypeConverter() },
    };

    extension(ChallengeData data)
    {
        public bool hasLeaderboard => data.records is { Count: > 0 };

        public string toJson() => JsonSerializer.Serialize(data, Options);

        /// <summary>The answer form the caches keep: {"result": season}.</summary>
        public string toAnswerJson() => JsonSerializer.Serialize(new Answer<ChallengeData> { result = data }, Options);

        /// <summary>A copy that shares nothing with the season.</summary>
        public ChallengeData copy() => fromJson(data.toJson()) ?? new ChallengeData();
    }

    /// <summary>The season of a bare object; null when the text is none.</summary>
    public static ChallengeData? fromJson(string? json) => read<ChallengeData>(json);

    /// <summary>The season in an answer {"result": ...}; null when the text is no such answer.</summary>
    public static ChallengeData? fromAnswerJson(string? json) => read<Answer<ChallengeData>>(json)?.result;

    /// <summary>The value of an answer {"result": ...}; null when the text is no such answer.</summary>
    public static T? readAnswer<T>(string? json) where T : class => read<Answer<T>>(json)?.result;

    static T? read<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"challenge: unreadable season data ignored: {e.Message}");
            return null;
        }
    }

    sealed class Answer<T>
    {
        public T? result;
    }

    /// <summary>The kind travels as its number; an unknown number is kept, so a newer kind is recognised as such.</summary>
    sealed class LimitTypeConverter : JsonConverter<ChallengeLimitType>
    {
        public override ChallengeLimitType Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String && int.TryParse(reader.GetString(), out int s) ? (ChallengeLimitType)s
            : (ChallengeLimitType)reader.GetInt32();

        public override void Write(Utf8JsonWriter writer, ChallengeLimitType value, JsonSerializerOptions options) =>
            writer.WriteNumberValue((int)value);
    }
}
