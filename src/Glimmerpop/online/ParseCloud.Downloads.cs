using System.Net;
using System.Net.Http.Headers;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>What a download may bring: at most <paramref name="maxBytes"/> of one of <paramref name="contentTypes"/>, within <paramref name="timeout"/>.</summary>
public sealed record DownloadRules(long maxBytes, IReadOnlyList<string> contentTypes, TimeSpan timeout, int maxRedirects = 3);

/// <summary>How a download ended: the body and its type, or why there is none.</summary>
public readonly record struct Download(string url, byte[]? body, string contentType, string failure)
{
    public bool succeeded => body is not null;
}

public sealed partial class ParseCloud
{
    /// <summary>Told each download's address as it leaves, on the main thread (tests and the log).</summary>
    public event Action<string>? Downloading;

    // Redirects are followed here, one by one, so that each one's address is checked like the first.
    static readonly HttpClient downloads = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// A GET of a file from outside the backend (a player's provider picture, the answer that names
    /// it). The address comes from other players' records, so it is held to <paramref name="rules"/>:
    /// http or https only (redirects too), an answer of an accepted type and size, within the time.
    /// <paramref name="read"/> runs on the receiving thread (it must touch nothing of the game's), and
    /// <paramref name="deliver"/> gets what it made on the main thread, on a later frame.
    /// </summary>
    internal void download<T>(string url, DownloadRules rules, Func<Download, T> read, Action<T> deliver)
    {
        var engine = Engine.Current;
        var inbox = DeliveryInbox.of(engine);
        Interlocked.Increment(ref _pending);
        Downloading?.Invoke(url);
        _ = Task.Run(async () =>
        {
            var outcome = await fetch(url, rules).ConfigureAwait(false);
            T made;
            try
            {
                made = read(outcome);
            }
            catch (Exception e)
            {
                Log.Error($"download: what came from {outcome.url} could not be read: {e.Message}");
                made = default!;
            }
            inbox.post(() => deliver(made));
            Interlocked.Decrement(ref _pending);
        });
    }

    static async Task<Download> fetch(string url, DownloadRules rules)
    {
        if (!isWebAddress(url, out var address)) return new Download(url, null, "", "it is not an http or https address");
        using var cancel = new CancellationTokenSource(rules.timeout);
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, address);
                foreach (var accepted in rules.contentTypes) request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(accepted));
                using var answer = await downloads.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                int status = (int)answer.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308)
                {
                    if (redirects == rules.maxRedirects) return new Download(url, null, "", $"more than {rules.maxRedirects} redirects");
                    if (answer.Headers.Location is not { } location) return new Download(url, null, "", $"a redirect ({status}) without an address");
                    // A path alone ("/pictures/1") reads as a file address on Unix: it is relative to the one asked.
                    bool relative = !location.IsAbsoluteUri || (location.IsFile && location.OriginalString.StartsWith('/'));
                    var next = relative ? new Uri(address, location.OriginalString) : location;
                    if (!isWebAddress(next.OriginalString, out var checkedNext))
                        return new Download(url, null, "", $"it redirects to a {next.Scheme} address, not http or https");
                    address = checkedNext;
                    continue;
                }
                if (status >= 400 || status < 200 || status >= 300) return new Download(url, null, "", $"the answer was HTTP {status}");
                string type = answer.Content.Headers.ContentType?.MediaType?.ToLowerInvariant() ?? "";
                if (!rules.contentTypes.Contains(type))
                    return new Download(url, null, type, $"the answer is {(type.Length == 0 ? "of no type" : type)}, not {string.Join(" or ", rules.contentTypes)}");
                if (answer.Content.Headers.ContentLength is long length && length > rules.maxBytes)
                    return new Download(url, null, type, $"the answer is {length} bytes, more than the {rules.maxBytes} allowed");
                await using var body = await answer.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                var kept = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int n;
                while ((n = await body.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
                {
                    // A length not told beforehand (or told wrong) is held to the limit as it arrives.
                    if (kept.Length + n > rules.maxBytes) return new Download(url, null, type, $"the answer is more than the {rules.maxBytes} bytes allowed");
                    kept.Write(buffer, 0, n);
                }
                return new Download(url, kept.ToArray(), type, "");
            }
        }
        catch (OperationCanceledException)
        {
            return new Download(url, null, "", $"no answer within {rules.timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new Download(url, null, "", e.Message);
        }
    }

    static bool isWebAddress(string url, out Uri address)
    {
        address = null!;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        address = parsed;
        return true;
    }
}
