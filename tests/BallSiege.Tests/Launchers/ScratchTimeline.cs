/*
 * Plays one scripted run of the level at index 2 and writes a timeline of it to the test output,
 * for reading when timings are worked out. Each pass of the loop reads the clock, feeds the input
 * due at that moment, advances the game by one step and prints what has changed. It compares
 * nothing with expected values, so it fails just when something throws.
 */
using BallSiege.Game;
using BallSiege.Launchers;
using BallSiege.Scenes;
using BallSiege.Runner;
using Xunit.Abstractions;

namespace BallSiege.Tests.Launchers;

public sealed class ScratchTimeline(ITestOutputHelper o)
{
    [Fact]
    public void Scratch()
    {
        using var g = TestGame.With(("Level", 2), ("CountLv", 20), ("IncomeLv", 1));
        var h = g.Host;
        h.Step();
        var level = Main.Instance.levels[2];
        var sling = level.Get<LevelTrack>()!.slingshot!;
        var bomb = level.GetInChildren<Bomb>()!;
        var pouch = level.GetInChildren<BombCollectionScript>()!;
        // The last printed value of each watched item, so that a change is written once and not on
        // every frame.
        int played = 0; string state = ""; bool picked = false, inPouch = false, ready = false; float w = 0;
        // 2400 frames at 60 a second are 40 s of play.
        for (int f = 0; f < 2400; f++)
        {
            float t = h.Services.Clock.Time;
            // A frame lasts about 0.0167 s and this window is 0.016 s wide, so at most one frame
            // falls into it and the action is not repeated. The same test times the other inputs.
            if (MathF.Abs(t - 0.5f) < 0.008f) Main.Instance.StartGame();
            if (MathF.Abs(t - 3.6f) < 0.008f) { h.PointerDown(270, 700); h.Stick(0.9f, 0); }
            if (MathF.Abs(t - 13.5f) < 0.008f) { h.Stick(-0.5f, 0); }
            if (MathF.Abs(t - 15.5f) < 0.008f) { h.PointerUp(); h.Stick(0, 0); }
            if (f % 60 == 0) o.WriteLine($"t {t} leader {Movement.Instance.Transform.Position} crowd {Main.Instance.activeBalls.GetCount()}");
            // The press waits for a ready sling, but the release at 19.8 s is sent either way.
            if (sling.IsReady && MathF.Abs(t - 19.0f) < 0.008f) { h.PointerDown(270, 700); }
            if (MathF.Abs(t - 19.8f) < 0.008f) { h.PointerUp(); }
            if (MathF.Abs(t - 23.0f) < 0.008f) { h.PointerDown(270, 700); }
            if (MathF.Abs(t - 23.1f) < 0.008f) { h.PointerUp(); }
            if (bomb.bomba.bomba1!.PlayCount != played) { played = bomb.bomba.bomba1!.PlayCount; o.WriteLine($"explosion {t} at {bomb.Transform.Position} riggies {bomb.bomba.riggies.Count} exploded {bomb.bomba.Exploded}"); }
            if (Main.Instance.State.ToString() != state) { state = Main.Instance.State.ToString(); o.WriteLine($"state {state} at {t}"); }
            if (MathF.Abs(t - 20.3f) < 0.008f) o.WriteLine($"bomb at {bomb.Transform.Position} v {bomb.GameObject.Get<BallSiege.Engine.Physics.RigidBody>()!.Velocity}");
            h.Step();
            // The flags are read after the step while t was read before it, so the printed time is
            // that of the frame's start.
            if (bomb.PickedUp && !picked) { picked = true; o.WriteLine($"picked {t} leader {Movement.Instance.Transform.Position} crowd {Main.Instance.activeBalls.GetCount()}"); }
            if (bomb.InPouch && !inPouch) { inPouch = true; o.WriteLine($"in pouch {t} bomb {bomb.Transform.Position} leader {Movement.Instance.Transform.Position}"); }
            if (pouch.bouncy.GetBlendShapeWeight(0) != w) { w = pouch.bouncy.GetBlendShapeWeight(0); o.WriteLine($"weight {w} at {t}"); }
            if (sling.IsReady && !ready) { ready = true; o.WriteLine($"ready {t} state {Main.Instance.State} crowd {Main.Instance.activeBalls.GetCount()}"); }
        }
        o.WriteLine($"end fired {sling.Fired} fallen {g.Scene.Single<BallSiege.Destructibles.BuildingManager>()?.ShownParts?.FallenThisLevel} state {Main.Instance.State}");
    }
}
