using BallSiege.Engine.Core;

namespace BallSiege.Destructibles;

/// <summary>The building manager: stores the default keys of the building in play ("Building", "DisabledParts")
/// when enabled. This build has no building at the end of the track, so <see cref="Check"/> only counts its calls.</summary>
public sealed class BuildingManager : Component
{
    /// <summary>The latest building manager, set when enabled, for callers outside the game scene.</summary>
    public static BuildingManager Instance { get; private set; } = null!;

    /// <summary>How many times the building's fallen parts were recorded.</summary>
    public int Checks { get; private set; }

    protected override void OnEnable()
    {
        Instance = this;
        var settings = Scene.Settings;
        if (!settings.HasKey("Building")) settings.SetInt("Building", 0);
        if (!settings.HasKey("DisabledParts")) settings.SetString("DisabledParts", "");
    }

    /// <summary>Records the fallen parts of the building in play ("Check" here: take stock of the building).</summary>
    public void Check() => Checks++;
}
