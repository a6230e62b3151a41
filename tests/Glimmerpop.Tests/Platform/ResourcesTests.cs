/*
 * Checks how the game finds its assets folder and what it reads from there by name. The
 * constructor builds a small assets folder inside a temporary one and points Resources at it;
 * Dispose undoes this. LogRecorder shows whether a name was only missing, which gives a warning,
 * or refused, which gives an error. The last test calls AssetsFolder.Find directly on folder trees
 * of its own.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public sealed class ResourcesTests : IDisposable
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    readonly TempFolder _folder = new();
    readonly LogRecorder _log = new();
    readonly string _assets;

    public ResourcesTests()
    {
        _assets = Path.Combine(_folder.Path, "game", "assets");
        Directory.CreateDirectory(Path.Combine(_assets, "Levels"));
        Directory.CreateDirectory(Path.Combine(_assets, "Localization"));
        File.WriteAllText(Path.Combine(_assets, "Levels", "12.txt"), "MODE 0\n");
        File.WriteAllText(Path.Combine(_assets, "Localization", "en.tsv"), "");
        File.WriteAllText(Path.Combine(_assets, "Localization", "de.tsv"), "");
        File.WriteAllText(Path.Combine(_assets, "Localization", "notes.txt"), "");
        // Lies beside the assets folder, so "../secret" names a file that exists, and a null
        // result is not just a missing file.
        File.WriteAllText(Path.Combine(_folder.Path, "game", "secret.txt"), "keep out");
        Resources.AssetsFolder = _assets;
    }

    public void Dispose()
    {
        // Resources lets go of the folder before it is deleted below.
        Resources.Reset();
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_text_resource_is_read_by_name_and_a_missing_one_is_null_with_a_log_line()
    {
        // The name carries no extension; ".txt" is added when the file is read.
        Assert.Equal("MODE 0\n", Resources.LoadText("Levels/12"));
        Assert.True(Resources.HasText("Levels/12"));

        Assert.Null(Resources.LoadText("Levels/99"));
        Assert.False(Resources.HasText("Levels/99"));
        Assert.Contains(_log.Warnings, line => line.Contains("Levels/99"));
    }

    /// <summary>
    /// The form of the name decides, not where it leads: "./Levels/12" and "Levels//12" would reach
    /// a real file and are refused all the same. Backslashes count as separators, and rooted, blank
    /// and NUL-holding names are turned down too.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("Levels\\..\\..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("\\server\\share")]
    [InlineData("C:/Windows/win")]
    [InlineData("./Levels/12")]
    [InlineData("Levels//12")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("Levels/12\0")]
    public void Names_that_could_leave_the_assets_folder_are_refused(string name)
    {
        Assert.Null(Resources.LoadText(name));
        Assert.Contains(_log.Errors, line => line.Contains("refused"));
    }

    [Fact]
    public void Names_in_a_folder_are_listed_by_extension()
    {
        // Names come back sorted and without their extension, and notes.txt is left out.
        Assert.Equal(["de", "en"], Resources.ListNames("Localization", ".tsv"));
        Assert.Empty(Resources.ListNames("Nothing", ".tsv"));
        // The folder above does hold secret.txt, so the empty list shows that ".." is not
        // followed. No exception is thrown here or for a missing folder.
        Assert.Empty(Resources.ListNames("..", ".txt"));
    }

    [Fact]
    public void Pictures_and_sounds_exist_once_registered()
    {
        Assert.False(Resources.HasPicture("piece_0"));
        Resources.RegisterPicture("piece_0");
        Resources.RegisterSound("swap");
        Assert.True(Resources.HasPicture("piece_0"));
        // Names must match in full; a registered piece_0 does not stand for its variants. Pictures
        // and sounds are kept apart, as the last check shows.
        Assert.False(Resources.HasPicture("piece_0_striped_h"));
        Assert.True(Resources.HasSound("swap"));
        Assert.False(Resources.HasSound("piece_0"));
    }

    [Fact]
    public void The_build_puts_the_games_assets_next_to_the_program()
    {
        var nextToTests = Path.Combine(AppContext.BaseDirectory, "assets");
        Assert.True(File.Exists(Path.Combine(nextToTests, "Levels", "1.txt")));
        Assert.True(File.Exists(Path.Combine(nextToTests, "Localization", "en.tsv")));

        // Drops the folder set in the constructor, so the next read of AssetsFolder has to search
        // for it.
        Resources.Reset();
        Assert.Equal(Path.GetFullPath(nextToTests), Resources.AssetsFolder);
    }

    // Where the assets folder is looked for, first match wins.
    [Theory]
    [InlineData("variable", "variable")]
    [InlineData("variable-missing, next-to-program", "next-to-program")]
    [InlineData("next-to-program, source-tree", "next-to-program")]
    [InlineData("source-tree", "source-tree")]
    [InlineData("program-in-source-tree", "program-in-source-tree")]
    [InlineData("stray-assets-folder", "none")]
    [InlineData("", "none")]
    public void The_assets_folder_is_found_in_order(string present, string expected)
    {
        var root = Path.Combine(_folder.Path, "search");
        var variable = Path.Combine(root, "from-variable");
        var program = Path.Combine(root, "bin", "program");
        // Two levels below checkout, so the search has to climb to find checkout/assets.
        var working = Path.Combine(root, "checkout", "src", "deep");
        var programTree = Path.Combine(root, "tree", "bin", "Debug");
        foreach (var folder in new[] { program, working, programTree }) Directory.CreateDirectory(folder);

        // An empty string gives no parts at all, so that case runs with bare folders and must find
        // nothing.
        var parts = present.Split(", ", StringSplitOptions.RemoveEmptyEntries);
        string? variableValue = null;
        var programFolder = program;
        foreach (var part in parts)
        {
            switch (part)
            {
                case "variable": Directory.CreateDirectory(variable); variableValue = variable; break;
                // Names a folder that is never made; the search must move on to the one next to
                // the program.
                case "variable-missing": variableValue = Path.Combine(root, "gone"); break;
                case "next-to-program": Directory.CreateDirectory(Path.Combine(program, "assets")); break;
                case "source-tree": Directory.CreateDirectory(Path.Combine(root, "checkout", "assets", "Localization")); break;
                // The program starts two levels below tree here, so the climb must also be made
                // from the program's folder and not just from the working one.
                case "program-in-source-tree":
                    Directory.CreateDirectory(Path.Combine(root, "tree", "assets", "Localization"));
                    programFolder = programTree;
                    break;
                // On the way up from the working folder, but without Localization inside, so it
                // must not be taken for the game's assets.
                case "stray-assets-folder": Directory.CreateDirectory(Path.Combine(root, "checkout", "src", "assets")); break;
            }
        }

        // The variable is handed in as a lookup function, so the test need not change the
        // environment of the whole process.
        var found = AssetsFolder.Find(name => name == AssetsFolder.EnvironmentVariable ? variableValue : null, programFolder, working);

        var expectedPath = expected switch
        {
            "variable" => variable,
            "next-to-program" => Path.Combine(program, "assets"),
            "source-tree" => Path.Combine(root, "checkout", "assets"),
            "program-in-source-tree" => Path.Combine(root, "tree", "assets"),
            _ => null,
        };
        // Above the temporary folder nothing may hold assets/Localization; if a machine has one, say so.
        if (expectedPath is null && found is not null) Assert.DoesNotContain(root, found);
        else Assert.Equal(expectedPath, found);
        // A variable that points nowhere is passed over, but the warning must name it.
        if (present.StartsWith("variable-missing")) Assert.Contains(_log.Warnings, line => line.Contains(AssetsFolder.EnvironmentVariable));
    }
}
