/*
 * Turns a level's "gates" array into the pairs that GateBuilder builds from. Read walks the
 * entries and has ReadGate check each side, which gives null when no usable gate comes out. Faults
 * are recorded on the shared ContentReader, and a label is only compared with GateRules.Label,
 * never stored.
 */
using System.Text.Json.Nodes;
using BallSiege.Config;

namespace BallSiege.Elements.Gates;

/// <summary>Reads a level's "gates": pairs at a z before the end zone, each side a kind and a number, with an optional label that must match.</summary>
public static class GateReader
{
    /// <summary>The level's gate pairs; faults go to the reader.</summary>
    public static List<GatePairData> Read(ContentReader c, JsonObject obj, TrackBounds bounds)
    {
        var gates = new List<GatePairData>();
        var gateArray = c.Array(obj, "$", "gates", required: true, max: ContentReader.MaxGatePairs);
        foreach (var (p, g) in c.Entries(gateArray, "$.gates"))
        {
            c.Fields(g, p, "z", "left", "right");
            var z = bounds.ReadZ(c, g, p);
            var left = ReadGate(c, g, p, "left");
            var right = ReadGate(c, g, p, "right");
            // Both sides are read before this test, so one pass reports the faults of each; a pair
            // lacking its z or either gate is dropped whole.
            if (z is { } zz && left is not null && right is not null) gates.Add(new GatePairData(zz, left, right));
        }
        return gates;
    }

    private static GateData? ReadGate(ContentReader c, JsonObject pair, string pairPath, string side)
    {
        var g = c.Object(pair, pairPath, side, required: true);
        if (g is null) return null;
        string p = pairPath + "." + side;
        c.Fields(g, p, "kind", "value", "label");
        var ks = c.Text(g, p, "kind", required: true);
        GateKind? kind = ks switch
        {
            "add" => GateKind.Add,
            "subtract" => GateKind.Subtract,
            "multiply" => GateKind.Multiply,
            "divide" => GateKind.Divide,
            _ => null,
        };
        // Only an unrecognised word is reported here; a null text just ends in the return below.
        if (ks is not null && kind is null) c.Fail(p + ".kind", $"unknown gate kind '{ks}'");
        var label = c.Text(g, p, "label", required: false);
        if (kind is null) return null;
        bool counting = kind is GateKind.Add or GateKind.Subtract;
        if (counting && !g.ContainsKey("value"))
        {
            c.Fail(p + ".value", "a counting gate has no number yet (run 'ballsiege levels edit' on this level)");
            return null;
        }
        // Counts are whole numbers from 1 to 500, while factors may be fractions from 1 to 10; the
        // lower bound keeps GateRules.Effect from dividing the crowd by zero.
        float? value = counting
            ? c.Int(g, p, "value", required: true, min: 1, max: 500)
            : c.Number(g, p, "value", required: true, min: 1f, max: 10f);
        if (value is null) return null;
        var data = new GateData(kind.Value, value.Value);
        if (label is not null)
        {
            var derived = GateRules.Label(data.Value, data.Status, data.Multiplier);
            // A multiply gate of 2 derives "X2", so "x2" fails; the gate is still returned.
            if (label != derived) c.Fail(p + ".label", $"label '{label}' does not match the gate ('{derived}'); run 'ballsiege levels edit'");
        }
        return data;
    }
}
