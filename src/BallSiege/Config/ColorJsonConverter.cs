/*
 * Converts colours between JSON text and Color: reading checks the text's shape before
 * Color.FromHex parses it, and writing gives the eight-digit form with alpha, which reading
 * accepts.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using BallSiege.Engine.Core;

namespace BallSiege.Config;

/// <summary>Colours in game.json are "#RRGGBB" or "#RRGGBBAA" texts.</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    private static readonly System.Buffers.SearchValues<char> HexDigits =
        System.Buffers.SearchValues.Create("0123456789ABCDEFabcdef");

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        // Hex digits only: the parser under FromHex would take "-1" as a byte.
        if (text is not null && (text.Length is not (7 or 9) || text[0] != '#' || text.AsSpan(1).ContainsAnyExcept(HexDigits)))
            throw new JsonException("a colour is a \"#RRGGBB\" or \"#RRGGBBAA\" text");
        try
        {
            // A token that is not a string leaves text null and so passes the check above; the
            // FormatException thrown here becomes a JsonException in the catch below.
            return Color.FromHex(text ?? throw new FormatException("a colour is a \"#RRGGBB\" or \"#RRGGBBAA\" text"));
        }
        catch (FormatException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Clamping keeps each channel to two hex digits: 1.2 gives FF, and 0.5 gives 127.5,
        // rounded to 128 and written as 80.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        writer.WriteStringValue($"#{B(value.R):X2}{B(value.G):X2}{B(value.B):X2}{B(value.A):X2}");
    }
}
