using System.Drawing;
using System.Numerics;

namespace BallSiege.Engine.UI;

/// <summary>The pause menu the window host opens with Escape: resume, restart, volume and quit rows (worded by the
/// game's <see cref="Hosting.HostTexts"/>) on a card in the middle of the screen. It holds the choice and where its rows
/// are; the host draws it and carries out the choice.</summary>
public sealed class PauseMenu
{
    /// <summary>What the player can choose.</summary>
    public enum Choice
    {
        /// <summary>Back to the game where it stood.</summary>
        Resume,
        /// <summary>The level again from its start.</summary>
        Restart,
        /// <summary>The sound's volume: left and right (or a click, going round) change it.</summary>
        Volume,
        /// <summary>Close the game.</summary>
        Quit,
    }

    /// <summary>How many rows the menu has, one per <see cref="Choice"/>.</summary>
    public const int RowCount = 4;

    /// <summary>The volume the volume row shows, in per cent.</summary>
    public int VolumePercent { get; set; } = 100;

    /// <summary>A small line at the foot of the card (the program's version), or null for none.</summary>
    public string? Footnote { get; set; }

    /// <summary>True while the menu is shown (the game is paused).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The row the keys or the pointer point at.</summary>
    public Choice Selected { get; set; }

    /// <summary>Shows the menu with <see cref="Choice.Resume"/> selected.</summary>
    public void Open()
    {
        IsOpen = true;
        Selected = Choice.Resume;
    }

    /// <summary>Hides the menu.</summary>
    public void Close() => IsOpen = false;

    /// <summary>Moves the selection up (negative) or down, wrapping round.</summary>
    public void Move(int step)
    {
        int n = RowCount;
        Selected = (Choice)((((int)Selected + step) % n + n) % n);
    }

    /// <summary>Pixels per reference unit on a screen of this size (the card is laid out for 1080 × 1920).</summary>
    public static float Scale(int width, int height) => MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);

    /// <summary>The card behind the rows, in screen pixels.</summary>
    public static RectangleF Card(int width, int height)
    {
        float s = Scale(width, height);
        float w = 760 * s, h = (300 + RowCount * 190) * s;
        return new RectangleF((width - w) * 0.5f, (height - h) * 0.5f, w, h);
    }

    /// <summary>Row <paramref name="choice"/>'s rectangle in screen pixels.</summary>
    public static RectangleF Row(Choice choice, int width, int height)
    {
        float s = Scale(width, height);
        var card = Card(width, height);
        float w = 600 * s, h = 150 * s;
        return new RectangleF(card.X + (card.Width - w) * 0.5f, card.Y + (250 + (int)choice * 190) * s, w, h);
    }

    /// <summary>The row under a screen point, or null.</summary>
    public static Choice? RowAt(Vector2 point, int width, int height)
    {
        for (int i = 0; i < RowCount; i++)
            if (Row((Choice)i, width, height).Contains(point.X, point.Y)) return (Choice)i;
        return null;
    }
}
