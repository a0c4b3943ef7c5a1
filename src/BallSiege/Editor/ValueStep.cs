using System.Text.Json.Nodes;

namespace BallSiege.Editor;

/// <summary>The editor's steps for an element's values: Up and Down move a number by its step, a gate's kind goes
/// round the four kinds, an obstacle's type round its three, and a yes or no turns over.</summary>
public static class ValueStep
{
    /// <summary>The gate kinds in the order K and the arrows go round them.</summary>
    public static readonly string[] GateKinds = ["add", "subtract", "multiply", "divide"];

    /// <summary>Obstacle types: 0 plain, 1 horizontal blade, 2 vertical blade.</summary>
    public const int ObstacleTypes = 3;

    /// <summary>How far one press moves the value named <paramref name="name"/>.</summary>
    public static double StepOf(string name) => name switch
    {
        "width" or "depth" or "zIncrement" => 0.5,
        "length" => 5,
        _ => 1,
    };

    /// <summary>The value after one step of <paramref name="direction"/> (+1 or -1) from <paramref name="current"/>;
    /// null when the value is not one the editor steps.</summary>
    public static JsonNode? Next(string name, JsonNode? current, int direction)
    {
        if (name.EndsWith("kind", StringComparison.Ordinal))
        {
            string kind = current?.GetValueKind() == System.Text.Json.JsonValueKind.String ? current.GetValue<string>() : GateKinds[0];
            int i = Array.IndexOf(GateKinds, kind);
            return JsonValue.Create(GateKinds[((i < 0 ? 0 : i) + direction + GateKinds.Length) % GateKinds.Length]);
        }
        if (current is JsonValue flag && flag.TryGetValue(out bool on)) return JsonValue.Create(!on);
        if (NumberOf(current) is not { } value) return null;
        if (name == "type") return JsonValue.Create(((int)value + direction + ObstacleTypes) % ObstacleTypes);
        double next = Math.Round(value + direction * StepOf(name), 3);
        return next == Math.Floor(next) && Math.Abs(next) < int.MaxValue ? JsonValue.Create((int)next) : JsonValue.Create(next);
    }

    /// <summary>The number a JSON value holds, whatever type it was made from; null for anything else.</summary>
    public static double? NumberOf(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue(out double d)) return d;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out float f)) return f;
        if (v.TryGetValue(out long l)) return l;
        return null;
    }

    /// <summary>The kind value of the gate side that <paramref name="name"/> belongs to ("left.kind" for
    /// "left.value"), or null for a value of no gate.</summary>
    public static string? KindOfSide(string name) =>
        name.StartsWith("left.", StringComparison.Ordinal) ? "left.kind"
        : name.StartsWith("right.", StringComparison.Ordinal) ? "right.kind"
        : null;
}
