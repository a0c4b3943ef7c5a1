/*
 * Paints the pause menu and the toast with raylib calls, keeping nothing between calls but the
 * font. Draw paints the menu first, so a toast lies over the menu's dimmed backdrop. Positions
 * come from the static layout methods of PauseMenu and Toast, so the drawn rows are the same
 * rectangles that PauseMenu.RowAt tests.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BallSiege.Engine.UI;

/// <summary>Draws what the window host itself shows over the game: the pause menu and the toast line. Window thread
/// only; coordinates are the game picture's pixels.</summary>
internal sealed class OverlayRenderer(UiFont font)
{
    private static readonly RlColor Ink = new(27, 31, 42, 255);
    private static readonly RlColor Orange = new(255, 138, 31, 255);

    /// <summary>Draws the menu (when open) and the toast (while it lasts) on a picture of <paramref name="width"/> ×
    /// <paramref name="height"/> pixels.</summary>
    public void Draw(PauseMenu menu, Hosting.HostTexts? texts, Toast toast, int width, int height)
    {
        if (menu.IsOpen && texts is not null) DrawMenu(menu, texts, width, height);
        // Opacity is 0 both before the first line and once its time is up, so neither case draws.
        float toastOpacity = toast.Opacity;
        if (toastOpacity > 0f && toast.Text is { } text) DrawToast(text, toastOpacity, width, height);
    }

    private void DrawMenu(PauseMenu menu, Hosting.HostTexts texts, int width, int height)
    {
        float s = PauseMenu.Scale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new RlColor(27, 31, 42, 150));
        var card = PauseMenu.Card(width, height);
        var cardRect = new Rectangle(card.X, card.Y, card.Width, card.Height);
        // The shadow goes first, 10 units lower, so the card covers all but its lower edge.
        Raylib.DrawRectangleRounded(cardRect with { Y = cardRect.Y + 10 * s }, 0.12f, 12, new RlColor(0, 0, 0, 60));
        Raylib.DrawRectangleRounded(cardRect, 0.12f, 12, RlColor.White);
        Centred(texts.Paused, new Vector2(card.X + card.Width * 0.5f, card.Y + 130 * s), 92 * s, Ink);
        // The index doubles as the Choice value, so RowCount must match the enum's members,
        // numbered from 0.
        for (int i = 0; i < PauseMenu.RowCount; i++)
        {
            var choice = (PauseMenu.Choice)i;
            var r = PauseMenu.Row(choice, width, height);
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            bool selected = menu.Selected == choice;
            Raylib.DrawRectangleRounded(rect, 1f, 12, selected ? Orange : new RlColor(232, 236, 242, 255));
            Centred(texts.Label(choice, menu.VolumePercent), new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), 64 * s, selected ? RlColor.White : Ink);
        }
        // At scale 1 the card is 1060 tall and the last row ends at 970, so this line, centred at
        // 1015, sits midway in the gap.
        if (menu.Footnote is { } note)
            Centred(note, new Vector2(card.X + card.Width * 0.5f, card.Y + card.Height - 45 * s), 30 * s, new RlColor(120, 128, 142, 255));
    }

    private void DrawToast(string text, float opacity, int width, int height)
    {
        var area = Toast.Area(width, height);
        float s = PauseMenu.Scale(width, height);
        float size = 44 * s;
        float padX = 36 * s;
        // A long path is shown whole: the line shrinks to the band's width.
        var measured = font.Measure(text, size);
        float room = area.Width - 2 * padX;
        if (measured.X > room && measured.X > 0)
        {
            size *= room / measured.X;
            measured = font.Measure(text, size);
        }
        var centre = new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
        float pillWidth = MathF.Min(area.Width, measured.X + 2 * padX);
        var pill = new Rectangle(centre.X - pillWidth * 0.5f, area.Y, pillWidth, area.Height);
        // Pill and text fade together: at opacity 0.5 their alphas are 105 and 127.
        Raylib.DrawRectangleRounded(pill, 1f, 12, new RlColor(27, 31, 42, (int)(210 * opacity)));
        font.Draw(text, centre - measured * 0.5f, size, new RlColor(255, 255, 255, (int)(255 * opacity)));
    }

    /// <summary>
    /// The font draws from the top-left corner, so half the measured size is subtracted from the
    /// centre.
    /// </summary>
    private void Centred(string text, Vector2 centre, float size, RlColor color)
    {
        var m = font.Measure(text, size);
        font.Draw(text, centre - m * 0.5f, size, color);
    }
}
