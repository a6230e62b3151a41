/*
 * Puts damaged content at the settings path, opens a SettingsStore on it and compares the
 * surviving values, the Damage report and the entry kept as settings.json.broken-*. Two outcomes
 * are told apart: unusable content is moved away and the store starts empty, while a partly
 * damaged file stays in place beside its copy until the next save. Other tests put a folder, a
 * FIFO or a device link at the path and open it under a time limit. The random test feeds the
 * loader bytes made by Damage. Several tests then save and open again, since a saved file must
 * load with no damage reported.
 */
using System.Diagnostics;
using System.Text;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

/// <summary>
/// The store opened on whatever the settings file has become: nothing in it may keep the game
/// from starting, a bad value costs only that value, and the original is always kept aside.
/// </summary>
public sealed class SettingsDamageTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly LogRecorder _log = new();

    string SettingsPath => _folder.File("settings.json");
    /// <summary>
    /// Lists entries of any kind, because a folder or a FIFO can be set aside as well as a file. It
    /// reads the disk at each use, so a later assertion sees the current state.
    /// </summary>
    string[] KeptAside => Directory.GetFileSystemEntries(_folder.Path, "settings.json.broken-*");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the file holds exactly the given text.
    /// </summary>
    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Files that are not settings files at all: set aside whole, the game starts from defaults.</summary>
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "not JSON", Bytes("not json at all") },
        { "empty", [] },
        { "no version", Bytes("{\"ints\":{\"a\":1}}") },
        { "a version that is text", Bytes("{\"version\":\"1\",\"ints\":{\"a\":1}}") },
        { "a version that is an object", Bytes("{\"version\":{\"v\":1},\"ints\":{\"a\":1}}") },
        { "a version from elsewhere", Bytes("{\"version\":2,\"ints\":{\"a\":1}}") },
        { "an array", Bytes("[1,2,3]") },
        { "null", Bytes("null") },
        { "cut before the version", Bytes("{\"vers") },
        { "a Latin-1 byte where the version's name is", [.. Bytes("{\"versi"), 0xF6, .. Bytes("n\":1,\"ints\":{\"a\":1}}")] },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void A_file_that_is_no_settings_file_is_set_aside_whole_and_the_game_starts_from_defaults(string what, byte[] content)
    {
        File.WriteAllBytes(SettingsPath, content);

        var store = new SettingsStore(SettingsPath);

        Assert.Empty(store.Keys);
        // The file was moved, not copied: nothing is left at the original path.
        Assert.False(File.Exists(SettingsPath), what);
        // Compared byte by byte, so the kept file must not have been decoded and written again.
        // Assert.Single also fails if more than one was kept.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(KeptAside)));
        Assert.Contains(_log.Warnings, line => line.Contains("set aside"));
        Assert.NotNull(store.Damage);
        Assert.False(store.Damage.ValuesKept);
        Assert.Equal(Assert.Single(KeptAside), store.Damage.KeptAs);

        // The next save writes a good file next to the kept one.
        store.SetInt("a", 2);
        Assert.True(store.Save());
        var reopened = new SettingsStore(SettingsPath);
        Assert.Equal(2, reopened.GetInt("a"));
        Assert.Null(reopened.Damage);
        // Still a single entry: neither the save nor the clean opening set anything else aside.
        Assert.Single(KeptAside);
    }

    /// <summary>
    /// Files with one bad thing in them, around the good values "keep" (an int), "volume" (a float)
    /// and "name" (a string): the bad value reads as its default, the others are kept.
    /// </summary>
    public static TheoryData<string, byte[], string> PartlyDamagedFiles => new()
    {
        { "an int that is text", Bytes("""{"version":1,"ints":{"keep":7,"Cloud.Last":"five"},"floats":{"volume":0.5},"strings":{"name":"Pip"}}"""), "Cloud.Last" },
        { "an int too big for 32 bits", Bytes("""{"version":1,"ints":{"keep":7,"big":4294967296},"floats":{"volume":0.5},"strings":{"name":"Pip"}}"""), "big" },
        { "a float that is an object", Bytes("""{"version":1,"ints":{"keep":7},"floats":{"volume":0.5,"Music":{"x":1}},"strings":{"name":"Pip"}}"""), "Music" },
        { "a string that is a number", Bytes("""{"version":1,"ints":{"keep":7},"floats":{"volume":0.5},"strings":{"name":"Pip","user_id":12}}"""), "user_id" },
        { "a Latin-1 byte in a text", [.. Bytes("""{"version":1,"ints":{"keep":7},"floats":{"volume":0.5},"strings":{"name":"Pip","nick":"J"""), 0xF6, .. Bytes("""rg"}}""")], "nick" },
        { "a lone surrogate in a text", Bytes("""{"version":1,"ints":{"keep":7},"floats":{"volume":0.5},"strings":{"name":"Pip","nick":"\ud83c!"}}"""), "nick" },
        { "a key given twice as two types", Bytes("""{"version":1,"ints":{"keep":7,"twice":1},"floats":{"volume":0.5},"strings":{"name":"Pip","twice":"x"}}"""), "twice" },
        { "a file cut short inside a number", Bytes("""{"version":1,"ints":{"keep":7},"floats":{"volume":0.5},"strings":{"name":"Pip"},"ints":{"gems":15,00}}"""), "gems" },
        { "garbage after the end", Bytes("""{"version":1,"ints":{"keep":7},"floats":{"volume":0.5},"strings":{"name":"Pip"}} trailing"""), "nothing bad" },
    };

    [Theory]
    [MemberData(nameof(PartlyDamagedFiles))]
    public void A_bad_value_takes_its_default_and_every_other_value_is_kept(string what, byte[] content, string badKey)
    {
        File.WriteAllBytes(SettingsPath, content);

        var store = new SettingsStore(SettingsPath);

        // The fallbacks -1 and "?" differ from the stored values, so a lost value cannot pass for
        // a kept one.
        Assert.Equal(7, store.GetInt("keep", -1));
        Assert.Equal(0.5f, store.GetFloat("volume", -1));
        Assert.Equal("Pip", store.GetString("name", "?"));
        // A bad value leaves no key behind, so the caller's own default applies. A key given as
        // both an int and a string is dropped under both types. In the row with trailing garbage
        // the name is simply one the file does not contain.
        Assert.False(store.HasKey(badKey), what);
        Assert.Equal(content, File.ReadAllBytes(SettingsPath)); // still in place until the next save
        // Copied as soon as the file is opened, because the next save replaces the damaged file
        // with only the values that could be read.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(KeptAside)));
        Assert.NotNull(store.Damage);
        Assert.True(store.Damage.ValuesKept);
        Assert.Contains(_log.Warnings, line => line.Contains("copied aside"));

        Assert.True(store.Save());
        var reopened = new SettingsStore(SettingsPath);
        Assert.Null(reopened.Damage);
        Assert.Equal(7, reopened.GetInt("keep", -1));
    }

    [Fact]
    public void A_file_cut_short_keeps_what_came_before_the_cut_but_not_the_value_it_cut()
    {
        // The store writes the file itself, so the cut falls in its real output format.
        var good = new SettingsStore(SettingsPath);
        good.SetInt("a", 1);
        good.SetInt("gems", 1500);
        good.SetString("z", "later");
        good.Save();
        var text = File.ReadAllText(SettingsPath);
        // The cut leaves 15 of 1500, which is a valid number by itself. The loader must notice
        // that the text ends there and drop "gems", or the player would be left with 15 without
        // any sign of it.
        File.WriteAllText(SettingsPath, text[..(text.IndexOf("1500", StringComparison.Ordinal) + 2)]); // "gems": 15

        var store = new SettingsStore(SettingsPath);

        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.HasKey("gems"));
        // "z" is a string and was written after the ints, so the cut removed it altogether.
        Assert.False(store.HasKey("z"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_set_aside()
    {
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "inside.txt"), "kept");

        var store = OpenWithin(TimeSpan.FromSeconds(30));

        Assert.Empty(store.Keys);
        Assert.Contains("folder", store.Damage!.Reason);
        // The folder was moved with its contents, so nothing inside it is lost.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Assert.Single(KeptAside), "inside.txt")));
        store.SetInt("a", 1);
        // Saving works only because the folder no longer occupies the path.
        Assert.True(store.Save());
    }

    [Fact]
    public void A_fifo_in_place_of_the_file_is_set_aside_without_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows()) return; // no FIFOs among Windows files
        using (var mkfifo = Process.Start("mkfifo", [SettingsPath])) mkfifo.WaitForExit();
        // File.Exists is also true for a FIFO, so this catches a failed mkfifo before it could
        // look like a store that found no file.
        Assert.True(File.Exists(SettingsPath), "mkfifo made no FIFO");

        // A plain open for reading blocks on a FIFO until some process opens it for writing, and
        // no process does so here. Hence the time limit.
        var store = OpenWithin(TimeSpan.FromSeconds(30));

        Assert.Empty(store.Keys);
        Assert.Contains("FIFO", store.Damage!.Reason);
        Assert.Single(KeptAside);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(SettingsPath).GetInt("a"));
    }

    [Fact]
    public void A_device_behind_a_link_is_not_read()
    {
        if (!OperatingSystem.IsLinux()) return;
        File.CreateSymbolicLink(SettingsPath, "/dev/zero"); // reading it would never end

        var store = OpenWithin(TimeSpan.FromSeconds(30));

        // The reason names what the link leads to, so the check follows the link and does not stop
        // at it.
        Assert.Contains("device", store.Damage!.Reason);
        Assert.Empty(store.Keys);
    }

    /// <summary>Opening must not hang; if it does, the test says so instead of hanging too.</summary>
    SettingsStore OpenWithin(TimeSpan limit)
    {
        // Runs on another thread so that this one can stop waiting. After a timeout the task is
        // not cancelled and may stay blocked. If the constructor throws, Wait passes the exception
        // on inside an AggregateException.
        var open = Task.Run(() => new SettingsStore(SettingsPath));
        Assert.True(open.Wait(limit), $"opening the store did not return within {limit.TotalSeconds} s");
        return open.Result;
    }

    /// <summary>
    /// A few thousand random changes to a good file (bits flipped, bytes replaced, put in, taken
    /// out, the file cut): the store always opens, keeps the original aside when anything was off,
    /// and saves a file that reads back whole.
    /// </summary>
    [Fact]
    public void The_loader_survives_random_damage_to_a_good_file()
    {
        // The values cover several kinds of token: ints, a fraction, NaN, text beyond ASCII with
        // quotes and a line break, and a string that holds an array. Random changes then hit many
        // parts of the format.
        var good = new SettingsStore(SettingsPath);
        good.SetInt("Cloud.Highest.Normal", 12);
        good.SetInt("gems", 1500);
        good.SetInt("Cloud.Score.3", 48210);
        good.SetFloat("life_count", 2.6f);
        good.SetFloat("Music", float.NaN);
        good.SetString("user_display_name", "Jörg 🍬 \"quoted\"\n");
        good.SetString("life_marked_time", "1766650000");
        good.SetString("friend_facebook_id", "[\"a\",\"b\"]");
        good.Save();
        byte[] original = File.ReadAllBytes(SettingsPath);

        // The fixed seed gives the same damage on each run, so a failing round can be repeated.
        // The failure message also carries the file's bytes.
        var random = new Random(20261225);
        for (int round = 0; round < 3000; round++)
        {
            // Each round starts again from the good file, so damage does not add up from one round
            // to the next.
            byte[] damaged = Damage(original, random);
            File.WriteAllBytes(SettingsPath, damaged);

            SettingsStore store;
            try
            {
                store = new SettingsStore(SettingsPath);
            }
            catch (Exception e)
            {
                Assert.Fail($"round {round}: opening threw {e.GetType().Name}: {e.Message}\nfile: {Convert.ToBase64String(damaged)}");
                // Assert.Fail throws, but the compiler does not rely on that. Without the return,
                // store would count as unassigned below.
                return;
            }
            // Some changes leave a valid file, such as one digit turned into another. No damage is
            // reported then and there is no copy to compare.
            if (store.Damage is not null) Assert.Equal(damaged, File.ReadAllBytes(store.Damage.KeptAs!));

            // Clears the copies of this round so that thousands of them do not pile up in the
            // folder.
            foreach (var kept in KeptAside) File.Delete(kept);
            if (round % 10 != 0) continue;

            // Every tenth round the store saves and opens again: what it kept reads back whole.
            // Saved through a store that skips the flushes to the disk: a few thousand of them are slow.
            var resaved = new SettingsStore(SettingsPath, UnflushedFileSteps.Instance);
            // Opening the damaged file a second time made a second copy. If the first opening
            // moved the file away, this store starts empty just as the first did, so the key lists
            // still match.
            foreach (var kept in KeptAside) File.Delete(kept);
            Assert.True(resaved.Save(), $"round {round}: the save failed");
            var reopened = new SettingsStore(SettingsPath);
            Assert.Null(reopened.Damage);
            // Compares the keys only, sorted because the order in which a store lists them does
            // not matter here.
            Assert.Equal(store.Keys.Order(StringComparer.Ordinal), reopened.Keys.Order(StringComparer.Ordinal));
        }
    }

    /// <summary>
    /// Writes and renames as the real steps do but leaves out both flushes. Flushing guards against
    /// a crash or power loss; this test reads the file back on the running system, where unflushed
    /// writes are already visible.
    /// </summary>
    sealed class UnflushedFileSteps : ISettingsFileSteps
    {
        public static readonly UnflushedFileSteps Instance = new();
        public void WriteFile(string path, byte[] content) => DiskFileSteps.Instance.WriteFile(path, content);
        public void FlushFile(string path) { }
        public void Rename(string from, string to) => DiskFileSteps.Instance.Rename(from, to);
        public void FlushFolder(string folder) { }
    }

    /// <summary>
    /// Works on a copy, so the caller can pass the same original again.
    /// </summary>
    static byte[] Damage(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        // One to three changes. The loop also stops once the list is empty, because there is no
        // index left to change.
        int changes = 1 + random.Next(3);
        for (int c = 0; c < changes && bytes.Count > 0; c++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                // Flips one of the eight bits. Flipping the second lowest turns "1" (0x31) into
                // "3" (0x33), which is still valid JSON with another value.
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                // May draw the byte that is already there, so a round can leave the file
                // unchanged.
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                case 3: bytes.RemoveAt(at); break;
                // Cuts everything from the chosen position on. Position 0 leaves an empty file,
                // which ends the loop.
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return [.. bytes];
    }
}
