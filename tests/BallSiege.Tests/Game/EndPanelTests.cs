using System.Numerics;
using BallSiege.Config;
using BallSiege.Elements.Buildings;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Game;

public sealed class EndPanelTests
{
    [Fact]
    public void The_panel_counts_up_what_this_level_earned_and_follows_a_late_gain()
    {
        using var game = TestGame.With(("Level", 4), ("Core.Money", 500));
        game.Host.RunFrames(1);
        game.Main.StartGame();
        game.Host.RunFrames(10);
        game.Money.ChangeCoins(75);                  // a wall during the run
        game.Host.RunFrames(10);
        game.Main.ShowEndPanel();
        var panel = game.Scene.Single<EndPanel>()!;
        Assert.Equal("Level 5 complete", panel.title.Text);
        Assert.Equal("+0", panel.earned.Text);       // the count waits for the pop-in
        game.Host.RunFor(panel.countDelay + panel.countSeconds * 0.3f);
        Assert.InRange(panel.ShownEarned, 1, 74);    // under way
        game.Host.RunFor(panel.countSeconds);
        Assert.Equal("+75", panel.earned.Text);
        game.Money.ChangeCoinInstanceWorld(3, System.Numerics.Vector3.Zero); // a part reaching the water afterwards
        game.Host.RunFrames(1);
        Assert.Equal("+78", panel.earned.Text);
        Assert.Equal(575 + 3, game.Money.Money);
    }

    // The shipped thresholds: one star for any finished level, two from 12 %, three from 30 % knocked down in it.
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.119f, 1)]
    [InlineData(0.12f, 2)]
    [InlineData(0.299f, 2)]
    [InlineData(0.3f, 3)]
    [InlineData(1f, 3)]
    public void Stars_follow_the_share_this_level_knocked_down(float share, int stars)
    {
        var config = GameConfig.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        Assert.Equal(stars, EndPanel.Stars(share, config.EndPanel.TwoStarShare, config.EndPanel.ThreeStarShare));
    }

    /// <summary>Level 0's building with the blocks at the foot of column x = -4 kicked out (the blocks above them fall
    /// with them), then the cannon's end: the time until the panel shows, and the last time something moved.</summary>
    private static (float Shown, float LastMoving, EndPanel Panel, BuildingParts Parts) Collapse(TestGame game, float maxSeconds)
    {
        game.Host.RunFrames(1);
        game.Main.StartGame();
        game.Host.RunFrames(2);
        var parts = game.Scene.Single<BuildingManager>()!.ShownParts!;
        var wait = game.Scene.Single<CollapseWait>()!;
        wait.maxSeconds = maxSeconds;
        var bodies = parts.buildingRigidBodies;
        for (int k = 0; k < bodies.Count; k++)
        {
            var p = bodies[k].Transform.LocalPosition;
            if (p.X > -3.5f || p.Y > 1f) continue;
            bodies[k].IsKinematic = false;
            bodies[k].Velocity = new Vector3(-6f, 0f, 0f); // kicked out from under the tower
        }
        game.Main.EndingFunctions();
        float begun = game.Host.Services.Clock.Time, lastMoving = -1f;
        while (game.Main.State != LevelState.EndPanel)
        {
            if (!wait.AtRest()) lastMoving = game.Host.Services.Clock.Time - begun;
            game.Host.Step();
            Assert.True(game.Host.Services.Clock.Time - begun < 5f, "the panel never showed");
        }
        return (game.Host.Services.Clock.Time - begun, lastMoving, game.Scene.Single<EndPanel>()!, parts);
    }

    [Fact]
    public void The_panel_waits_until_the_loose_parts_have_come_to_rest()
    {
        using var game = TestGame.With(("Level", 0));
        var (shown, lastMoving, panel, parts) = Collapse(game, maxSeconds: 10f);
        Assert.True(lastMoving > 0.8f, $"the blocks were still falling {lastMoving} s after the last shot");
        // Shown once everything has rested for the hold, not before.
        Assert.InRange(shown - lastMoving, 0.25f, 0.25f + 2f / 60f);
        Assert.True(parts.FallenThisLevel > 9, "the blocks standing on the foot came down with it");
        Assert.Equal(parts.FallenThisLevel + " parts knocked down", panel.parts!.Text);
        Assert.Equal(EndPanel.Stars(parts.FallenThisLevel / (float)parts.buildingRigidBodies.Count, panel.twoStarShare,
            panel.threeStarShare), panel.ShownStars);
    }

    [Fact]
    public void The_panel_shows_at_the_latest_its_longest_wait_after_the_last_shot_while_parts_still_fall()
    {
        using var game = TestGame.With(("Level", 0));
        Assert.Equal(2.5f, game.Scene.Single<CollapseWait>()!.maxSeconds);
        // This collapse rests after about 1.2 s: a longest wait of 0.8 s cuts it short.
        var (shown, lastMoving, _, _) = Collapse(game, maxSeconds: 0.8f);
        Assert.InRange(shown, 0.8f, 0.8f + 1f / 60f);
        Assert.True(lastMoving >= shown - 1f / 60f, $"parts were still moving when the panel showed ({lastMoving} s)");
    }

    [Fact]
    public void The_panel_stands_under_every_building_as_the_ending_camera_shows_it()
    {
        // A scene builds only the building in play: each building is shown by a scene of its own.
        int count = BuildingLoader.LoadAll(Path.Combine(new GameSceneFactory().ContentDir, "buildings")).Length;
        for (int b = 0; b < count; b++)
        {
            using var game = TestGame.With(("Level", 0), (BuildingManager.BuildingKey, b));
            game.Host.RunFrames(1);
            var manager = game.Scene.Single<BuildingManager>()!;
            var camera = game.Main.endingCameras[0]!.Get<Camera>()!;
            var panel = game.Main.nextUI.Get<RectTransform>()!;
            float aspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;
            float panelTop = (panel.CanvasRect.Y + panel.CanvasRect.Height) / Canvas.ReferenceHeight; // from the bottom
            var place = manager.place!.Position;
            var building = manager.Built(b)!;
            float lowest = 1f;
            foreach (var part in building.Get<BuildingParts>()!.buildingRigidBodies)
            {
                var t = part.Transform;
                for (int corner = 0; corner < 8; corner++)
                {
                    var sign = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
                    lowest = MathF.Min(lowest, camera.WorldToViewport(place + t.LocalPosition + sign * t.LocalScale, aspect).Y);
                }
            }
            Assert.True(lowest > panelTop + 0.01f, $"{building.Name}: its foot at {lowest:F3} of the picture's height, the panel's top at {panelTop:F3}");
        }
    }
}
