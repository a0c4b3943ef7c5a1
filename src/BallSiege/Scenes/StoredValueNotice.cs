using BallSiege.Engine.Core;
using BallSiege.Engine.UI;

namespace BallSiege.Scenes;

/// <summary>Tells the player on the start screen, once per run of the game, that a stored value could not be read
/// (text, a real or an out-of-range number under an integer key) and is played as on a fresh store.</summary>
public sealed class StoredValueNotice : Component
{
    /// <summary>The line added to the notice.</summary>
    public const string Message = "A saved value could not be read; it plays as on a new game.";

    /// <summary>The notice panel, shown when the line is added.</summary>
    public GameObject? notice;

    /// <summary>The notice's text.</summary>
    public UiText? text;

    private Action<string>? _listener;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _listener ??= _ => Tell();
        Scene.Settings.ValueUnreadable += _listener;
        if (Scene.Settings.UnreadableKeys.Count > 0) Tell();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_listener is not null) Scene.Settings.ValueUnreadable -= _listener;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => OnDisable();

    private void Tell()
    {
        var settings = Scene.Settings;
        if (settings.UnreadableNoticeGiven || text is null || notice is null) return;
        settings.UnreadableNoticeGiven = true;
        text.Text = text.Text.Length == 0 ? Message : text.Text + "\n" + Message;
        notice.SetActive(true);
    }
}
