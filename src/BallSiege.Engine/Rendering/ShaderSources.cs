using System.Reflection;
using System.Text;

namespace BallSiege.Engine.Rendering;

/// <summary>The source files of the shader programs: the game's shader folder, then the programs built into the
/// engine ("lit", "ball", "shadow" and the files they include). A file in the game's folder takes the place of the
/// built-in file of the same name, so a game may restyle the engine's light without a copy of the engine.</summary>
/// <remarks>A line <c>#include "name.glsl"</c> is replaced by that file's text (looked up the same way, each file once
/// per source); a <c>#line</c> after it keeps the including file's line numbers in compile errors.</remarks>
internal sealed class ShaderSources(string? directory)
{
    private const string ResourcePrefix = "BallSiege.Engine.Shaders.";
    private const string IncludeDirective = "#include";
    private static readonly Assembly Engine = typeof(ShaderSources).Assembly;

    /// <summary>True when a file called <paramref name="file"/> ("lit.fs") is in the game's folder or built in.</summary>
    public bool Exists(string file) => GamePath(file) is not null || Engine.GetManifestResourceInfo(ResourcePrefix + file) is not null;

    /// <summary>Where <paramref name="file"/> is read from, for messages: its path in the game's folder, or
    /// "engine:{file}" for a built-in one.</summary>
    public string Where(string file) => GamePath(file) ?? "engine:" + file;

    /// <summary>Where a file missing from both places was looked for, for messages.</summary>
    public string Searched => directory is null ? "the engine's built-in shaders" : $"{directory} or the engine's built-in shaders";

    /// <summary>The text of <paramref name="file"/> as it stands, or null when it is in neither place.</summary>
    public string? ReadRaw(string file)
    {
        if (GamePath(file) is { } path) return Storage.SafeFile.ReadAllText(path, ShaderLibrary.MaxShaderBytes);
        using var stream = Engine.GetManifestResourceStream(ResourcePrefix + file);
        if (stream is null) return null;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>The text of <paramref name="file"/> with its includes in place, or null when it is in neither place.</summary>
    /// <exception cref="FileNotFoundException">An included file is in neither place.</exception>
    public string? Read(string file)
    {
        var text = ReadRaw(file);
        if (text is null || !text.Contains(IncludeDirective, StringComparison.Ordinal)) return text;
        var seen = new HashSet<string>(StringComparer.Ordinal) { file };
        var sb = new StringBuilder(text.Length * 2);
        Expand(file, text, sb, seen);
        return sb.ToString();
    }

    private void Expand(string file, string text, StringBuilder sb, HashSet<string> seen)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var trimmed = line.Trim();
            if (!trimmed.StartsWith(IncludeDirective, StringComparison.Ordinal))
            {
                sb.Append(line);
                if (i < lines.Length - 1) sb.Append('\n');
                continue;
            }
            var name = trimmed[IncludeDirective.Length..].Trim().Trim('"');
            if (seen.Add(name))
            {
                var included = ReadRaw(name)
                    ?? throw new FileNotFoundException($"{Where(file)}:{i + 1}: included shader file '{name}' is not in {Searched}", name);
                Expand(name, included, sb, seen);
                sb.Append('\n');
            }
            // The next line is line i + 2 of the including file.
            sb.Append("#line ").Append(i + 2).Append('\n');
        }
    }

    private string? GamePath(string file)
    {
        if (directory is null) return null;
        var path = Path.Combine(directory, file);
        return File.Exists(path) ? path : null;
    }
}
