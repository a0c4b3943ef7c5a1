namespace BallSiege.Engine.UI;

/// <summary>Marks a canvas element as a panel that holds the screen while its object is shown (the end of a level, a
/// lost run): every press is then the UI's, on the panel or beside it, so the gameplay sees none and no joystick opens;
/// a press held since before the panel showed is taken too. The panel's buttons still take their clicks.</summary>
public sealed class Panel : Core.Component
{
    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Registry<Panel>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Registry<Panel>().Remove(this);
}
