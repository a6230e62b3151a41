using System.Net;
using System.Text.RegularExpressions;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// The player's browser, played over HTTP: it loads the address the game opens, fills the
/// provider's sign-in form with a name and an e-mail, confirms, and follows the provider back to
/// the game's loopback address, as a person at the browser would. It can also press the
/// provider's Cancel, or leave the page as it is (a sign-in abandoned in the browser).
/// </summary>
public sealed partial class ScriptedBrowser : IUrlOpener
{
    public enum Act { SignIn, CancelAtProvider, Abandon }

    public string name = "Ada Test";
    public string email = "ada.test@example.test";
    public Act act = Act.SignIn;
    public readonly List<string> opened = new();
    /// <summary>The last page the browser showed (the game's answer page after a sign-in).</summary>
    public string lastPage = "";
    public Task finished = Task.CompletedTask;

    public bool Open(string url)
    {
        opened.Add(url);
        finished = Task.Run(() => Browse(url));
        return true;
    }

    async Task Browse(string url)
    {
        using var handler = new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = true };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var page = await http.GetAsync(url);
        string html = await page.Content.ReadAsStringAsync();
        if (act == Act.Abandon)
        {
            lastPage = html;
            return;
        }
        for (int forms = 0; forms < 3 && FormAction().Match(html) is { Success: true } form; forms++)
        {
            var fields = new Dictionary<string, string>();
            if (act == Act.CancelAtProvider) fields["action"] = "cancel";
            else if (html.Contains("name=\"email\"")) (fields["name"], fields["email"], fields["action"]) = (name, email, "sign-in");
            else fields["action"] = "continue";
            var target = new Uri(page.RequestMessage!.RequestUri!, WebUtility.HtmlDecode(form.Groups[1].Value));
            page = await http.PostAsync(target, new FormUrlEncodedContent(fields));
            html = await page.Content.ReadAsStringAsync();
        }
        lastPage = html;
    }

    [GeneratedRegex("<form method=\"post\" action=\"([^\"]+)\"")]
    private static partial Regex FormAction();
}
