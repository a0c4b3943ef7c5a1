using System.Globalization;
using BallSiege.Engine.Core;
using BallSiege.Engine.UI;

namespace BallSiege.Game;

/// <summary>Shows a smoothed frames-per-second figure. The smoothed frame time starts at 0, so the figure starts
/// high and settles on the true rate over the first second or so.</summary>
public sealed class FpsShow : Component
{
    /// <summary>Where the figure is shown.</summary>
    public UiText fpsText = null!;

    /// <summary>Composite format with one placeholder for the figure.</summary>
    public string format = "FPS: {0}";

    private float deltaTime;
    private int _shown = -1;
    private string? _shownFormat;

    /// <summary>Smoothed frame time in seconds.</summary>
    public float DeltaTime => deltaTime;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // Real time, so that slowed or sped-up game time does not show as a different rate.
        deltaTime += (Scene.Clock.RealDeltaTime - deltaTime) * 0.1f;
        // A frame measured as taking no time has no finite rate: the label keeps what it showed.
        if (deltaTime <= 0f) return;
        int fps = (int)MathF.Round(1f / deltaTime, MidpointRounding.ToEven);
        if (fps == _shown && ReferenceEquals(format, _shownFormat)) return; // no text work unless the figure changed
        _shown = fps;
        _shownFormat = format;
        fpsText.Text = string.Format(CultureInfo.InvariantCulture, format, fps.ToString(CultureInfo.InvariantCulture));
    }
}
