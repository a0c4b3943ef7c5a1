using BallSiege.Engine.Core;
using BallSiege.Runner;

namespace BallSiege.Tests.Runner;

/// <summary>The crowd stays on the track and in view wherever the player steers.</summary>
public sealed class CrowdBoundsTests
{
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Steering_hard_to_one_side_keeps_every_ball_on_the_track_and_the_crowd_centred(float stick)
    {
        using var game = TestGame.With(("Level", 0), ("CountLv", 12));
        game.Host.RunFrames(1);
        game.Main.StartGame();
        game.Host.Stick(stick, 0f);
        float half = LevelTrackHalf(game.Scene);
        var camera = Engine.Rendering.Camera.Main(game.Scene)!;
        var registry = game.Scene.Single<ActiveBalls>()!;
        float widest = 0f;
        var leader = game.Scene.Single<Movement>()!.Transform;
        for (int frame = 0; frame < 60 * 6 && game.Main.State == BallSiege.Game.LevelState.Running; frame++)
        {
            game.Host.RunFrames(1);
            foreach (var ball in registry.activeBalls)
            {
                var display = ball.GameObject.Get<Follow>()!.newTransform;
                float x = display.Position.X;
                widest = MathF.Max(widest, MathF.Abs(x));
                Assert.True(MathF.Abs(x) + 0.5f <= half + 0.01f, $"a ball at x = {x} leaves a track of half width {half}");
            }
            // The camera keeps the crowd's head in the middle half of the picture, however far out it is steered.
            var head = camera.WorldToScreen(leader.Position);
            Assert.True(head.X > 135f && head.X < 405f, $"the leader at {leader.Position} is seen at x = {head.X}");
        }
        Assert.True(widest > half - 1f, $"the stick did not take the crowd to the edge (widest {widest})");
    }

    private static float LevelTrackHalf(Scene scene)
    {
        // The track box of the played level: the widest active "Track" object.
        foreach (var go in scene.Objects)
            if (go.Name == "Track" && go.ActiveInHierarchy && go.Get<Engine.Rendering.MeshRenderer>() is not null)
                return go.Transform.LossyScale.X * 0.5f;
        throw new InvalidOperationException("no track");
    }
}
