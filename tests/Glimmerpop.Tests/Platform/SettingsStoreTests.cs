/*
 * Checks that a settings store keeps typed values, writes them to a file on request, and survives
 * failed, interrupted and background saves. The usual path is to fill one store, save it, and read
 * the same path through a second store, so that what is asserted comes from disk and not from
 * memory. Failures are produced by handing the store a replacement for its file steps:
 * CrashingFileSteps throws at a chosen step, and HeldDisk blocks a write until the test lets it
 * go. Background tests also depend on call order: wait for the write to begin, release it, finish
 * the saves, then drain the main thread queue if a failure has to be told.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    /// <summary>
    /// Holds the files a test writes; Dispose removes it, so no test finds settings left by
    /// another.
    /// </summary>
    readonly TempFolder _folder = new();
    /// <summary>
    /// Collects logged errors, which lets a test check that a swallowed write failure was still
    /// reported.
    /// </summary>
    readonly LogRecorder _log = new();

    /// <summary>
    /// The name must match the one Settings.OpenIn uses inside a folder, because the facade test
    /// reads its file back through this path.
    /// </summary>
    string SettingsPath => _folder.File("settings.json");

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards. Settings is
    /// static and would otherwise carry a test's folder into the next one, so it is put back to
    /// memory here.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
        Settings.ResetToMemory();
    }

    [Fact]
    public void Values_keep_their_type_and_missing_keys_read_as_the_callers_default()
    {
        var store = new SettingsStore();
        store.SetInt("lives", 5);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Pip");

        Assert.Equal(5, store.GetInt("lives", -1));
        Assert.Equal(0.25f, store.GetFloat("volume", -1f));
        Assert.Equal("Pip", store.GetString("name", "?"));

        // Each type is asked for with a default of its own, so a hit on a missing key cannot pass
        // unnoticed; without a default GetInt gives 0.
        Assert.Equal(-1, store.GetInt("missing", -1));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(7.5f, store.GetFloat("missing", 7.5f));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void A_key_read_as_another_type_than_it_holds_gives_the_default()
    {
        // Nothing is converted on reading: the text "12" is not parsed, the int 12 is not widened
        // to a float, and 12f is not cut to an int although it is whole.
        var store = new SettingsStore();
        store.SetInt("n", 12);
        store.SetString("s", "12");
        store.SetFloat("f", 12f);

        Assert.Equal("none", store.GetString("n", "none"));
        Assert.Equal(-1f, store.GetFloat("n", -1f));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1, store.GetInt("f", -1));

        // Writing another type replaces the value, it does not sit beside it.
        store.SetString("n", "now text");
        Assert.Equal(-1, store.GetInt("n", -1));
        Assert.Equal("now text", store.GetString("n"));
    }

    [Fact]
    public void Delete_key_and_delete_all()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.DeleteKey("a");
        // Deleting an absent key must neither throw nor disturb the others, which the check on "b"
        // shows.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.True(store.Save());
        // The emptied state has to reach the file as well, so a new store on the same path must
        // find no keys.
        Assert.Empty(new SettingsStore(SettingsPath).Keys);
    }

    /// <summary>
    /// Values that a careless text format would lose: 1/3 needs nine digits, NaN and the infinities
    /// have no JSON number form, and 16777217 is 2^24 + 1, which a float already rounds to
    /// 16777216.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, -0f, 1f / 3f, float.MaxValue, float.MinValue, float.Epsilon, 16777217f, float.NaN,
        float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_comes_back_from_the_file_bit_for_bit(float value)
    {
        var store = new SettingsStore(SettingsPath);
        store.SetFloat("f", value);
        store.Save();

        // The default 123f is none of the tested values, so a key that failed to load shows up as
        // a mismatch.
        var loaded = new SettingsStore(SettingsPath).GetFloat("f", 123f);
        // Bits are compared because 0f and -0f count as equal floats, which would hide a lost
        // sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(loaded));
    }

    [Theory]
    [InlineData("Grüße aus Köln 🍬")]
    [InlineData("日本語のテキスト")]
    [InlineData("quote \" backslash \\ newline \n tab \t nul \0 end")]
    [InlineData("")]
    public void Unicode_and_awkward_strings_survive_a_save_in_values_and_keys(string text)
    {
        var store = new SettingsStore(SettingsPath);
        // The text goes into the key too, since names and values both need escaping in the file.
        store.SetString("key " + text, text);
        store.SetString("plain", text);
        store.Save();

        var loaded = new SettingsStore(SettingsPath);
        Assert.Equal(text, loaded.GetString("key " + text, "missing"));
        Assert.Equal(text, loaded.GetString("plain", "missing"));
    }

    [Fact]
    public void Ints_at_their_limits_survive_a_save()
    {
        var store = new SettingsStore(SettingsPath);
        // Both limits need exact integer storage: passed through a float, int.MaxValue
        // (2147483647) would come back as 2147483648.
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.Save();
        var loaded = new SettingsStore(SettingsPath);
        Assert.Equal(int.MinValue, loaded.GetInt("min", 0));
        Assert.Equal(int.MaxValue, loaded.GetInt("max", 0));
    }

    [Fact]
    public void Writes_reach_the_file_only_at_save()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("gems", 10);
        Assert.False(File.Exists(SettingsPath));
        store.Save();
        store.SetInt("gems", 20);
        // A second store sees what is on disk, 10, while the 20 exists just in the first store's
        // memory.
        Assert.Equal(10, new SettingsStore(SettingsPath).GetInt("gems"));
    }

    [Fact]
    public void A_store_in_memory_never_touches_the_disk()
    {
        var before = Directory.GetFiles(_folder.Path);
        var store = new SettingsStore();
        store.SetInt("x", 1);
        // Saving without a path counts as success, so callers need not ask which kind of store
        // they hold. The null FilePath tells the two apart.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
        Assert.Equal(before, Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void The_facade_serves_the_store_it_is_pointed_at()
    {
        Settings.OpenIn(_folder.Path);
        Settings.SetInt("Cloud.Last", 4);
        Settings.Save();
        // Reading through a separate store proves the facade wrote to the folder it was given, not
        // merely that it remembers the value.
        Assert.Equal(4, new SettingsStore(SettingsPath).GetInt("Cloud.Last"));

        Settings.ResetToMemory();
        // Back in memory the facade starts empty; the value from the folder must not leak through.
        Assert.Equal(-1, Settings.GetInt("Cloud.Last", -1));
    }

    [Fact]
    public void A_save_that_cannot_write_reports_false_and_keeps_the_old_file()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("a", 1);
        store.Save();

        // Steps count from 0, so step 2 is the rename: the new content is already in the temporary
        // file, but settings.json has not been replaced.
        var failing = new SettingsStore(SettingsPath, new CrashingFileSteps(crashAtStep: 2, new IOException("disk full")));
        failing.SetInt("a", 2);

        Assert.False(failing.Save());
        // Save turns the exception into false, so the log is where its message has to turn up.
        Assert.Contains(_log.Errors, line => line.Contains("disk full"));
        Assert.Equal(1, new SettingsStore(SettingsPath).GetInt("a"));
        Assert.Equal(2, failing.GetInt("a")); // nothing lost in memory: a later save can still succeed
    }

    /// <summary>
    /// Each case sets up a real obstacle, then removes it. The last argument picks the obstacle and
    /// is also the ending expected of the reported path; it is left empty for the full disk, where
    /// the path is not checked.
    /// </summary>
    [Theory]
    [InlineData("a folder named like the temporary file", SettingsSaveProblem.InTheWay, "settings.json.tmp")]
    [InlineData("a full disk", SettingsSaveProblem.DiskFull, "")]
    [InlineData("a file where the data folder should be", SettingsSaveProblem.InTheWay, "data")]
    public void A_failed_save_says_why_and_the_next_one_tries_again(string trouble, SettingsSaveProblem expected, string inTheWay)
    {
        string folder = _folder.File("data");
        string path = Path.Combine(folder, "settings.json");
        Directory.CreateDirectory(folder);
        var store = new SettingsStore(path);
        var told = new List<SettingsSaveFailure>();
        // Collects what the event hands out, so that the test can demand exactly one report per
        // failed save.
        store.SaveFailed += told.Add;
        switch (expected, inTheWay)
        {
            case (SettingsSaveProblem.InTheWay, "settings.json.tmp"):
                // The save writes to the .tmp name first, and a folder of that name cannot be
                // opened as a file.
                Directory.CreateDirectory(path + ".tmp");
                break;
            case (SettingsSaveProblem.DiskFull, _):
                // Without this device the case ends here and passes without having tested
                // anything.
                if (!File.Exists("/dev/full")) return; // Linux only
                File.CreateSymbolicLink(path + ".tmp", "/dev/full"); // refuses every write as a full disk does
                break;
            default:
                // Delete works because nothing was saved yet and the folder is empty. A file then
                // takes its name, so no settings.json can be created below it.
                Directory.Delete(folder);
                File.WriteAllText(folder, "not a folder");
                break;
        }
        store.SetInt("gems", 5);

        Assert.False(store.Save(), trouble);

        var failure = Assert.Single(told);
        Assert.Equal(expected, failure.Problem);
        // The event and the property share one object, so late readers see what the listeners were
        // told.
        Assert.Same(failure, store.LastSaveFailure);
        if (inTheWay.Length > 0) Assert.EndsWith(inTheWay, failure.Path);

        // Cleared up, the next save writes what the failed one could not.
        if (File.Exists(folder)) File.Delete(folder);
        // The obstacle may be a folder, a file or a link, and a folder needs its own delete call.
        // LinkTarget also finds a link for which File.Exists says no.
        if (Directory.Exists(path + ".tmp")) Directory.Delete(path + ".tmp");
        else if (File.Exists(path + ".tmp") || new FileInfo(path + ".tmp").LinkTarget is not null) File.Delete(path + ".tmp");
        // In the case with a file in place of the folder, the data folder is gone by now, so this
        // save must create it too.
        Assert.True(store.Save());
        // A success clears the stored failure; otherwise it would go on reporting a trouble that
        // has passed.
        Assert.Null(store.LastSaveFailure);
        Assert.Equal(5, new SettingsStore(path).GetInt("gems"));
    }

    // Troubles the tests cannot make for real (they run as root, where permissions do not bite).
    [Theory]
    [InlineData("denied", SettingsSaveProblem.NoPermission)]
    [InlineData("EROFS", SettingsSaveProblem.ReadOnlyDisk)]
    [InlineData("EDQUOT", SettingsSaveProblem.DiskFull)]
    [InlineData("EIO", SettingsSaveProblem.Other)]
    public void A_failed_save_is_put_in_the_players_terms(string error, SettingsSaveProblem expected)
    {
        if (OperatingSystem.IsWindows()) return; // the numbers are Unix's
        // The second argument of IOException becomes its HResult, where .NET on Unix carries the
        // error number. EDQUOT differs between systems: 69 on macOS, 122 on Linux.
        Exception e = error switch
        {
            "denied" => new UnauthorizedAccessException("Access to the path is denied."),
            "EROFS" => new IOException("Read-only file system", 30),
            "EDQUOT" => new IOException("Disk quota exceeded", OperatingSystem.IsMacOS() ? 69 : 122),
            _ => new IOException("Input/output error", 5),
        };
        var failure = SettingsSaveFailure.From(e, _folder.Path, SettingsPath + ".tmp", SettingsPath);
        Assert.Equal(expected, failure.Problem);
        // For these errors the folder is named as the culprit, not the temporary or the settings
        // file that were passed along with it.
        Assert.Equal(_folder.Path, failure.Path);
        Assert.Equal(e.Message, failure.Message);
    }

    // A save is four file steps: write the temporary file, flush it, rename it over the settings file,
    // flush the folder. The process is killed at step k (k = 0..3; a killed write leaves half its bytes),
    // or not at all (k = 4). Whatever k, the next start reads exactly the old or exactly the new values.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void A_save_killed_between_any_two_steps_leaves_the_old_or_the_new_file(int killedAtStep, bool newContentExpected)
    {
        var old = new SettingsStore(SettingsPath);
        old.SetInt("gems", 10);
        old.SetString("name", "old");
        old.Save();

        // The old values are on disk before the crash, so both possible outcomes can be told
        // apart: gems is 10 before and 99 after.
        var crashing = new SettingsStore(SettingsPath, new CrashingFileSteps(killedAtStep, new ProcessKilled()));
        crashing.SetInt("gems", 99);
        crashing.SetString("name", new string('n', 5000)); // big enough that half a write is a broken file
        crashing.SetFloat("volume", 0.5f);
        if (killedAtStep < CrashingFileSteps.StepCount) Assert.Throws<ProcessKilled>(() => crashing.Save());
        else crashing.Save();

        var restarted = new SettingsStore(SettingsPath);
        // Half-written bytes stay under the temporary name, so a restart must not come upon a
        // damaged settings file and leave a .broken- file behind.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.broken-*"));
        if (newContentExpected)
        {
            // Kill at step 3 comes after the rename, so the new file is already in place although
            // the folder was not flushed.
            Assert.Equal(99, restarted.GetInt("gems"));
            Assert.Equal(5000, restarted.GetString("name").Length);
            Assert.Equal(0.5f, restarted.GetFloat("volume"));
        }
        else
        {
            Assert.Equal(10, restarted.GetInt("gems"));
            Assert.Equal("old", restarted.GetString("name"));
            // The old file has no volume, so finding one here would mean old and new values were
            // mixed.
            Assert.False(restarted.HasKey("volume"));
        }

        // A leftover temporary file does not get in the way of the next save.
        restarted.SetInt("gems", 7);
        Assert.True(restarted.Save());
        Assert.Equal(7, new SettingsStore(SettingsPath).GetInt("gems"));
    }

    [Fact]
    public void A_background_save_writes_the_values_it_was_asked_for_and_only_the_newest_of_those_waiting()
    {
        var disk = new HeldDisk();
        var store = new SettingsStore(SettingsPath, disk);
        var mainThread = new MainThreadQueue();
        store.SetInt("gems", 1);
        store.SaveInBackground(mainThread);
        // The first save must be inside its write before more are asked for; otherwise it might
        // still be waiting and be replaced by a newer one.
        disk.WaitUntilWriting();

        // While the first is on its way, two more are asked for: the second makes the first of them pointless.
        store.SetInt("gems", 2);
        store.SaveInBackground(mainThread);
        store.SetInt("gems", 3);
        store.SaveInBackground(mainThread);
        store.SetInt("gems", 4); // not asked to be saved
        // Nothing has reached the file while the write is held, so the default 0 comes back.
        Assert.Equal(0, new SettingsStore(SettingsPath).GetInt("gems"));

        disk.Release();
        // Blocks until the running and the waiting save are done, which makes the file and Written
        // ready to check.
        store.FinishBackgroundSaves();
        Assert.Equal(3, new SettingsStore(SettingsPath).GetInt("gems"));
        // Two writes for three requests: 1 was under way and 2 was replaced by 3. The first still
        // carries 1 although gems was 4 when it was released, so the content is fixed when the
        // save is asked for.
        Assert.Equal([1, 3], disk.Written.Select(content => new SettingsStore(WriteTo(content)).GetInt("gems")));
    }

    [Fact]
    public void What_waits_for_the_saves_runs_once_they_are_on_disk_and_after_a_scope_once_it_ended()
    {
        var disk = new HeldDisk();
        var store = new SettingsStore(SettingsPath, disk);
        var mainThread = new MainThreadQueue();
        var ran = new List<string>();

        // With no save pending the action runs at once, within the call.
        store.WhenSaved(() => ran.Add("nothing under way"));
        Assert.Equal(["nothing under way"], ran);

        // Inside this scope Save just notes the wish; leaving the scope starts one background
        // save.
        using (store.DeferSavesToBackground(mainThread))
        {
            store.SetInt("gems", 5);
            store.Save();
            store.WhenSaved(() =>
            {
                // Reads the file at the moment the action runs, which proves the content was there
                // by then. The lock is for an action that may run on another thread than the
                // test's.
                lock (ran) ran.Add($"after the save: {new SettingsStore(SettingsPath).GetInt("gems")} on disk");
            });
            Assert.Single(ran); // the scope's save has not even been asked for
        }
        disk.WaitUntilWriting();
        // The write has begun but is held, so the action must still be waiting.
        lock (ran) Assert.Single(ran);
        disk.Release();
        store.FinishBackgroundSaves();
        // The queue was never drained here, so waiting actions must not depend on that.
        Assert.Equal(["nothing under way", "after the save: 5 on disk"], ran);

        // A save of the usual kind inside a plain scope: whatever waited goes on right after it.
        using (store.DeferSaves())
        {
            store.SetInt("gems", 6);
            store.Save();
            store.WhenSaved(() => ran.Add($"after the scope: {new SettingsStore(SettingsPath).GetInt("gems")} on disk"));
        }
        // A plain scope saves as it closes, so the action has run by this line without
        // FinishBackgroundSaves.
        Assert.Equal("after the scope: 6 on disk", ran[^1]);
    }

    [Fact]
    public void A_failed_background_save_is_told_on_the_main_thread()
    {
        const int ENOSPC = 28;
        // Step 0 fails the very first write, and 28 is the Unix number for a full disk, from which
        // the problem is worked out.
        var store = new SettingsStore(SettingsPath, new CrashingFileSteps(crashAtStep: 0, new IOException("disk full", ENOSPC)));
        var mainThread = new MainThreadQueue();
        var told = new List<SettingsSaveFailure>();
        store.SaveFailed += told.Add;
        store.SetInt("gems", 1);
        store.SaveInBackground(mainThread);
        store.FinishBackgroundSaves();
        // The save has failed by now, but its report sits in the queue: listeners may touch game
        // state and must not be called from the saving thread.
        Assert.Empty(told);

        // Runs the queued report on the calling thread, which plays the main thread here.
        mainThread.Drain();
        Assert.Equal(SettingsSaveProblem.DiskFull, Assert.Single(told).Problem);
        Assert.NotNull(store.LastSaveFailure);
        Assert.Equal(1, store.GetInt("gems"));
    }

    /// <summary>
    /// Puts captured bytes into a file so that a store can parse them; the Guid keeps the several
    /// files of one test apart.
    /// </summary>
    string WriteTo(byte[] content)
    {
        string path = _folder.File($"written-{Guid.NewGuid():N}.json");
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>The real disk, holding the first write back until released; remembers what each write carried.</summary>
    sealed class HeldDisk : ISettingsFileSteps
    {
        /// <summary>
        /// Two one-way signals: _writing tells the test that a write has begun, _released lets it
        /// go on. Neither is reset, so writes after the release pass straight through.
        /// </summary>
        readonly ManualResetEventSlim _writing = new(), _released = new();
        public readonly List<byte[]> Written = [];

        /// <summary>
        /// The 30 second limit turns a save that never starts into a failed test instead of a
        /// hanging one.
        /// </summary>
        public void WaitUntilWriting() => Assert.True(_writing.Wait(TimeSpan.FromSeconds(30)), "no save reached the disk");

        public void Release() => _released.Set();

        /// <summary>
        /// Runs on the saving thread: it signals first, then blocks, and records and writes the
        /// content after the release. Signalling after the wait would deadlock with a test that
        /// releases once WaitUntilWriting returns.
        /// </summary>
        public void WriteFile(string path, byte[] content)
        {
            _writing.Set();
            Assert.True(_released.Wait(TimeSpan.FromSeconds(30)));
            lock (Written) Written.Add(content);
            DiskFileSteps.Instance.WriteFile(path, content);
        }

        public void FlushFile(string path) => DiskFileSteps.Instance.FlushFile(path);
        public void Rename(string from, string to) => DiskFileSteps.Instance.Rename(from, to);
        public void FlushFolder(string folder) => DiskFileSteps.Instance.FlushFolder(folder);
    }

    /// <summary>
    /// Stands for the death of the process, so Save must let it through, unlike the IOException of
    /// a failed write that it turns into false.
    /// </summary>
    sealed class ProcessKilled : Exception;

    /// <summary>The real disk, until step <c>crashAtStep</c> (counted from 0), which throws instead of finishing.</summary>
    sealed class CrashingFileSteps(int crashAtStep, Exception failure) : ISettingsFileSteps
    {
        /// <summary>
        /// One for each of the four file operations below; a crashAtStep of this value is never
        /// reached in a single save.
        /// </summary>
        public const int StepCount = 4;
        /// <summary>
        /// Counts on across saves and is never reset, so the failure strikes once and later saves
        /// on the same instance go through.
        /// </summary>
        int _step;

        /// <summary>
        /// Called before the real work of each operation. At the chosen step it does the partial
        /// work and throws, so the real operation is skipped; at the others it does nothing. With
        /// crashAtStep 2, write and flush pass and the rename throws.
        /// </summary>
        void Step(Action partialWork)
        {
            if (_step++ != crashAtStep) return;
            partialWork();
            throw failure;
        }

        public void WriteFile(string path, byte[] content)
        {
            // Leaves the first half of the bytes, rounded down, as a write cut off midway would.
            Step(() => File.WriteAllBytes(path, content[..(content.Length / 2)]));
            DiskFileSteps.Instance.WriteFile(path, content);
        }

        public void FlushFile(string path)
        {
            Step(() => { });
            DiskFileSteps.Instance.FlushFile(path);
        }

        public void Rename(string from, string to)
        {
            // A rename has no half-done state, so a crash here leaves both names as they were.
            Step(() => { });
            DiskFileSteps.Instance.Rename(from, to);
        }

        public void FlushFolder(string folder)
        {
            Step(() => { });
            DiskFileSteps.Instance.FlushFolder(folder);
        }
    }
}
