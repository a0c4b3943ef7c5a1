/*
 * Runs the first level until a wall makes the camera shake, then checks that the shake ends and
 * the camera returns to following the leader.
 */
using BallSiege.Elements.Walls;
using BallSiege.Runner;

namespace BallSiege.Tests.Runner;

public sealed class CameraShakeTests
{
    [Fact]
    public void A_wall_coming_down_jolts_the_running_camera_briefly_and_the_follow_goes_on_undisturbed()
    {
        using var game = TestGame.With(("Level", 0), ("CountLv", 30));
        game.Host.RunFrames(1);
        game.Main.StartGame();
        var follow = game.Scene.Single<CameraFollow>()!;
        var wall = game.Scene.FindObjectsOfType<Brick>()[0];
        // Caps the wait at 1200 frames, so a jolt that does not come fails the next assertion
        // instead of hanging the test.
        int frames = 0;
        while (!follow.IsShaking && frames++ < 60 * 20) game.Host.RunFrames(1);
        Assert.True(follow.IsShaking, "no jolt while the wall came down");
        Assert.True(wall.Attacking || wall.hp < 10, "the jolt came with the wall");
        game.Host.RunFor(Brick.FallShakeSeconds + 0.05f);
        Assert.False(follow.IsShaking);
        // Back on the follow: straight behind the leader's share of x, at the tuned height.
        var leader = game.Scene.Single<Movement>()!.Transform.Position;
        // The leader's position was read before this second passes, so the 0.3 tolerance also has
        // to cover any sideways movement during it.
        game.Host.RunFor(1f);
        var cam = follow.Transform.Position;
        Assert.Equal(follow.height, cam.Y, 2);
        Assert.InRange(cam.X, leader.X * follow.sideShare - 0.3f, leader.X * follow.sideShare + 0.3f);
    }
}
