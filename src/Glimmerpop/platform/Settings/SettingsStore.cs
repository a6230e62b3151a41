namespace Glimmerpop.Platform;

/// <summary>
/// The player's persistent key/value store: 32-bit ints, 32-bit floats and strings under string keys.
/// Writes live in memory until <see cref="Save"/> replaces the file on disk in one atomic step, so a
/// crash or power cut at any moment leaves either the previous save or the new one.
/// <para>
/// A key holds one value of one type. Reading a missing key gives the reader's default, and so does
/// reading a key as another type than it was written with (an int read as a string, say): game code
/// never sees a value it did not ask for. Writing a key as a new type replaces the old value.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, SettingsValue> _values = new(StringComparer.Ordinal);
    readonly ISettingsFileSteps _files;

    /// <summary>A store that lives in memory only; <see cref="Save"/> does nothing. The default for tests and tools.</summary>
    public SettingsStore()
    {
        _files = DiskFileSteps.Instance;
    }

    /// <summary>A store kept in <paramref name="filePath"/>; loads it now when it exists.</summary>
    public SettingsStore(string filePath) : this(filePath, DiskFileSteps.Instance) { }

    internal SettingsStore(string filePath, ISettingsFileSteps files)
    {
        FilePath = Path.GetFullPath(filePath);
        _files = files;
        Load();
    }

    /// <summary>The file this store is saved to; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Where a save writes before it renames over <see cref="FilePath"/>: same folder, so the rename is atomic.</summary>
    string TempPath => FilePath + ".tmp";

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingsValueKind.Int, out var value) ? value.Int : defaultValue;

    /// <summary>
    /// Reads an int the game can only show and play between <paramref name="min"/> and
    /// <paramref name="max"/>: a stored value outside (an edited file, a bug of an older version)
    /// reads as the nearest bound, and the log says so once per key and value. The stored value
    /// itself is left alone: a bound that is wrong for a moment must not cost the player anything.
    /// </summary>
    public int GetIntInRange(string key, int defaultValue, int min, int max)
    {
        int value = GetInt(key, defaultValue);
        int clamped = Math.Clamp(value, min, Math.Max(min, max));
        if (clamped != value && _clampsLogged.Add((key, value)))
            Log.Warning($"Settings: \"{key}\" holds {value}, outside {min} to {Math.Max(min, max)}; read as {clamped}");
        return clamped;
    }

    readonly HashSet<(string, int)> _clampsLogged = [];

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingsValueKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingsValueKind.String, out var value) ? value.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingsValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, SettingsValue.Of(value));

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            Log.Error($"Settings: refused to write null as the string \"{key}\"");
            return;
        }
        Set(key, SettingsValue.Of(value));
    }

    /// <summary>Whether the key holds a value of any type.</summary>
    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null) _values.Remove(key);
    }

    public void DeleteAll() => _values.Clear();

    /// <summary>All keys, in no particular order (for diagnostics and tests).</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>How many times <see cref="Save"/> was called (tests check that an operation saves).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Why the last save failed, or null when it succeeded (or none was tried).</summary>
    public SettingsSaveFailure? LastSaveFailure { get; private set; }

    /// <summary>Raised after every save that failed, with why: the game tells the player.</summary>
    public event Action<SettingsSaveFailure>? SaveFailed;

    /// <summary>
    /// Makes every write so far durable. Returns false, with the reason in the log and in
    /// <see cref="SaveFailed"/>, when the file cannot be written; the values stay in memory and
    /// the previous file stays as it was, so the next save tries again with everything.
    /// </summary>
    public bool Save()
    {
        SaveCount++;
        if (_deferred > 0)
        {
            _savePending = true;
            return true; // the scope's one save says how it went, through SaveFailed
        }
        return SaveNow();
    }

    int _deferred;
    bool _savePending;
    MainThreadQueue? _scopeInBackground;
    readonly List<Action> _afterScope = [];

    /// <summary>
    /// Holds back every <see cref="Save"/> until the returned scope ends, then saves once if any
    /// was asked for. Steps that belong together (all that a level's end changes) so reach the
    /// file at once: a crash leaves the state before them or after them, never one in between.
    /// Scopes nest; the outermost one saves.
    /// </summary>
    public SaveScope DeferSaves() => DeferSaves(inBackground: null);

    /// <summary>
    /// As <see cref="DeferSaves()"/>, but when this is the outermost scope its one save is written
    /// by <see cref="SaveInBackground"/>: the frame that ends the scope does not wait for the disk.
    /// </summary>
    public SaveScope DeferSavesToBackground(MainThreadQueue mainThread) => DeferSaves(inBackground: mainThread);

    SaveScope DeferSaves(MainThreadQueue? inBackground)
    {
        if (_deferred++ == 0) _scopeInBackground = inBackground;
        return new SaveScope(this);
    }

    /// <summary>The end of a <see cref="DeferSaves()"/> scope.</summary>
    public sealed class SaveScope : IDisposable
    {
        SettingsStore? _store;

        internal SaveScope(SettingsStore store) => _store = store;

        public void Dispose()
        {
            if (_store is not { } store) return;
            _store = null;
            if (--store._deferred > 0) return;
            var background = store._scopeInBackground;
            store._scopeInBackground = null;
            if (store._savePending)
            {
                store._savePending = false;
                if (background is null) store.SaveNow();
                else store.QueueBackgroundSave(background);
            }
            store.ReleaseAfterScope();
        }
    }

    // ---- Saves written by another thread ----------------------------------------------------------
    //
    // Every save asked for gets the next generation number. A save in the background writes a copy
    // of the values taken when it was asked for; a later save of either kind makes an older one
    // that has not reached the disk yet pointless, and the file lock with the generation written
    // keeps an older copy from ever replacing a newer file.

    readonly object _fileLock = new();
    long _generation;         // main thread: the last save asked for
    long _writtenGeneration;  // under _fileLock: the newest save tried on disk
    long _finishedGeneration; // under _writerLock: every save up to it has been written, or has failed
    readonly object _writerLock = new();
    Snapshot? _queued;        // under _writerLock: the next background save, newest values only
    bool _writerRunning;      // under _writerLock
    readonly List<(long generation, Action action)> _waiting = []; // under _writerLock

    sealed record Snapshot(long Generation, KeyValuePair<string, SettingsValue>[] Values, MainThreadQueue MainThread);

    /// <summary>
    /// Asks for a save that another thread writes: the values as they are now reach the file a
    /// moment later, in order with every other save. A failure is reported on
    /// <paramref name="mainThread"/> as <see cref="SaveFailed"/>, as a failed <see cref="Save"/> is.
    /// Inside a <see cref="DeferSaves()"/> scope it waits for the scope's save like any other.
    /// </summary>
    public void SaveInBackground(MainThreadQueue mainThread)
    {
        SaveCount++;
        if (_deferred > 0) _savePending = true;
        else QueueBackgroundSave(mainThread);
    }

    void QueueBackgroundSave(MainThreadQueue mainThread)
    {
        if (FilePath is null) return;
        var snapshot = new Snapshot(++_generation, [.. _values], mainThread);
        lock (_writerLock)
        {
            _queued = snapshot;
            if (_writerRunning) return;
            _writerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteQueued(), this, preferLocal: false);
    }

    /// <summary>
    /// Runs <paramref name="action"/> once every save asked for so far has been written (or has
    /// failed): at once when none is under way, after the scope's save inside a
    /// <see cref="DeferSaves()"/> scope, otherwise on the thread that writes the last background
    /// save. A request that carries what the store holds is sent through this, so that it never
    /// reaches the other side before the store has it on disk.
    /// </summary>
    public void WhenSaved(Action action)
    {
        if (_deferred > 0)
        {
            _afterScope.Add(action);
            return;
        }
        long target = _generation;
        lock (_writerLock)
        {
            if (_finishedGeneration < target)
            {
                _waiting.Add((target, action));
                return;
            }
        }
        action();
    }

    /// <summary>Waits until every background save asked for so far is on disk (the game's end); outside a scope only.</summary>
    public void FinishBackgroundSaves()
    {
        if (_deferred > 0) throw new InvalidOperationException("a save scope is still open: its own save would never come");
        var done = new ManualResetEventSlim();
        WhenSaved(done.Set);
        done.Wait();
    }

    void ReleaseAfterScope()
    {
        if (_afterScope.Count == 0) return;
        var actions = _afterScope.ToArray();
        _afterScope.Clear();
        foreach (var action in actions) WhenSaved(action);
    }

    void WriteQueued()
    {
        while (true)
        {
            Snapshot job;
            lock (_writerLock)
            {
                if (_queued is null)
                {
                    _writerRunning = false;
                    return;
                }
                job = _queued;
                _queued = null;
            }
            var failure = WriteFile(job.Generation, job.Values);
            if (failure is not null) job.MainThread.Post(() => ReportFailure(failure));
            else if (LastSaveFailure is not null) job.MainThread.Post(ClearFailure);
            Finished(job.Generation);
        }
    }

    // Under _writerLock; the actions run outside it.
    void RunWaiting(long upTo)
    {
        List<Action>? due = null;
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            if (_waiting[i].generation > upTo) continue;
            (due ??= []).Insert(0, _waiting[i].action);
            _waiting.RemoveAt(i);
        }
        if (due is null) return;
        Monitor.Exit(_writerLock);
        try
        {
            foreach (var action in due)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Error($"Settings: a step waiting for a save failed: {e}");
                }
            }
        }
        finally
        {
            Monitor.Enter(_writerLock);
        }
    }

    bool SaveNow()
    {
        if (FilePath is null) return true;
        long generation = ++_generation;
        var failure = WriteFile(generation, _values);
        // A background save this one made pointless may have callers waiting for it.
        Finished(generation);
        if (failure is not null)
        {
            ReportFailure(failure);
            return false;
        }
        ClearFailure();
        return true;
    }

    void ClearFailure()
    {
        if (LastSaveFailure is not null) Log.Warning($"Settings: '{FilePath}' is saved again");
        LastSaveFailure = null;
    }

    /// <summary>Save <paramref name="generation"/> is written (or failed): whoever waits for it or an older one goes on.</summary>
    void Finished(long generation)
    {
        lock (_writerLock)
        {
            if (generation > _finishedGeneration) _finishedGeneration = generation;
            RunWaiting(_finishedGeneration);
        }
    }

    /// <summary>Writes the values of save <paramref name="generation"/> unless a newer save already reached the file.</summary>
    SettingsSaveFailure? WriteFile(long generation, IEnumerable<KeyValuePair<string, SettingsValue>> values)
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        lock (_fileLock)
        {
            if (generation <= _writtenGeneration) return null;
            Volatile.Write(ref _writtenGeneration, generation);
            try
            {
                Directory.CreateDirectory(folder);
                _files.WriteFile(TempPath, SettingsFile.Write(values));
                _files.FlushFile(TempPath);
                _files.Rename(TempPath, FilePath!);
                _files.FlushFolder(folder);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings: could not save '{FilePath}': {e.Message}");
                return SettingsSaveFailure.From(e, folder, TempPath, FilePath!);
            }
        }
    }

    void ReportFailure(SettingsSaveFailure failure)
    {
        LastSaveFailure = failure;
        SaveFailed?.Invoke(failure);
    }

    bool TryGet(string key, SettingsValueKind kind, out SettingsValue value) =>
        _values.TryGetValue(key ?? "", out value) && value.Kind == kind;

    void Set(string key, SettingsValue value)
    {
        if (key is null)
        {
            Log.Error("Settings: refused a write without a key");
            return;
        }
        _values[key] = value;
    }

    /// <summary>
    /// What was wrong with the file when the store was opened, or null when it was read whole (or
    /// there was none). The game tells the player once; the details are in the log.
    /// </summary>
    public SettingsDamage? Damage { get; private set; }

    void Load()
    {
        // A temporary file is only ever complete once it has been renamed; one left behind is a save
        // that was cut short, and the file it was meant to replace is still the good one.
        switch (RegularFile.TryRead(FilePath!, out var bytes, out var problem))
        {
            case RegularFileState.Missing:
                return;
            case RegularFileState.NotAFile:
            case RegularFileState.Unreadable:
                SetAside(problem, keepValues: false);
                return;
        }

        var content = SettingsFile.Read(bytes);
        if (content.IsUnusable)
        {
            SetAside($"it is damaged ({content.Problems[0]})", keepValues: false);
            return;
        }
        foreach (var (key, value) in content.Values) _values[key] = value;
        if (!content.IsWhole) SetAside($"part of it is damaged ({string.Join("; ", content.Problems)})", keepValues: true);
    }

    /// <summary>
    /// Keeps a bad file for whoever wants to look at it. When nothing in it could be used it is
    /// moved out of the way and the store starts from defaults; when most of it could, the values
    /// read stay and a copy of the original is kept, since the next save replaces the file.
    /// </summary>
    void SetAside(string reason, bool keepValues)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff");
        var aside = $"{FilePath}.broken-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{FilePath}.broken-{stamp}-{n}";
        string outcome = keepValues ? "every value that could be read is kept" : "starting from defaults";
        try
        {
            if (keepValues) File.Copy(FilePath!, aside);
            else if (Directory.Exists(FilePath)) Directory.Move(FilePath!, aside);
            else File.Move(FilePath!, aside);
            Log.Warning($"Settings: '{FilePath}' was {(keepValues ? "copied" : "set")} aside as '{Path.GetFileName(aside)}' because {reason}; {outcome}");
            Damage = new SettingsDamage(reason, aside, keepValues);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: '{FilePath}' is unusable because {reason} and could not be set aside ({e.Message}); {outcome}");
            Damage = new SettingsDamage(reason, null, keepValues);
        }
    }
}

