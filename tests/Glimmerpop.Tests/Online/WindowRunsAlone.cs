namespace Glimmerpop.Tests.Online;

/// <summary>
/// The window runs keep the machine busy: they run on their own, after the tests that run side by
/// side, so that the other tests' requests to the server do not time out meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowRunsAlone
{
    public const string Name = "window runs against the server";
}
