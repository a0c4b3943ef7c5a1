using System.Collections.Concurrent;
using System.Reflection;

namespace BallSiege.Engine.Rendering.Volumes;

/// <summary>A set of volume parameters that volumes override and the framework blends into its stack. A derived type
/// declares its parameters as public fields; they are found once per type, in declaration order.</summary>
public abstract class VolumeComponent
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private VolumeParameter[]? _parameters;

    /// <summary>When false the component of a profile takes no part in blending.</summary>
    public bool Active { get; set; } = true;

    /// <summary>The parameters, in declaration order.</summary>
    public IReadOnlyList<VolumeParameter> Parameters => _parameters ??= Collect();

    private VolumeParameter[] Collect()
    {
        var fields = Fields.GetOrAdd(GetType(), static t => t
            .GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => typeof(VolumeParameter).IsAssignableFrom(f.FieldType))
            .OrderBy(f => f.MetadataToken)
            .ToArray());
        var list = new VolumeParameter[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            list[i] = (VolumeParameter)(fields[i].GetValue(this)
                ?? throw new InvalidOperationException($"{GetType().Name}.{fields[i].Name} is null"));
        return list;
    }
}
