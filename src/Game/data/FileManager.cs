using System.Text;
using TitanScope.Engine;

namespace TitanScope.Game.Data;

/// <summary>
/// Whole-file text and image access inside a folder the caller names. A file name can never leave that
/// folder: names with "..", path separators, a drive or root, or characters a file name cannot hold are
/// refused.
/// </summary>
public static class FileManager
{
    /// <summary>Creates the folder if it does not exist.</summary>
    public static void CreateFile(string path) => Directory.CreateDirectory(path);

    /// <summary>Writes <paramref name="info"/> as UTF-8 to path/name.json, replacing the file.</summary>
    public static void CreateFile(string path, string name, string info) =>
        File.WriteAllText(Resolve(path, name, ".json") ?? throw BadName(name), info, new UTF8Encoding(false));

    /// <summary>The whole text of path/name.json; null when it cannot be read or the name is refused.</summary>
    public static string? LoadFile(string path, string name)
    {
        try
        {
            var file = Resolve(path, name, ".json");
            if (file is null)
            {
                Log.Warning($"FileManager: refused file name '{name}'");
                return null;
            }

            return File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // a folder path the file system cannot hold reads like a missing file
            return null;
        }
    }

    /// <summary>The bytes of imagePath/name.png; null on any error.</summary>
    public static byte[]? LoadImageByte(string imagePath, string name)
    {
        try
        {
            var file = Resolve(imagePath, name, ".png");
            return file is null ? null : File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Deletes path/name.json.</summary>
    public static void DeleteFile(string path, string name) => File.Delete(Resolve(path, name, ".json") ?? throw BadName(name));

    /// <summary>The full path of name + extension inside <paramref name="folder"/>, or null when the name would leave it.</summary>
    public static string? Resolve(string folder, string name, string extension)
    {
        if (string.IsNullOrEmpty(folder) || !IsSafeName(name))
        {
            return null;
        }

        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name + extension));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name) ||
            name.IndexOfAny(['/', '\\', ':', '\0']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return false;
        }

        return name.Trim() == name;
    }

    private static ArgumentException BadName(string name) =>
        new($"'{name}' is not a plain file name inside the folder", nameof(name));
}
