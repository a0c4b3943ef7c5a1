using BallSiege.Engine.Core;

namespace BallSiege.Editor;

/// <summary>In a level played from the editor: Escape comes back to the editor as it was.</summary>
public sealed class PlayReturn : Component
{
    /// <summary>The editor's session.</summary>
    public EditorSession Session = null!;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Scene.Input.KeyDown("escape")) Session.RequestBack();
    }
}
