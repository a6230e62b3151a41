using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// How the backend's records are written and read: by public field name, in declaration order,
/// empty members included; an answer's missing members keep their defaults, unknown ones are skipped.
/// </summary>
public static class ParseJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static string write<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record in <paramref name="json"/>, or null (with a line in the log) when it cannot be read.</summary>
    public static T? read<T>(string? json, string what) where T : class => read<T>(json, what, Options);

    /// <summary>As <see cref="read{T}(string?, string)"/>, with options derived from <see cref="Options"/> (a reader with converters of its own).</summary>
    public static T? read<T>(string? json, string what, JsonSerializerOptions options) where T : class
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, options);
        }
        catch (JsonException e)
        {
            Log.Warning($"backend: the answer of {what} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The record in <paramref name="json"/>, or null when it cannot be read; any thread.</summary>
    internal static T? readQuietly<T>(string? json) where T : class
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Reads the answer's "result" member as <typeparamref name="T"/>.</summary>
    public static bool tryResult<T>(string? json, string what, [NotNullWhen(true)] out T? result) where T : class
    {
        result = read<ResultOf<T>>(json, what)?.result;
        return result is not null;
    }

    /// <summary>The envelope of every answer: {"result": value}.</summary>
    public sealed class ResultOf<T>
    {
        public T? result;
    }
}
