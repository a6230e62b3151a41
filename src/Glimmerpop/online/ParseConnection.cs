using System.Globalization;

namespace Glimmerpop.Online;

/// <summary>
/// The entry points every backend operation is sent through. Each starts its request on the game's
/// transport and returns its <see cref="Response"/> at once; the caller chains its callbacks on it.
/// </summary>
public static class ParseConnection
{
    public static Response sendRequest(string cloudFunction, string key1, object? value1) =>
        sendRequest(cloudFunction, new Dictionary<string, string> { [key1] = text(value1) });

    public static Response sendRequest(string cloudFunction, string key1, object? value1, string key2, object? value2) =>
        sendRequest(cloudFunction, new Dictionary<string, string> { [key1] = text(value1), [key2] = text(value2) });

    /// <summary>A form of the given fields; null sends an empty form.</summary>
    public static Response sendRequest(string cloudFunction, IReadOnlyDictionary<string, string>? formFields)
    {
        var response = new Response();
        ParseCloud.instance.sendRequest(cloudFunction, formFields, response);
        return response;
    }

    /// <summary>A JSON body, sent as it is.</summary>
    public static Response sendRequestWithUploadHandler(string cloudFunction, string jsonParams) =>
        sendRequestWithUploadHandler(cloudFunction, jsonParams, reader: null);

    /// <summary>As above; a good answer is read by <paramref name="reader"/> before it reaches the main thread (<see cref="Response.readAnswer"/>).</summary>
    internal static Response sendRequestWithUploadHandler(string cloudFunction, string jsonParams, Func<string, object?>? reader)
    {
        var response = new Response { reader = reader };
        ParseCloud.instance.sendRequestWithUploadHandler(cloudFunction, jsonParams, response);
        return response;
    }

    /// <summary>
    /// A value's text in a form: numbers in the invariant culture (a German locale would write the
    /// lives as "4,5", which the server cannot read).
    /// </summary>
    internal static string text(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
