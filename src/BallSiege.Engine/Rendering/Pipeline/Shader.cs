using System.Collections.Concurrent;

namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>A GLSL program of Content/shaders by name ("{name}.fs", with "{name}.vs" and "{name}_instanced.vs" for
/// mesh drawing), and the table of shader property ids.</summary>
/// <remarks>A fragment file declares the pass tags of its shader on a line "// tags: UniversalForward DepthOnly".</remarks>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static int _next;

    /// <summary>The shader called <paramref name="name"/> (a file name without extension).</summary>
    public Shader(string name) => Name = name;

    /// <summary>The file name without extension.</summary>
    public string Name { get; }

    /// <summary>The id of the shader property <paramref name="name"/>: the same for the same name, for the life of the process.</summary>
    public static int PropertyToID(string name)
    {
        if (Ids.TryGetValue(name, out int id)) return id;
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out id)) return id;
            id = _next++;
            Names[id] = name;
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The property name of <paramref name="id"/>, or "#id" for an id never handed out.</summary>
    public static string PropertyName(int id) => Names.TryGetValue(id, out var n) ? n : "#" + id;

    /// <inheritdoc />
    public override string ToString() => Name;
}
