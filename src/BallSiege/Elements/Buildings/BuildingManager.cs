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

    /// <summary>The buildings built into this scene: the one at <c>k</c> is the one stored as
    /// <see cref="firstIndex"/> + <c>k</c>. The game scene builds only the building in play.</summary>
    public List<GameObject> buildings = new();

    /// <summary>The stored index of the first built building.</summary>
    public int firstIndex;

    /// <summary>How many buildings the game has, built or not (0: as many as are built); a stored index at or past
    /// it plays building 0.</summary>
    public int buildingCount;

    /// <summary>Where the shown building stands (the active level's building area); none leaves it where it is.</summary>
    public Transform? place;

    private int _shown = -1;

    /// <summary>Checks run so far in this scene.</summary>
    public int Checks { get; private set; }

    /// <summary>The index of the building shown in this scene (-1 before the first frame or with no buildings).</summary>
    public int Shown => _shown;

    /// <summary>The parts of the shown building, or null.</summary>
    public BuildingParts? ShownParts => Built(_shown)?.Get<BuildingParts>();

    /// <summary>The built building of stored index <paramref name="index"/>, or null when it is not built here.</summary>
    public GameObject? Built(int index)
    {
        int k = index - firstIndex;
        return index >= 0 && k >= 0 && k < buildings.Count ? buildings[k] : null;
    }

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
        var building = Built(index);
        if (building is null) return;
        _shown = index;
        if (place is not null) building.Transform.Position = place.Position;
        building.SetActive(true);
    }

    /// <summary>Records the shown building's fallen parts; above 90 % fallen the next building is stored.</summary>
    public void Check()
    {
        Checks++;
        int index = StoredIndex();
        if (index < 0 || index != _shown) return;
        Built(index)?.Get<BuildingParts>()?.CheckParts();
    }

    /// <summary>The stored building index as played: outside the list, building 0; -1 when there is no building.</summary>
    public int StoredIndex()
    {
        int count = buildingCount > 0 ? buildingCount : buildings.Count;
        if (count == 0) return -1;
        return PlayedIndex(Scene.Settings.GetInt(BuildingKey), count);
    }

    /// <summary>The building a stored index plays among <paramref name="count"/>: outside the list, building 0.</summary>
    public static int PlayedIndex(int stored, int count) => stored >= 0 && stored < count ? stored : 0;
}
