/*
 * Checks that NumberText.Of gives the same text as invariant formatting for any int, and that it
 * hands out one shared string for numbers from 0 up to but not including Kept.
 */
using System.Globalization;
using BallSiege.Engine.UI;

namespace BallSiege.Engine.Tests.UI;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(1234)]
    [InlineData(NumberText.Kept - 1)]
    [InlineData(NumberText.Kept)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Gives_the_invariant_text_of_any_number_and_keeps_those_in_range(int n)
    {
        var first = NumberText.Of(n);
        Assert.Equal(n.ToString(CultureInfo.InvariantCulture), first);
        bool kept = n >= 0 && n < NumberText.Kept;
        // A second call returns the same object only for kept numbers; others get a new string.
        Assert.Equal(kept, ReferenceEquals(first, NumberText.Of(n)));
    }

    [Fact]
    public void Warming_makes_the_texts_of_the_range_only_and_clamps_it()
    {
        // Both calls reach outside the kept range, one at each end, and must neither throw nor
        // spoil the texts at its edges.
        NumberText.Warm(-5, 3);
        NumberText.Warm(NumberText.Kept - 2, NumberText.Kept + 5);
        Assert.Equal("3", NumberText.Of(3));
        Assert.Equal((NumberText.Kept - 1).ToString(CultureInfo.InvariantCulture), NumberText.Of(NumberText.Kept - 1));
    }
}
