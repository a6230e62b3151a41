using System.Globalization;
using System.Text.Json;
using Glimmerpop.Online;

namespace Glimmerpop.Challenge;

/// <summary>
/// The seasons' text form: the JSON of the server's answers ({"result": season}), which the
/// caches keep as they came, written and read the way the backend's records are. Unknown members
/// are ignored; text that is no season reads as none.
/// </summary>
public static class ChallengeJson
{
    internal static readonly JsonSerializerOptions Options = new(ParseJson.Options) { Converters = { new LimitTypeConverter() } };

    extension(ChallengeData data)
    {
        public bool hasLeaderboard => data.records is { Count: > 0 };

        public string toJson() => JsonSerializer.Serialize(data, Options);

        /// <summary>The answer form the caches keep: {"result": season}.</summary>
        public string toAnswerJson() => JsonSerializer.Serialize(new ParseJson.ResultOf<ChallengeData> { result = data }, Options);

        /// <summary>A copy that shares nothing with the season.</summary>
        public ChallengeData copy() => fromJson(data.toJson()) ?? new ChallengeData();
    }

    /// <summary>The season of a bare object; null when the text is none.</summary>
    public static ChallengeData? fromJson(string? json) => read<ChallengeData>(json);

    /// <summary>The season in an answer {"result": ...}; null when the text is no such answer.</summary>
    public static ChallengeData? fromAnswerJson(string? json) => readAnswer<ChallengeData>(json);

    /// <summary>The value of an answer {"result": ...}; null when the text is no such answer.</summary>
    public static T? readAnswer<T>(string? json) where T : class => read<ParseJson.ResultOf<T>>(json)?.result;

    static T? read<T>(string? json) where T : class =>
        string.IsNullOrWhiteSpace(json) ? null : ParseJson.read<T>(json, "season data", Options);

    /// <summary>
    /// The kind travels as its number, also as the text of one; an unknown number is kept, so a
    /// newer kind is recognised as such. Anything else is unreadable.
    /// </summary>
    sealed class LimitTypeConverter : System.Text.Json.Serialization.JsonConverter<ChallengeLimitType>
    {
        public override ChallengeLimitType Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Number when reader.TryGetInt32(out int n) => (ChallengeLimitType)n,
                JsonTokenType.String when int.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) => (ChallengeLimitType)s,
                _ => throw new JsonException("a limit kind is a whole number"),
            };

        public override void Write(Utf8JsonWriter writer, ChallengeLimitType value, JsonSerializerOptions options) =>
            writer.WriteNumberValue((int)value);
    }
}
