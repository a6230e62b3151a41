using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop.Caching;

/// <summary>
/// Where the pictures and sounds made at the first start are kept so later starts only read them back.
/// Every entry is named by a hash of what made it, so a change to the code or the parameters simply names
/// another file; a damaged or cut-short file fails its length or checksum and is made anew. Files are written
/// to a temporary name and renamed into place, so a reader (or another copy of the game) never sees half a file.
/// </summary>
public sealed class CacheFolder
{
    public const string EnvironmentVariable = "GLIMMERPOP_CACHE_DIR";
    const string FolderName = "Glimmerpop";
    // Bump when the entry layout below changes.
    static readonly byte[] Magic = "GPCACHE1"u8.ToArray();
    const int HeaderLength = 8 + 8 + 8; // magic, payload length, payload checksum
    // Entries of ours (plain files for other libraries end as their format does).
    static readonly string[] EntryEndings = [".bin", ".wav"];
    // An entry of other code or sizes not used for this long is no running game's.
    static readonly TimeSpan UnusedAfter = TimeSpan.FromHours(1);
    // Temporary files older than this were left by a run that died mid-write.
    static readonly TimeSpan AbandonedAfter = TimeSpan.FromHours(1);

    CacheFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>
    /// The identity of this build's code: the module version id changes with every change to the compiled
    /// code (builds are deterministic, so an unchanged build keeps it) - painting or synthesis code that
    /// changed can never be served from an older build's files.
    /// </summary>
    public static string CodeVersion { get; } = typeof(CacheFolder).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>$GLIMMERPOP_CACHE_DIR, else $XDG_CACHE_HOME/Glimmerpop, else ~/.cache/Glimmerpop.</summary>
    public static string DefaultPath()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } chosen) return chosen;
        if (Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, FolderName);
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", FolderName);
    }

    /// <summary>The cache's subfolder for one kind of entry, created if need be; none when it cannot be made (the game then makes everything afresh).</summary>
    public static CacheFolder? Open(string kind, string? root = null)
    {
        root ??= DefaultPath();
        string path = System.IO.Path.Combine(root, kind);
        try
        {
            Directory.CreateDirectory(path);
            return new CacheFolder(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"no cache at '{path}' ({e.Message}); everything is made afresh at each start");
            return null;
        }
    }

    /// <summary>A file name for an entry: readable prefix, then a hash of the code version and every parameter that shapes it.</summary>
    public static string KeyFor(string label, params object[] parameters)
    {
        var text = new StringBuilder(CodeVersion);
        foreach (var p in parameters) text.Append('|').Append(Convert.ToString(p, System.Globalization.CultureInfo.InvariantCulture));
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())), 0, 12);
        var safe = new string(label.Select(c => char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '_').ToArray());
        return $"{safe}-{hash}.bin";
    }

    /// <summary>The entry's payload when the file is whole and of the expected length; none otherwise.</summary>
    public byte[]? TryRead(string key, long expectedLength) =>
        TryRead(key, expectedLength, n => new byte[n], a => a);

    /// <summary>Whether an entry of this payload length is there (its checksum is checked when it is read).</summary>
    public bool Holds(string key, long payloadLength)
    {
        try
        {
            var file = new FileInfo(FileOf(key));
            return file.Exists && file.Length == HeaderLength + payloadLength;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// An entry of 16-bit samples mapped from its file (see <see cref="MappedSamples"/>), once the whole file has
    /// been checked; none when it is missing or damaged.
    /// </summary>
    public MappedSamples? TryMapSamples(string key)
    {
        string file = FileOf(key);
        try
        {
            int length;
            using (var stream = OpenEntry(file, null, out length, out ulong checksum))
            {
                if (stream is null) return null;
                string? fault = length % 2 != 0 ? "its length is wrong" : !Streamed(stream, checksum) ? "its checksum is wrong" : null;
                if (fault is not null)
                {
                    Damaged<byte>(file, fault);
                    return null;
                }
            }
            return length == 0 ? null : MappedSamples.Map(file, HeaderLength, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Damaged<byte>(file, e.Message);
            return null;
        }
    }

    // Checked as it streams past: the payload is not held for the check.
    static bool Streamed(FileStream stream, ulong checksum)
    {
        var hash = new XxHash3();
        var buffer = new byte[64 * 1024];
        for (int read; (read = stream.Read(buffer)) > 0;) hash.Append(buffer.AsSpan(0, read));
        return hash.GetCurrentHashAsUInt64() == checksum;
    }

    /// <summary>
    /// Reads the entry's payload into <paramref name="destination"/> (memory of the caller's, outside the
    /// managed heap say), when the file is whole and the payload exactly that long; false otherwise.
    /// </summary>
    public bool TryReadInto(string key, Span<byte> destination)
    {
        string file = FileOf(key);
        try
        {
            using var stream = OpenEntry(file, destination.Length, out _, out ulong checksum);
            return stream is not null && ReadPayload(file, stream, destination, checksum);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Damaged<byte>(file, e.Message);
            return false;
        }
    }

    // Reads straight into the array the caller keeps, so an entry is never held twice.
    T[]? TryRead<T>(string key, long? expectedLength, Func<int, T[]?> allocate, SpanOf<T> bytesOf) where T : struct
    {
        string file = FileOf(key);
        try
        {
            using var stream = OpenEntry(file, expectedLength, out int length, out ulong checksum);
            if (stream is null) return null;
            if (allocate(length) is not { } payload) return Damaged<T>(file, "its length is wrong");
            return ReadPayload(file, stream, bytesOf(payload), checksum) ? payload : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged<T>(file, e.Message);
        }
    }

    /// <summary>The entry's file, read up to its payload, when it is there with a sound header (and the expected length).</summary>
    static FileStream? OpenEntry(string file, long? expectedLength, out int length, out ulong checksum)
    {
        length = 0;
        checksum = 0;
        if (!File.Exists(file)) return null;
        var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long payload = stream.Length - HeaderLength;
        string? fault = null;
        if (payload < 0 || payload > int.MaxValue || (expectedLength is { } expected && payload != expected)) fault = "its length is wrong";
        else
        {
            Span<byte> header = stackalloc byte[HeaderLength];
            stream.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic) || BinaryPrimitives.ReadInt64LittleEndian(header[8..]) != payload) fault = "its header is wrong";
            else checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[16..]);
        }
        if (fault is not null)
        {
            stream.Dispose();
            Damaged<byte>(file, fault);
            return null;
        }
        length = (int)payload;
        return stream;
    }

    static bool ReadPayload(string file, FileStream stream, Span<byte> payload, ulong checksum)
    {
        stream.ReadExactly(payload);
        if (XxHash3.HashToUInt64(payload) == checksum) return true;
        Damaged<byte>(file, "its checksum is wrong");
        return false;
    }

    delegate Span<byte> SpanOf<T>(T[] array);

    /// <summary>Stores the payload under the key; a failure only costs the next start the time to make it again.</summary>
    public void Write(string key, ReadOnlySpan<byte> payload)
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header[8..], payload.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header[16..], XxHash3.HashToUInt64(payload));
        WriteFile(key, header, payload);
    }

    /// <summary>
    /// Stores a file exactly as given, with no header of the cache's, for a library that opens the file
    /// itself (music streamed while it plays); whoever reads it checks that it is whole. False when it could not be kept.
    /// </summary>
    public bool WritePlain(string key, ReadOnlySpan<byte> contents) => WriteFile(key, [], contents);

    /// <summary>Where the entry of this key is kept (whether or not it exists yet).</summary>
    public string FileOf(string key) => System.IO.Path.Combine(Path, key);

    bool WriteFile(string key, ReadOnlySpan<byte> header, ReadOnlySpan<byte> payload)
    {
        string file = FileOf(key);
        string temporary = $"{file}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(header);
                stream.Write(payload);
            }
            File.Move(temporary, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not keep '{key}' in the cache: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>
    /// Removes entries not in the given set (made by older code or for other sizes) once no game has used them
    /// for an hour, and abandoned temporary files; the entries in the set are marked as used now. Another build
    /// of the game may be running beside this one and still read its own entries (a track streams from its file
    /// for the whole run, a backdrop is read when the map reaches it).
    /// </summary>
    public void KeepOnly(IReadOnlySet<string> keys)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Path))
            {
                string name = System.IO.Path.GetFileName(file);
                bool abandoned = name.EndsWith(".tmp", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(file) < DateTime.UtcNow - AbandonedAfter;
                if (!EntryEndings.Any(e => name.EndsWith(e, StringComparison.Ordinal)))
                {
                    if (abandoned) TryDelete(file);
                }
                else if (keys.Contains(name)) File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
                else if (File.GetLastWriteTimeUtc(file) < DateTime.UtcNow - UnusedAfter) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not tidy the cache at '{Path}': {e.Message}");
        }
    }

    static T[]? Damaged<T>(string file, string why)
    {
        Log.Warning($"cache file '{file}' is not used: {why}; it is made anew");
        return null;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
