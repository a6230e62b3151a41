/*
 * Runs the Node identity provider from the repository's server folder as a child process and hands
 * its address to tests through Issuer. The constructor finds the folder, installs the npm packages
 * if needed, starts the script and blocks until it prints its address or 60 seconds pass. Dispose
 * ends the process, and the collection definition lets test classes share one instance.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// The development identity provider of server/, started once for the tests that sign in: a
/// real OpenID Connect provider on a free loopback port, with its sign-in page and its graph calls.
/// </summary>
public sealed partial class DevelopmentIdentityProvider : IDisposable
{
    readonly Process _process;

    public string Issuer { get; }

    public DevelopmentIdentityProvider()
    {
        string server = Path.Combine(RepositoryFolder(), "server");
        EnsurePackages(server);
        var start = new ProcessStartInfo("node") { WorkingDirectory = server, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "idp/cli.js", "--port", "0" }) start.ArgumentList.Add(arg);
        _process = Process.Start(start) ?? throw new InvalidOperationException("node could not be started");
        // Standard error is collected in the background, so a failed start can quote whatever the
        // process had written by the time it ended.
        var errors = _process.StandardError.ReadToEndAsync();
        var line = _process.StandardOutput.ReadLineAsync();
        // Three cases end as a failure: no line within 60 seconds, output that closes without a
        // line (null), and a first line without the address.
        var found = line.Wait(TimeSpan.FromSeconds(60)) && line.Result is { } text ? IssuerLine().Match(text) : null;
        if (found is not { Success: true })
        {
            try { _process.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException($"the identity provider did not start: {(line.IsCompleted ? line.Result : "")} {(errors.IsCompleted ? errors.Result : "")}");
        }
        Issuer = found.Groups[1].Value;
    }

    [GeneratedRegex(@"at (http://127\.0\.0\.1:\d+)")]
    private static partial Regex IssuerLine();

    /// <summary>The server's npm packages, installed once from its lock file when they are missing.</summary>
    static void EnsurePackages(string server)
    {
        // The mutex is named, so test processes running side by side take turns. The check for
        // installed packages sits inside it: whoever waited finds the lock file and returns
        // without a second install.
        using var installing = new Mutex(false, "glimmerpop-server-npm");
        installing.WaitOne();
        try
        {
            if (File.Exists(Path.Combine(server, "node_modules", ".package-lock.json"))) return;
            var npm = new ProcessStartInfo("npm") { WorkingDirectory = server, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { "ci", "--no-audit", "--no-fund", "--loglevel=error" }) npm.ArgumentList.Add(arg);
            using var process = Process.Start(npm)!;
            string output = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"npm ci failed: {output}");
        }
        finally
        {
            installing.ReleaseMutex();
        }
    }

    public static string RepositoryFolder()
    {
        // Climbs from the test binaries towards the root until a folder holds server/idp/cli.js;
        // past the root dir is null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "server", "idp", "cli.js"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no server/ folder above the tests");
    }

    public void Dispose()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}

/// <summary>
/// xUnit creates one provider for the test classes that name this collection and disposes it after
/// their last test.
/// </summary>
[CollectionDefinition(Name)]
public sealed class IdentityProviderCollection : ICollectionFixture<DevelopmentIdentityProvider>
{
    public const string Name = "development identity provider";
}
