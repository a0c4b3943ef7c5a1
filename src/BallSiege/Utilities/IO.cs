using System.Text;

namespace BallSiege.Utilities;

/// <summary>Files, folders and the project's folder paths. Failures of the file system reach the caller, except that
/// <see cref="ReadFile"/> reads a missing file as "".</summary>
public static class IO
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Whether a directory exists at <paramref name="path"/>.</summary>
    public static bool IsDirExists(string path) => Directory.Exists(path);

    /// <summary>The directories directly inside <paramref name="path"/>.</summary>
    public static string[] GetDirs(string path) => Directory.GetDirectories(path);

    /// <summary>Creates the directory with any missing parents.</summary>
    public static void CrtDir(string path) => Directory.CreateDirectory(path);

    /// <summary>Creates the directory only if none exists there.</summary>
    public static void CheckCrtDir(string path)
    {
        if (!IsDirExists(path)) CrtDir(path);
    }

    /// <summary>Whether a file exists at <paramref name="path"/>.</summary>
    public static bool IsFileExists(string path) => File.Exists(path);

    /// <summary>The files directly inside <paramref name="path"/>.</summary>
    public static string[] GetFiles(string path) => Directory.GetFiles(path);

    /// <summary>Every file under <paramref name="path"/> and its subfolders whose extension (from the last ".", dot
    /// included) equals one of <paramref name="exts"/> exactly, with case; in listing order.</summary>
    public static string[] GetFiles(string path, string[] exts)
    {
        var found = new List<string>();
        foreach (var file in Directory.GetFiles(path, "*.*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file);
            if (Array.IndexOf(exts, ext) >= 0) found.Add(file);
        }
        return found.ToArray();
    }

    /// <summary>Writes <paramref name="data"/> as the whole file, UTF-8 without a byte-order mark.</summary>
    public static void CrtFile(string path, string data) => File.WriteAllText(path, data, Utf8NoBom);

    /// <summary>The whole text of the file; "" when it does not exist (also when its folder does not).</summary>
    public static string ReadFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "";
        }
    }

    /// <summary>The working directory followed by "/".</summary>
    public static string GetCurPath() => Directory.GetCurrentDirectory() + "/";

    /// <summary>The project's Assets folder.</summary>
    public static string GetAssPath() => GetCurPath() + "Assets/";

    /// <summary>The project's settings folder.</summary>
    public static string GetPsPath() => GetCurPath() + "ProjectSettings/";

    /// <summary>The folder of the project's extensions.</summary>
    public static string GetExtPath() => GetAssPath() + "Scripts/Other/Extentions/";

    /// <summary>The folder of the project's data.</summary>
    public static string GetDataPath() => GetAssPath() + "Scripts/Other/Data/";
}
