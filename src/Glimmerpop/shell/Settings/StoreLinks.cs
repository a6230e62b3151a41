using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The fixed web addresses the settings open: the game's page in the selected store (to rate it)
/// and the makers' page. Only these addresses, built here from constants, are ever opened.
/// </summary>
public static class StoreLinks
{
    public const string PACKAGE_ID = "com.glimmerpop.game";
    public const string GOOGLE_PLAY_APP = "https://play.google.com/store/apps/details";
    public const string AMAZON_APP = "https://www.amazon.com/gp/mas/dl/android";
    public const string DEVELOPER_PAGE = "https://play.google.com/store/apps/dev?id=glimmerpop";

    /// <summary>The game's page in <paramref name="store"/>.</summary>
    public static string appPage(AndroidStore store) => store == AndroidStore.Amazon
        ? AMAZON_APP + "?p=" + Uri.EscapeDataString(PACKAGE_ID)
        : GOOGLE_PLAY_APP + "?id=" + Uri.EscapeDataString(PACKAGE_ID);

    public static bool openAppPage() => UrlOpener.Open(appPage(GameSystem.instance?.androidStore ?? AndroidStore.GooglePlay));

    public static bool openDeveloperPage() => UrlOpener.Open(DEVELOPER_PAGE);
}
