using System.Security.Cryptography;
using System.Text;
using Glimmerpop.Platform;

namespace Glimmerpop.Cosmetics;

/// <summary>
/// The device's copies of players' provider pictures, in the data folder's "avatars/", each as a
/// PNG named by a hash of its address: an address comes from another player's record, so it never
/// becomes a path. At most <see cref="MaxFiles"/> files and <see cref="MaxBytes"/> bytes are kept;
/// beyond that the ones shown longest ago go. Any thread.
/// </summary>
public sealed class AvatarFiles
{
    public const string FolderName = "avatars";
    public const int MaxFiles = 200;
    public const long MaxBytes = 8 << 20;

    readonly object _lock = new();

    public AvatarFiles(string folder) => this.folder = folder;

    public readonly string folder;

    /// <summary>The copies of the game whose settings live in <paramref name="engine"/>'s store: beside its settings file.</summary>
    public static AvatarFiles? of(Engine engine)
    {
        string? dataFolder = engine.Settings.FilePath is { } file ? Path.GetDirectoryName(file) : DataFolder.Current;
        return string.IsNullOrEmpty(dataFolder) ? null : new AvatarFiles(Path.Combine(dataFolder, FolderName));
    }

    /// <summary>The file name of the picture fetched from <paramref name="url"/>.</summary>
    public static string fileNameOf(string url) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)), 0, 16) + ".png";

    public string pathOf(string fileName) => Path.Combine(folder, Path.GetFileName(fileName));

    public bool has(string fileName) => File.Exists(pathOf(fileName));

    /// <summary>The copy's bytes, or null when there is none or it cannot be read; a copy read counts as shown now.</summary>
    public byte[]? read(string fileName, out string problem)
    {
        string path = pathOf(fileName);
        lock (_lock)
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
                problem = "";
                return bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }
    }

    /// <summary>Keeps a copy, whole or not at all, then lets the oldest go beyond the bounds; false (with the reason logged) when the disk refused.</summary>
    public bool write(string fileName, byte[] png)
    {
        string path = pathOf(fileName);
        lock (_lock)
        {
            string part = path + ".part";
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(part, png);
                File.Move(part, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"avatar: the picture could not be kept in {folder}: {e.Message}");
                try { File.Delete(part); } catch (Exception leftover) when (leftover is IOException or UnauthorizedAccessException) { }
                return false;
            }
            trim();
            return true;
        }
    }

    /// <summary>Deletes a copy that turned out damaged, so the picture is fetched again next time.</summary>
    public void forget(string fileName)
    {
        lock (_lock)
        {
            try { File.Delete(pathOf(fileName)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"avatar: {e.Message}"); }
        }
    }

    void trim()
    {
        FileInfo[] files;
        try
        {
            files = new DirectoryInfo(folder).GetFiles("*.png");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        long bytes = files.Sum(f => f.Length);
        int count = files.Length;
        foreach (var file in files.OrderBy(f => f.LastWriteTimeUtc))
        {
            if (count <= MaxFiles && bytes <= MaxBytes) break;
            try
            {
                file.Delete();
                count--;
                bytes -= file.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"avatar: an old picture could not be deleted: {e.Message}");
            }
        }
    }
}
