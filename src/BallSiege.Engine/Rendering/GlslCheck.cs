using System.Text;
using System.Text.RegularExpressions;

namespace BallSiege.Engine.Rendering;

/// <summary>Compiles a GLSL source on the current OpenGL context to report its errors with file and line; raylib only
/// writes them to its own log.</summary>
/// <remarks>Needs the window's context (window thread). Where OpenGL's entry points cannot be found (not Linux, no
/// libGL) it reports nothing and raylib's own compile decides.</remarks>
internal static unsafe partial class GlslCheck
{
    private const uint CompileStatus = 0x8B81, InfoLogLength = 0x8B84;

    private static bool _looked;
    private static delegate* unmanaged<uint, uint> _create;
    private static delegate* unmanaged<uint, int, byte**, int*, void> _source;
    private static delegate* unmanaged<uint, void> _compile;
    private static delegate* unmanaged<uint, uint, int*, void> _getiv;
    private static delegate* unmanaged<uint, int, int*, byte*, void> _log;
    private static delegate* unmanaged<uint, void> _delete;


    /// <summary>Null when <paramref name="source"/> compiles as a shader of <paramref name="stage"/> ("vertex" or
    /// "fragment"), otherwise "file:line: message" for its first error.</summary>
    public static string? Check(string file, string source, string stage)
    {
        if (!Ready()) return null;
        uint shader = _create(stage == "vertex" ? 0x8B31u : 0x8B30u);
        if (shader == 0) return null;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(source + "\0");
            fixed (byte* p = bytes)
            {
                byte* ptr = p;
                _source(shader, 1, &ptr, null);
            }
            _compile(shader);
            int ok;
            _getiv(shader, CompileStatus, &ok);
            if (ok != 0) return null;
            int length;
            _getiv(shader, InfoLogLength, &length);
            var log = new byte[Math.Max(length, 1)];
            fixed (byte* l = log) _log(shader, log.Length, null, l);
            return Describe(file, Encoding.UTF8.GetString(log).TrimEnd('\0', '\n', ' '));
        }
        finally
        {
            _delete(shader);
        }
    }

    /// <summary>The first error of a driver's info log as "file:line: message" (Mesa writes "0:12(5): error: ...",
    /// others "0(12) : error ...").</summary>
    internal static string Describe(string file, string log)
    {
        var first = log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .FirstOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)) ?? log;
        var m = LinePattern().Match(first);
        if (!m.Success) return $"{file}: {first}";
        string line = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
        return $"{file}:{line}: {first[m.Length..].TrimStart(' ', ':')}";
    }

    [GeneratedRegex(@"^\d+:(\d+)\(\d+\)|^\d+\((\d+)\)")]
    private static partial Regex LinePattern();

    private static bool Ready()
    {
        if (_looked) return _create != null;
        _looked = true;
        _create = (delegate* unmanaged<uint, uint>)Gl.GetProcAddress("glCreateShader");
        _source = (delegate* unmanaged<uint, int, byte**, int*, void>)Gl.GetProcAddress("glShaderSource");
        _compile = (delegate* unmanaged<uint, void>)Gl.GetProcAddress("glCompileShader");
        _getiv = (delegate* unmanaged<uint, uint, int*, void>)Gl.GetProcAddress("glGetShaderiv");
        _log = (delegate* unmanaged<uint, int, int*, byte*, void>)Gl.GetProcAddress("glGetShaderInfoLog");
        _delete = (delegate* unmanaged<uint, void>)Gl.GetProcAddress("glDeleteShader");
        if (_source == null || _compile == null || _getiv == null || _log == null || _delete == null) _create = null;
        return _create != null;
    }
}
