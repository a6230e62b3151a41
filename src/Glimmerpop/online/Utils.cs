using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>Small helpers of the online services and the screens that show their data.</summary>
public static class Utils
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    public static string Md5Sum(string strToEncrypt) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt ?? "")));

    /// <summary>Creates <paramref name="folder"/> under the player's data folder; false when it cannot.</summary>
    public static bool ensureFolderExists(string folder)
    {
        if (privatePath(folder) is not { } path) return false;
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot create the folder {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <paramref name="filename"/> exists under the player's data folder.</summary>
    public static bool doesFileExist(string filename) => privatePath(filename) is { } path && File.Exists(path);

    /// <summary>
    /// The path of a name under the data folder, or null when there is no data folder or the name
    /// would lead out of it (names come from server data such as avatar ids).
    /// </summary>
    internal static string? privatePath(string name)
    {
        if (DataFolder.Current is not { } root || string.IsNullOrEmpty(name)) return null;
        string full = Path.GetFullPath(Path.Combine(root, name));
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The component of kind <typeparamref name="T"/> on the node of <paramref name="c"/>, added when there is none.</summary>
    public static T getSingletonComponent<T>(Component c) where T : Component, new() =>
        c.gameObject.GetComponent<T>() ?? c.gameObject.AddComponent<T>();

    public static Vector2 setX(Vector2 vector, float x) => vector with { X = x };
    public static Vector3 setX(Vector3 vector, float x) => vector with { X = x };

    /// <summary>Destroys every child of <paramref name="transform"/>, from the last to the first.</summary>
    public static void clear(Transform transform)
    {
        for (int i = transform.childCount - 1; i >= 0; i--) GameObject.Destroy(transform.GetChild(i).gameObject);
    }
}
