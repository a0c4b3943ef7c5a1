using BallSiege.Engine.Core;

namespace BallSiege.Destructibles;

// Placeholder surface: it stores the default building keys; the buildings issue gives it the buildings.
public sealed class BuildingManager : Component
{
    public static BuildingManager Instance { get; private set; } = null!;

    public int Checks { get; private set; }

    protected override void OnEnable()
    {
        Instance = this;
        var settings = Scene.Settings;
        if (!settings.HasKey("Building")) settings.SetInt("Building", 0);
        if (!settings.HasKey("DisabledParts")) settings.SetString("DisabledParts", "");
    }

    public void Check() => Checks++;
}
