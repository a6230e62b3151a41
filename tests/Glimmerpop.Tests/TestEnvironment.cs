using System.Runtime.CompilerServices;

namespace Glimmerpop.Tests;

static class TestEnvironment
{
    /// <summary>
    /// The game takes its first language from the system's locale; the tests read English texts,
    /// so they run as on a machine without a language of ours, whatever the developer's locale.
    /// </summary>
    [ModuleInitializer]
    internal static void RunInNeutralLocale()
    {
        Environment.SetEnvironmentVariable("LC_ALL", null);
        Environment.SetEnvironmentVariable("LC_MESSAGES", null);
        Environment.SetEnvironmentVariable("LANG", "C.UTF-8");
    }
}
