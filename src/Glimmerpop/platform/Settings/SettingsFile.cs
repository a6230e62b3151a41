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

    /// <summary>Reads a whole file; throws <see cref="FormatException"/> when anything in it is off.</summary>
    public static Dictionary<string, SettingsValue> Read(byte[] content)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(content);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON: {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != Version)
                throw new FormatException("missing or unknown version");

            var values = new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
            ReadSection(root, "ints", values, ReadInt);
            ReadSection(root, "floats", values, ReadFloat);
            ReadSection(root, "strings", values, ReadString);
            return values;
        }
    }

    static void ReadSection(JsonElement root, string name, Dictionary<string, SettingsValue> values,
        Func<JsonElement, SettingsValue?> readValue)
    {
        if (!root.TryGetProperty(name, out var section)) return; // an empty section may be left out
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        foreach (var property in section.EnumerateObject())
        {
            var value = readValue(property.Value)
                ?? throw new FormatException($"\"{name}\": the value of \"{property.Name}\" has the wrong type");
            if (!values.TryAdd(property.Name, value))
                throw new FormatException($"the key \"{property.Name}\" appears twice");
        }
    }

    static SettingsValue? ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? SettingsValue.Of(i) : null;

    static SettingsValue? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return SettingsValue.Of(f);
        if (e.ValueKind != JsonValueKind.String) return null;
        return e.GetString() switch
        {
            "NaN" => SettingsValue.Of(float.NaN),
            "Infinity" => SettingsValue.Of(float.PositiveInfinity),
            "-Infinity" => SettingsValue.Of(float.NegativeInfinity),
            _ => null,
        };
    }

    static SettingsValue? ReadString(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? SettingsValue.Of(e.GetString()!) : null;
}

internal enum SettingsValueKind { Int, Float, String }

/// <summary>One stored value with its type.</summary>
internal readonly record struct SettingsValue(SettingsValueKind Kind, int Int, float Float, string? String)
{
    public static SettingsValue Of(int value) => new(SettingsValueKind.Int, value, 0, null);
    public static SettingsValue Of(float value) => new(SettingsValueKind.Float, 0, value, null);
    public static SettingsValue Of(string value) => new(SettingsValueKind.String, 0, 0, value);
}
