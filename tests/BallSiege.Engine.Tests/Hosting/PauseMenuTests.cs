/*
 * Checks the pause menu's selection, which is state kept in a menu object, and its layout, which
 * static methods compute from the window size alone.
 */
using System.Numerics;
using BallSiege.Engine.UI;

namespace BallSiege.Engine.Tests.Hosting;

public sealed class PauseMenuTests
{
    [Fact]
    public void The_selection_wraps_round_and_opening_starts_at_resume()
    {
        var menu = new PauseMenu();
        menu.Open();
        Assert.Equal(PauseMenu.Choice.Resume, menu.Selected);
        // One step back from the first row lands on the last, Quit. Two steps forward from there
        // pass Resume and reach Restart.
        menu.Move(-1);
        Assert.Equal(PauseMenu.Choice.Quit, menu.Selected);
        menu.Move(2);
        Assert.Equal(PauseMenu.Choice.Restart, menu.Selected);
        menu.Close();
        // Reopening must forget the old selection, which was left on Restart.
        menu.Open();
        Assert.Equal(PauseMenu.Choice.Resume, menu.Selected);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(300, 533)]
    public void Rows_sit_inside_the_card_one_below_the_other_and_are_found_under_the_pointer(int w, int h)
    {
        var card = PauseMenu.Card(w, h);
        // Starting at the card's top edge lets the first row pass the same check as the later
        // ones.
        float lastBottom = card.Y;
        for (int i = 0; i < PauseMenu.RowCount; i++)
        {
            var choice = (PauseMenu.Choice)i;
            var row = PauseMenu.Row(choice, w, h);
            Assert.True(card.Contains(row), $"{choice} inside the card");
            Assert.True(row.Y >= lastBottom, $"{choice} below the one before");
            lastBottom = row.Bottom;
            Assert.Equal(choice, PauseMenu.RowAt(new Vector2(row.X + row.Width / 2, row.Y + row.Height / 2), w, h));
        }
        // This point is in the card but only 2 pixels from its corner, in the margin around the
        // rows, so no row is found.
        Assert.Null(PauseMenu.RowAt(new Vector2(card.X + 2, card.Y + 2), w, h));
    }
}
