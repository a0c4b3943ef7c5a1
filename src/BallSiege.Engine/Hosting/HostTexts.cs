namespace BallSiege.Engine.Hosting;

/// <summary>The words the hosts show the player themselves, in the game's own language and voice: the pause menu,
/// the mute notice, the notices of a replay and of a screenshot. The game gives them with its
/// <see cref="WindowOptions"/>; a host with none shows no notice.</summary>
public sealed record HostTexts
{
    /// <summary>The pause menu's heading.</summary>
    public required string Paused { get; init; }

    /// <summary>The menu row that goes back to the game.</summary>
    public required string Resume { get; init; }

    /// <summary>The menu row that starts the level again.</summary>
    public required string Restart { get; init; }

    /// <summary>The menu row of the volume: a composite format whose {0} is the volume in per cent.</summary>
    public required string Volume { get; init; }

    /// <summary>The notice after the volume changes: a composite format whose {0} is the volume in per cent.</summary>
    public required string VolumeChanged { get; init; }

    /// <summary>The menu row that closes the game.</summary>
    public required string Quit { get; init; }

    /// <summary>The notice after the sound is turned off.</summary>
    public required string SoundOff { get; init; }

    /// <summary>The notice after the sound is turned on.</summary>
    public required string SoundOn { get; init; }

    /// <summary>The notice when a restart or a mute is asked for during a replay, which plays as it was recorded.</summary>
    public required string ReplayUnchanged { get; init; }

    /// <summary>The notice after a screenshot was saved: a composite format whose {0} is the file's path.</summary>
    public required string ScreenshotSaved { get; init; }

    /// <summary>The notice when a screenshot could not be saved.</summary>
    public required string ScreenshotFailed { get; init; }

    /// <summary>The label of a pause menu row; the volume row shows <paramref name="volumePercent"/>.</summary>
    public string Label(UI.PauseMenu.Choice choice, int volumePercent = 100) => choice switch
    {
        UI.PauseMenu.Choice.Resume => Resume,
        UI.PauseMenu.Choice.Restart => Restart,
        UI.PauseMenu.Choice.Volume => string.Format(System.Globalization.CultureInfo.InvariantCulture, Volume, volumePercent),
        _ => Quit,
    };
}
