/*
 * Tests the particle pool through its counts, positions and colours, without drawing a frame. An
 * effect's Play adds a burst to the pool that ParticlePool.Of returns for the scene, and the tests
 * then move time on by calling Step themselves. One test follows a burst through its life; the
 * other overfills the pool.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;

namespace BallSiege.Window.Tests;

[Collection("window")]
public sealed class ParticlePoolTests(WindowFixture w)
{
    [Fact]
    public void Burst_falls_fades_and_is_dropped_after_its_lifetime()
    {
        ParticleEffect effect = null!;
        var scene = w.NewScene(s =>
        {
            var go = s.CreateObject("Burst");
            go.Transform.LocalPosition = new Vector3(0, 2, 0);
            effect = go.Add<ParticleEffect>();
            effect.Count = 20;
            effect.Lifetime = 0.5f;
            // With no starting speed, gravity alone moves the particles, so each must end up below
            // the height of 2 where it began.
            effect.Speed = 0f;
            effect.StartColor = new Color(1, 0, 0);
            effect.EndColor = new Color(0, 0, 1);
        });
        effect.Play();
        var pool = ParticlePool.Of(scene);
        Assert.Equal(20, pool.ParticleCount);
        pool.Step(0.25f);
        // 0.25 s is half of the 0.5 s lifetime, so red has gone half the way from 1 to 0.
        Assert.Equal(0.5f, pool.GetBurst(0).CurrentColor.R, 3);
        foreach (var p in pool.Positions) Assert.True(p.Y < 2f, "gravity pulls the particles down");
        // The total is now 0.55 s, past the lifetime, and the burst must go together with its
        // particles.
        pool.Step(0.3f);
        Assert.Equal(0, pool.BurstCount);
        Assert.Equal(0, pool.ParticleCount);
    }

    [Fact]
    public void Pool_makes_room_for_new_bursts_by_dropping_the_oldest()
    {
        var scene = w.NewScene(_ => { });
        var go = scene.CreateObject("Burst");
        var effect = go.Add<ParticleEffect>();
        effect.Count = 1000;
        // Six bursts of 1000 are played with no step between them, so none can have ended by age.
        // Four remain, with all their 1000 particles: room is made by whole bursts.
        for (int i = 0; i < 6; i++) effect.Play();
        var pool = ParticlePool.Of(scene);
        Assert.Equal(4, pool.BurstCount);
        Assert.Equal(4000, pool.ParticleCount);
    }
}
