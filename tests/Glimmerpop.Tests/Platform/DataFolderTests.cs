/*
 * Checks how DataFolder chooses and prepares the folder for saved data. Resolve takes the flag,
 * the environment lookup and the home as arguments, so the cases need not touch the real
 * environment. Prepare works on the real disk and records its result in the static Current.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public class DataFolderTests
{
    // Each case: the flag, then "NAME=value" pairs for the environment (";" between), the home, the expected folder.
    [Theory]
    [InlineData("/games/mine", "GLIMMERPOP_DATA_DIR=/env/dir;XDG_DATA_HOME=/xdg", "/home/ann", "/games/mine")]
    [InlineData(null, "GLIMMERPOP_DATA_DIR=/env/dir;XDG_DATA_HOME=/xdg", "/home/ann", "/env/dir")]
    [InlineData("", "GLIMMERPOP_DATA_DIR=/env/dir", "/home/ann", "/env/dir")]
    [InlineData(null, "XDG_DATA_HOME=/xdg", "/home/ann", "/xdg/Glimmerpop")]
    [InlineData(null, "GLIMMERPOP_DATA_DIR=;XDG_DATA_HOME=/xdg", "/home/ann", "/xdg/Glimmerpop")]
    [InlineData(null, "XDG_DATA_HOME=relative/xdg", "/home/ann", "/home/ann/.local/share/Glimmerpop")]
    [InlineData(null, "XDG_DATA_HOME=  ", "/home/ann", "/home/ann/.local/share/Glimmerpop")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/Glimmerpop")]
    [InlineData("/games/a/../b", "", "/home/ann", "/games/b")]
    public void The_first_set_source_wins(string? flag, string environment, string home, string expected)
    {
        // Dropping empty entries lets "" mean no variables at all; otherwise the lookup of kv[1]
        // would fail. "NAME=" still yields a pair with an empty value.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1]);

        var folder = DataFolder.Resolve(flag, name => variables.GetValueOrDefault(name), home);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void A_relative_flag_is_taken_from_the_working_directory()
    {
        var folder = DataFolder.Resolve("saves", _ => null, "/home/ann");

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), folder);
    }

    [Fact]
    public void Without_a_home_the_temporary_folder_is_used()
    {
        var folder = DataFolder.Resolve(null, _ => null, "");

        Assert.Equal(Path.GetFullPath(Path.Combine(Path.GetTempPath(), "Glimmerpop")), folder);
    }

    [Fact]
    public void Prepare_creates_missing_folders_and_refuses_a_file_in_the_way()
    {
        var root = Path.Combine(Path.GetTempPath(), "glimmerpop-datafolder-" + Guid.NewGuid().ToString("N"));
        try
        {
            var nested = Path.Combine(root, "a", "b");
            Assert.True(DataFolder.Prepare(nested, out _));
            Assert.True(Directory.Exists(nested));
            Assert.Equal(nested, DataFolder.Current);

            // Can be written because the first Prepare created the root on its way to the nested
            // folder.
            var file = Path.Combine(root, "taken");
            File.WriteAllText(file, "not a folder");
            Assert.False(DataFolder.Prepare(file, out var error));
            Assert.Contains("is a file", error);
            // A refused folder leaves the earlier choice in place.
            Assert.Equal(nested, DataFolder.Current);

            Assert.False(DataFolder.Prepare(Path.Combine(file, "below"), out var below));
            Assert.Contains("cannot be created", below);
        }
        finally
        {
            // Current is static and would otherwise point other tests at the folder deleted next.
            DataFolder.Reset();
            Directory.Delete(root, recursive: true);
        }
    }
}
