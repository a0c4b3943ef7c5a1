using BallSiege.Autoplay;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Autoplay;

public sealed class LevelProofTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");

    private static LevelFile Shipped(int index)
    {
        var errors = new List<string>();
        var level = LevelLoader.TryLoad(Path.Combine(Content, "levels"), index, errors, GameContent.LeaderOf(Content));
        Assert.Empty(errors);
        return level!;
    }

    [Fact]
    public void A_shipped_level_is_won()
    {
        var result = LevelProof.Prove(Content, 2, Shipped(2));
        Assert.True(result.Won, result.Line);
    }
}
