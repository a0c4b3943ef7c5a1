namespace BallSiege.Engine.UI;

/// <summary>A control: a press and release on its rectangle calls <see cref="OnClick"/>. A press that lands on a
/// button is the UI's, never a gameplay press.</summary>
public sealed class Button : Core.Component
{
    /// <summary>The bound operation.</summary>
    public Action? OnClick { get; set; }

    /// <summary>True for the screen's main control: the device's press (Space, a gamepad's south button) clicks it
    /// while it is shown.</summary>
    public bool IsDefault { get; set; }

    /// <summary>When false the button takes the press but does nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that went down on this button is held.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Sound played on every click, even when not <see cref="Interactable"/> (the press was still heard); none
    /// when null.</summary>
    public string? ClickSound { get; set; }

    /// <summary>Calls the bound operation as a click would.</summary>
    public void Click()
    {
        if (ClickSound is not null) Scene.Audio.Play(ClickSound);
        if (Interactable) OnClick?.Invoke();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Registry<Button>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Pressed = false;
        Scene.Registry<Button>().Remove(this);
    }
}
