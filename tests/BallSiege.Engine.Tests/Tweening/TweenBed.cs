using BallSiege.Engine.Core;
using BallSiege.Engine.Storage;
using BallSiege.Engine.Timing;
using BallSiege.Engine.Tweening;

namespace BallSiege.Engine.Tests.Tweening;

/// <summary>A tween runner on a clock that the test advances by hand, with a scene for transforms.</summary>
internal sealed class TweenBed : IDisposable
{
    private Scene? _scene;
    private StoredSettings? _settings;

    public Clock Clock { get; } = new();

    public TweenRunner Tweens { get; }

    public TweenBed() => Tweens = new TweenRunner(Clock);

    /// <summary>One frame of <paramref name="seconds"/>: the clock moves on, then the tweens advance.</summary>
    public void Step(float seconds)
    {
        Clock.Advance(seconds);
        Tweens.Update();
    }

    /// <summary>Frames of <paramref name="frame"/> seconds until the clock reads <paramref name="time"/>.</summary>
    public void RunTo(float time, float frame = 0.25f)
    {
        while (Clock.Time < time - 1e-4f) Step(MathF.Min(frame, time - Clock.Time));
    }

    /// <summary>A root transform of a scene that runs no lifecycle (it stays loading).</summary>
    public Transform NewTransform(string name = "t", Transform? parent = null)
    {
        if (_scene is null)
        {
            _settings = StoredSettings.InMemory();
            _scene = new Scene(new EngineServices(_settings));
        }
        return _scene.CreateObject(name, parent).Transform;
    }

    public void Dispose() => _settings?.Dispose();
}
