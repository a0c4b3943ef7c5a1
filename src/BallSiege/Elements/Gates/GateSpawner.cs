using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Elements.Gates;

/// <summary>A layout tool for designers ("Add"): places copies of a gate template along the track. The game never
/// runs it; the command line offers the same on level files.</summary>
public sealed class GateSpawner : Component
{
    /// <summary>World z before the first gate.</summary>
    public float initialDistance;

    /// <summary>Distance between consecutive gates.</summary>
    public float gateDistance;

    /// <summary>The gates placed by the tool, oldest first.</summary>
    public List<Transform> spawnedGates = new();

    /// <summary>Number of gates to place.</summary>
    public int count;

    /// <summary>The gate (pair) to copy.</summary>
    public GameObject gate = null!;

    /// <summary>"Add": removes the gates placed last time (up to <see cref="count"/>), then places <see cref="count"/>
    /// copies at z = initialDistance + gateDistance × i.</summary>
    public void SpawningGates()
    {
        DeleteGates();
        for (int i = 1; i <= count; i++)
        {
            var copy = Scene.Instantiate(gate, Transform);
            copy.Transform.Position = new Vector3(0f, 0f, GateRules.GateZ(initialDistance, gateDistance, i));
            spawnedGates.Add(copy.Transform);
        }
    }

    private void DeleteGates()
    {
        for (int k = 0; k < count && spawnedGates.Count > 0; k++)
        {
            spawnedGates[0].GameObject.Destroy();
            spawnedGates.RemoveAt(0);
        }
    }
}
