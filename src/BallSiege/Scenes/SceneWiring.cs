using System.Collections.Concurrent;
using System.Reflection;
using BallSiege.Common;
using BallSiege.Elements;
using BallSiege.Engine.Core;

namespace BallSiege.Scenes;

/// <summary>The check that ends the building of the game scene: every one-of-a-kind part was added to the scene, and no
/// component, active or not, has a <see cref="WiredAttribute"/> field left empty.</summary>
public static class SceneWiring
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>Throws an <see cref="InvalidOperationException"/> that names every part not in the scene and every
    /// empty wired field (component, object and field).</summary>
    public static void Check(Scene scene, SceneParts parts)
    {
        var missing = new List<string>();
        var inScene = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        var components = new List<Component>();
        foreach (var go in scene.Objects)
        {
            components.Clear();
            go.GetAll(components);
            foreach (var c in components)
            {
                inScene.Add(c);
                foreach (var field in WiredFields(c.GetType()))
                    if (field.GetValue(c) is null) missing.Add($"{c.GetType().Name} on \"{go.Name}\" has no {field.Name}");
            }
        }
        foreach (var (name, part) in parts.All())
            if (!inScene.Contains(part)) missing.Insert(0, $"{name} was never added to the scene");
        if (missing.Count > 0)
            throw new InvalidOperationException("the game scene is not wired: " + string.Join("; ", missing));
    }

    private static FieldInfo[] WiredFields(Type type) => Fields.GetOrAdd(type, t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.GetCustomAttribute<WiredAttribute>() is not null).ToArray());
}
