using BallSiege.Engine.Core;

namespace BallSiege.Elements.Buildings;

/// <summary>On a building: the index of the building that follows it.</summary>
public sealed class NextBuilding : Component
{
    /// <summary>Index in the building list of the building that follows this one.</summary>
    public int id;

    /// <summary>Stores <see cref="id"/> as the building in play.</summary>
    public void SetBuilding() => Scene.Settings.SetInt(BuildingManager.BuildingKey, id);
}
