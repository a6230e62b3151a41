using System.Text.Json;

namespace Glimmerpop.Platform;

/// <summary>
/// The settings file's format: JSON with one section per value type, keys sorted, so that the file
/// diffs well and a value's type is never guessed from its spelling:
/// <code>{ "version": 1, "ints": { "Cloud.Last": 3 }, "floats": { "volume": 0.5 }, "strings": { ... } }</code>
/// Floats are written in round-trip form; NaN and the infinities as the strings "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class SettingsFile
{
    public const int Version = 1;

    public static byte[] Write(IEnumerable<KeyValuePair<string, SettingsValue>> values)
    {
        var sorted = values.OrderBy(pair => pair.Key, StringComparer.Ordinal).ToList();
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            WriteSection(json, "ints", sorted, SettingsValueKind.Int, (w, v) => w.WriteNumberValue(v.Int));
            WriteSection(json, "floats", sorted, SettingsValueKind.Float, WriteFloat);
            WriteSection(json, "strings", sorted, SettingsValueKind.String, (w, v) => w.WriteStringValue(v.String));
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static void WriteSection(Utf8JsonWriter json, string name, List<KeyValuePair<string, SettingsValue>> values,
        SettingsValueKind kind, Action<Utf8JsonWriter, SettingsValue> writeValue)
    {
        json.WriteStartObject(name);
        foreach (var (key, value) in values)
        {
            if (value.Kind != kind) continue;
            json.WritePropertyName(key);
            writeValue(json, value);
        }
        json.WriteEndObject();
    }

    static void WriteFloat(Utf8JsonWriter json, SettingsValue value)
    {
        if (float.IsFinite(value.Float)) json.WriteNumberValue(value.Float);
        else json.WriteStringValue(float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Reads what can be read of a file. A value that cannot be read (a wrong type, text that is not
    /// valid UTF-8 or UTF-16, a key given twice) is left out and named in the problems, so the
    /// caller falls back to the reader's default for that key alone; a file that breaks off keeps
    /// what came before the break. Only a file that is not a settings file at all (not a JSON
    /// object, no version or one this game does not know) is unusable as a whole. Never throws.
    /// </summary>
    public static SettingsFileContent Read(ReadOnlySpan<byte> content)
    {
        var found = new Found();
        bool versionSeen = false;
        int? version = null;
        var reader = new Utf8JsonReader(content, new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return SettingsFileContent.Unusable("the file is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? name = TryGetText(ref reader);
                reader.Read();
                switch (name)
                {
                    case "version":
                        versionSeen = true;
                        version = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) ? v : null;
                        SkipValue(ref reader);
                        break;
                    case "ints":
                        ReadSection(ref reader, name, found, ReadInt);
                        break;
                    case "floats":
                        ReadSection(ref reader, name, found, ReadFloat);
                        break;
                    case "strings":
                        ReadSection(ref reader, name, found, ReadString);
                        break;
                    default:
                        // Nothing else belongs at the top; whatever it is, it holds none of our values.
                        SkipValue(ref reader);
                        break;
                }
            }
            if (reader.Read()) found.Problems.Add("there is more after the end of the file's object");
        }
        catch (JsonException e)
        {
            found.Problems.Add($"the file breaks off or is garbled after byte {reader.BytesConsumed} ({e.Message})");
            // A break right after a value may have cut into it or changed it ("15,00" for "1500").
            if (found.LastKey is { } suspect) found.Values.Remove(suspect);
        }

        if (!versionSeen) return SettingsFileContent.Unusable("it has no version");
        if (version != Version) return SettingsFileContent.Unusable("its version is not one this game knows");
        foreach (var key in found.Doubled) found.Values.Remove(key);
        return new SettingsFileContent(found.Values, found.Problems, IsUnusable: false);
    }

    sealed class Found
    {
        public readonly Dictionary<string, SettingsValue> Values = new(StringComparer.Ordinal);
        public readonly List<string> Problems = [];
        public readonly HashSet<string> Doubled = new(StringComparer.Ordinal);
        /// <summary>The key of the value just read, until what follows it has been read too.</summary>
        public string? LastKey;
    }

    delegate SettingsValue? ValueReader(ref Utf8JsonReader reader);

    static void ReadSection(ref Utf8JsonReader reader, string name, Found found, ValueReader readValue)
    {
        var problems = found.Problems;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            problems.Add($"\"{name}\" is not an object");
            SkipValue(ref reader);
            return;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            found.LastKey = null; // the value before was followed by what the format allows
            string? key = TryGetText(ref reader);
            reader.Read();
            var value = readValue(ref reader);
            SkipValue(ref reader);
            if (key is null) problems.Add($"\"{name}\": a key is not valid text");
            else if (value is null) problems.Add($"\"{name}\": the value of \"{key}\" cannot be read as its type");
            else if (!found.Values.TryAdd(key, value.Value))
            {
                found.Doubled.Add(key);
                problems.Add($"the key \"{key}\" appears twice");
            }
            else found.LastKey = key;
        }
        found.LastKey = null;
    }

    /// <summary>Steps over an object or array whole; a plain value is one token and needs nothing.</summary>
    static void SkipValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
    }

    /// <summary>The text of a key or string, or null when it is not valid UTF-8 or holds half a surrogate pair.</summary>
    static string? TryGetText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    static SettingsValue? ReadInt(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) ? SettingsValue.Of(i) : null;

    static SettingsValue? ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f)) return SettingsValue.Of(f);
        if (reader.TokenType != JsonTokenType.String) return null;
        return TryGetText(ref reader) switch
        {
            "NaN" => SettingsValue.Of(float.NaN),
            "Infinity" => SettingsValue.Of(float.PositiveInfinity),
            "-Infinity" => SettingsValue.Of(float.NegativeInfinity),
            _ => null,
        };
    }

    static SettingsValue? ReadString(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String && TryGetText(ref reader) is { } text ? SettingsValue.Of(text) : null;
}

/// <summary>
/// What a settings file held: the values that could be read and what could not. An unusable file
/// gave nothing; a usable one with problems gave all but the values named there.
/// </summary>
internal sealed record SettingsFileContent(Dictionary<string, SettingsValue> Values, IReadOnlyList<string> Problems, bool IsUnusable)
{
    public static SettingsFileContent Unusable(string why) => new(new(StringComparer.Ordinal), [why], IsUnusable: true);

    public bool IsWhole => Problems.Count == 0;
}

internal enum SettingsValueKind { Int, Float, String }

/// <summary>One stored value with its type.</summary>
internal readonly record struct SettingsValue(SettingsValueKind Kind, int Int, float Float, string? String)
{
    public static SettingsValue Of(int value) => new(SettingsValueKind.Int, value, 0, null);
    public static SettingsValue Of(float value) => new(SettingsValueKind.Float, 0, value, null);
    public static SettingsValue Of(string value) => new(SettingsValueKind.String, 0, 0, value);
}