/// <summary>
/// A settings file found damaged when the store was opened: why, where the original was kept
/// (null when it could not be), and whether the values that could be read were kept.
/// </summary>
public sealed record SettingsDamage(string Reason, string? KeptAs, bool ValuesKept);

/// <summary>What kind of trouble stopped a save.</summary>
public enum SettingsSaveProblem { NoPermission, ReadOnlyDisk, DiskFull, InTheWay, Other }

/// <summary>
/// Why a save failed, in terms a player can act on: <see cref="Path"/> is the folder that cannot
/// be written, or the thing in the way; <see cref="Message"/> is the system's own words.
/// </summary>
public sealed record SettingsSaveFailure(SettingsSaveProblem Problem, string Path, string Message)
{
    // The system's numbers for a full disk or quota (Linux and macOS errno, Windows HRESULT).
    const int ENOSPC = 28, EDQUOT_LINUX = 122, EDQUOT_MAC = 69, EROFS = 30;
    const int ERROR_HANDLE_DISK_FULL = unchecked((int)0x80070027), ERROR_DISK_FULL = unchecked((int)0x80070070);

    internal static SettingsSaveFailure From(Exception e, string folder, string tempPath, string filePath)
    {
        // A folder where the store keeps a file makes the system speak of permissions; say what it is.
        foreach (var path in new[] { tempPath, filePath })
            if (Directory.Exists(path)) return new(SettingsSaveProblem.InTheWay, path, e.Message);
        if (File.Exists(folder)) return new(SettingsSaveProblem.InTheWay, folder, e.Message);

        var problem = e switch
        {
            UnauthorizedAccessException => SettingsSaveProblem.NoPermission,
            IOException { HResult: ENOSPC or EDQUOT_LINUX or ERROR_HANDLE_DISK_FULL or ERROR_DISK_FULL } => SettingsSaveProblem.DiskFull,
            IOException { HResult: EDQUOT_MAC } when OperatingSystem.IsMacOS() => SettingsSaveProblem.DiskFull,
            IOException { HResult: EROFS } when !OperatingSystem.IsWindows() => SettingsSaveProblem.ReadOnlyDisk,
            _ => SettingsSaveProblem.Other,
        };
        return new(problem, folder, e.Message);
    }
}
