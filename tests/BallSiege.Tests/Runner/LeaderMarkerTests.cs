using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Runner;

namespace BallSiege.Tests.Runner;

public sealed class LeaderMarkerTests
{
    // A crowd of 30 runs behind the leader: from the running camera, the line of sight to the marker's ring passes
    // over every ball, whatever the rows do as they follow.
    [Fact]
    public void No_ball_of_a_large_crowd_hides_the_leader_marker_from_the_running_camera()
    {
        using var game = TestGame.With(("Level", 1), ("CountLv", 30), ("IncomeLv", 1));
        game.Host.Step();
        game.Main.StartGame();
        game.Host.RunFor(1f);
        var crowd = game.Scene.Single<ActiveBalls>()!;
        Assert.True(crowd.GetCount() >= 30);
        var marker = game.Scene.Find("LeaderMarker")!.Transform;
        var camera = game.Scene.Find("RunningCamera")!.Transform;
        var renderers = new List<MeshRenderer>();
        for (int frame = 0; frame < 60; frame++)
        {
            game.Host.Step();
            var eye = camera.Position;
            var target = marker.Position;
            foreach (var ball in crowd.activeBalls)
            {
                renderers.Clear();
                ball.GameObject.GetAllInChildren(renderers);
                foreach (var r in renderers)
                {
                    if (!r.Visible || !r.GameObject.ActiveInHierarchy) continue;
                    float radius = 0.5f * MathF.Abs(r.Transform.LossyScale.X);
                    float miss = Distance(eye, target, r.Transform.Position);
                    Assert.True(miss > radius, $"frame {frame}: a ball at {r.Transform.Position} hides the marker ({miss:F2} < {radius:F2})");
                }
            }
        }
    }

    // Distance from point p to the segment a-b.
    private static float Distance(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(a + ab * t, p);
    }
}
