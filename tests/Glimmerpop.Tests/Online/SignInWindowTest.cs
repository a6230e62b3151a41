using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Xunit.Abstractions;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// The real game signs in by itself (the showcase's --sign-in) under a virtual X server against
/// the test server and its development identity provider: the home screen's sign-in button, the
/// login popup, the social network's button, the wait while a scripted browser (run through
/// GLIMMERPOP_BROWSER as xdg-open would be) fills the provider's page, and the home screen
/// signed in. The pictures stay in screenshots/sign-in/WINDOW/ next to the tests.
/// </summary>
public sealed class SignInWindowTest(ITestOutputHelper output)
{
    static readonly string[] Steps = ["01-home", "02-login-popup", "03-waiting-for-browser", "04-signed-in"];

    [Theory]
    [InlineData("1280x800")]
    [InlineData("800x1000")]
    public void The_game_signs_in_through_the_browser_and_the_home_screen_shows_the_player(string window)
    {
        var server = BackendServer.Shared;
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "sign-in", window);
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-sign-in-").FullName;
        string browserLog = Path.Combine(dataDir, "browser.log");
        string email = BackendServer.NewEmail("window");
        try
        {
            var environment = new Dictionary<string, string>
            {
                ["GLIMMERPOP_FB_ISSUER"] = server.IdpIssuer,
                ["GLIMMERPOP_FB_GRAPH_URL"] = server.IdpIssuer,
                ["GLIMMERPOP_GG_ISSUER"] = server.IdpIssuer,
                ["GLIMMERPOP_BROWSER"] = Path.Combine(server.RepositoryRoot, "tests", "Glimmerpop.WindowTests", "scripted-browser.js"),
                ["SCRIPTED_BROWSER_NAME"] = "Window Tester",
                ["SCRIPTED_BROWSER_EMAIL"] = email,
                ["SCRIPTED_BROWSER_LOG"] = browserLog,
            };
            var run = GameUnderXvfb.Run(server, GameUnderXvfb.Showcase(server), ["--data-dir", dataDir, "--window", window, "--sign-in", shots],
                environment, TimeSpan.FromMinutes(5), screen: "1920x1200");
            output.WriteLine(run.output);
            if (File.Exists(browserLog)) output.WriteLine(File.ReadAllText(browserLog));
            Assert.True(run.exitCode == 0, $"the sign-in ended with {run.exitCode}:\n{run.output}");

            foreach (var step in Steps)
            {
                string file = Path.Combine(shots, step + ".png");
                Assert.True(File.Exists(file), $"no screenshot of step {step}:\n{run.output}");
                output.WriteLine(file);
            }
            // The device holds the account the server made from the provider's answer.
            var account = Assert.Single(server.StoredUsersWithMail(email));
            var store = new SettingsStore(Path.Combine(dataDir, Settings.FileName));
            Assert.Equal(((string)account["objectId"]!, "Window Tester", "FB"),
                (store.GetString(StoreKeys.UserId, ""), store.GetString(StoreKeys.UserDisplayName, ""), store.GetString(StoreKeys.UserProviderId, "")));
            Assert.Equal("Window Tester", (string?)account["dName"]);
            Assert.NotEqual("", store.GetString(StoreKeys.SessionToken, ""));
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
