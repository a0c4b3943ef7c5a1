/*
 * Checks where a coin is placed on the canvas for a point in the world, and when the coins of a
 * burst come home. The placing tests use a probe camera at the origin, so expected positions
 * follow from simple ratios of x and y to z. The timeline tests set the shortest and longest
 * flight time equal, then step the host and watch the count of free coins. Start runs the game
 * past its set-up frames first, and the test that calls it disposes the game.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Utilities;

namespace BallSiege.Tests.Game;

/// <summary>The coins that fly to the money counter: where a world coin starts, and the timeline of a burst.</summary>
public sealed class CoinTests
{
    private static TestGame Start()
    {
        var game = TestGame.With(("Level", 1), ("Core.Money", 0));
        game.Host.RunFrames(12); // past the first-frame set-up and the world changes' start window
        return game;
    }

    // A camera at the origin looking down +z; the game's own cameras stay as they are.
    private static Camera Probe(Scene scene)
    {
        var go = scene.CreateObject("ProbeCamera");
        var cam = go.Add<Camera>();
        cam.FieldOfView = 60f;
        return cam;
    }

    /// <summary>
    /// The element is a direct child of the given parent and anchored at its centre, so its
    /// AnchoredPosition counts from the middle of the canvas.
    /// </summary>
    private static RectTransform Element(Scene scene, RectTransform parent)
    {
        var go = scene.CreateObject("Probe", parent.Transform);
        return go.Add<RectTransform>(); // anchored at the centre by default
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]    // straight ahead: the centre
    [InlineData(2f, -1.5f, 8f)]  // on screen, right and below
    [InlineData(30f, 4f, 10f)]   // far off the right edge
    [InlineData(-3f, 40f, 5f)]   // far above the top
    public void A_point_in_front_lands_where_the_camera_sees_it(float x, float y, float z)
    {
        using var game = Start();
        var canvas = game.Money.canvas!;
        var cam = Probe(game.Scene);
        var coin = Element(game.Scene, canvas);
        var world = new Vector3(x, y, z);

        A.WorldToCanvasPoint(coin, world, canvas, cam);

        var rect = canvas.CanvasRect;
        var screen = cam.WorldToScreen(world);
        // FromScreen measures from a corner of the canvas and AnchoredPosition from its centre, so
        // half the size is taken off. A point straight ahead comes out at half the width and
        // height and ends at (0, 0).
        var expected = canvas.GameObject.Get<Canvas>()!.FromScreen(new Vector2(screen.X, screen.Y))
            - new Vector2(rect.Width, rect.Height) * 0.5f;
        Assert.Equal(expected.X, coin.AnchoredPosition.X, 0.5f);
        Assert.Equal(expected.Y, coin.AnchoredPosition.Y, 0.5f);
        bool inside = MathF.Abs(coin.AnchoredPosition.X) <= rect.Width / 2 && MathF.Abs(coin.AnchoredPosition.Y) <= rect.Height / 2;
        // With a 60 degree field of view the top edge lies at y / z = tan 30°, about 0.577; the
        // side limit is smaller because the picture is taller than wide. The point (2, -1.5, 8)
        // gives 0.25 and 0.19 and is inside, while (30, 4, 10) gives 3 and is outside.
        Assert.Equal(MathF.Abs(x / z) < 0.33f && MathF.Abs(y / z) < 0.58f, inside);
    }

    [Fact]
    public void A_point_behind_the_camera_is_placed_too_mirrored_and_a_point_in_its_plane_at_the_centre()
    {
        using var game = Start();
        var canvas = game.Money.canvas!;
        var cam = Probe(game.Scene);
        var front = Element(game.Scene, canvas);
        var behind = Element(game.Scene, canvas);
        var plane = Element(game.Scene, canvas);
        // Placed off the centre first, so a call that left the element alone would fail the check
        // for zero.
        plane.AnchoredPosition = new Vector2(123, 456);

        A.WorldToCanvasPoint(front, new Vector3(1f, 0.5f, 10f), canvas, cam);
        A.WorldToCanvasPoint(behind, new Vector3(1f, 0.5f, -10f), canvas, cam);
        A.WorldToCanvasPoint(plane, new Vector3(3f, 2f, 0f), canvas, cam);

        Assert.True(float.IsFinite(behind.AnchoredPosition.X) && float.IsFinite(behind.AnchoredPosition.Y));
        // The projection divides by depth, and a negative depth turns both signs: 1 / 10 becomes 1
        // / -10. In the camera's own plane the depth is 0 and there is nothing to divide by, so
        // the centre is expected.
        Assert.Equal(-front.AnchoredPosition.X, behind.AnchoredPosition.X, 0.01f);
        Assert.Equal(-front.AnchoredPosition.Y, behind.AnchoredPosition.Y, 0.01f);
        Assert.Equal(Vector2.Zero, plane.AnchoredPosition);
    }

    [Fact]
    public void With_one_flight_time_a_burst_arrives_together_at_0_6_s_plus_it_and_the_icon_pops()
    {
        using var game = Start();
        var money = game.Money;
        // Equal limits give each coin the same flight of 0.5 s, which makes the arrival exact: 0.6
        // + 0.5 = 1.1 s.
        money.minRandomDuration = money.maxRandomDuration = 0.5f;
        // The icon is found by its place in the hierarchy, so reordering the children of the
        // target breaks this line.
        var icon = money.target!.Transform.GetChild(0).GetChild(1);
        money.ChangeCoins(10);
        int flying = MoneySystem.CoinsPerBurst;
        // The coins leave the free pool within the call itself, before a frame has run.
        Assert.Equal(money.maxItems - flying, money.FreeCoins);

        // The three looks fall at 1.05, 1.15 and 1.5 s: just before the arrival, just after it,
        // and past the end of the pop at about 1.4 s.
        game.Host.RunFor(1.1f - 0.05f);
        Assert.Equal(money.maxItems - flying, money.FreeCoins); // none home before 0.6 + 0.5 s
        Assert.Equal(Vector3.One, icon.LocalScale);
        game.Host.RunFor(0.1f);
        Assert.Equal(money.maxItems, money.FreeCoins);          // all home by then
        Assert.True(icon.LocalScale.X > 1.05f && icon.LocalScale.Y > 1.05f, $"icon pops: {icon.LocalScale}");
        game.Host.RunFor(0.35f);
        Assert.Equal(Vector3.One, icon.LocalScale);             // and settles after its 0.3 s
    }

    [Fact]
    public void A_world_coin_starts_over_its_point_skips_the_scatter_and_comes_back_at_the_flight_scale()
    {
        using var game = Start();
        var money = game.Money;
        money.minRandomDuration = money.maxRandomDuration = 0.5f;
        var point = new Vector3(1f, 0.5f, 14f);
        // This element is placed by the same conversion with the main camera, so the test holds
        // which point, canvas and camera the coin uses; the projection itself is held by the tests
        // above.
        var expected = game.Scene.CreateObject("Where", money.canvas!.Transform).Add<RectTransform>();
        A.WorldToCanvasPoint(expected, point, money.canvas!, Camera.Main(game.Scene)!);

        money.ChangeCoinInstanceWorld(5, point);
        // Taken before any frame runs, as the flight would already have moved the coin away from
        // its start.
        var coin = FlyingCoin(money);
        Assert.Equal(expected.AnchoredPosition, coin.AnchoredPosition);

        // No 0.6 s scatter: the coin is home after its flight alone.
        game.Host.RunFor(0.5f + 0.05f);
        Assert.Equal(money.maxItems, money.FreeCoins);
        // The reference from before the flight still works because a coin that is home is switched
        // off and kept for reuse, not destroyed.
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.Equal(0.7f, coin.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Coins at rest in the holder are inactive, so the first active child is one in flight. With
    /// several in flight it gives only the first, and with none it throws rather than return null.
    /// </summary>
    private static RectTransform FlyingCoin(MoneySystem money)
    {
        var holder = money.instanceHolder!;
        for (int i = 0; i < holder.ChildCount; i++)
            if (holder.GetChild(i).GameObject.ActiveSelf) return holder.GetChild(i).GameObject.Get<RectTransform>()!;
        throw new InvalidOperationException("no coin is flying");
    }
}
