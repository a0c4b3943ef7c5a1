using BallSiege.Engine.Core;

namespace BallSiege.Elements.Buildings;

/// <summary>Chooses the building the level shows from the stored "Building" index and has its fallen parts recorded
/// at the end of the level.</summary>
/// <remarks>A stored index outside the list plays building 0. A check after the shown building was completed in this
/// scene (the stored index has moved on) records nothing: the next building stands whole until the next level.</remarks>
public sealed class BuildingManager : Component
{
    /// <summary>Stored-settings key of the building in play.</summary>
    public const string BuildingKey = "Building";

    /// <summary>Stored-settings key of the fallen parts of the building in play.</summary>
    public const string DisabledPartsKey = "DisabledParts";

    /// <summary>Every building of the game; the index is the number stored under "Building".</summary>
    public List<GameObject> buildings = new();

    /// <summary>Where the shown building stands (the active level's building area); none leaves it where it is.</summary>
    public Transform? place;

    private int _shown = -1;

    /// <summary>Checks run so far in this scene.</summary>
    public int Checks { get; private set; }

    /// <summary>The index of the building shown in this scene (-1 before the first frame or with no buildings).</summary>
    public int Shown => _shown;

    /// <summary>The parts of the shown building, or null.</summary>
    public BuildingParts? ShownParts => _shown >= 0 ? buildings[_shown].Get<BuildingParts>() : null;

    protected override void OnEnable()
    {
        var settings = Scene.Settings;
        if (!settings.HasKey(BuildingKey)) settings.SetInt(BuildingKey, 0);
        if (!settings.HasKey(DisabledPartsKey)) settings.SetString(DisabledPartsKey, "");
    }

    protected override void OnFirstFrame()
    {
        int index = StoredIndex();
        if (index < 0) return;
        _shown = index;
        var building = buildings[index];
        if (place is not null) building.Transform.Position = place.Position;
        building.SetActive(true);
    }

    /// <summary>Records the shown building's fallen parts; above 90 % fallen the next building is stored.</summary>
    public void Check()
    {
        Checks++;
        int index = StoredIndex();
        if (index < 0 || index != _shown) return;
        buildings[index].Get<BuildingParts>()?.CheckParts();
    }

    /// <summary>The stored building index as played: outside the list, building 0; -1 when there is no building.</summary>
    public int StoredIndex()
    {
        if (buildings.Count == 0) return -1;
        int stored = Scene.Settings.GetInt(BuildingKey);
        return stored >= 0 && stored < buildings.Count ? stored : 0;
    }
}
