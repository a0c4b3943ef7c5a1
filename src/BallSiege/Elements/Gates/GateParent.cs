using BallSiege.Engine.Core;

namespace BallSiege.Elements.Gates;

/// <summary>Marks the holder of a gate pair; the pair sinks with it once one of its gates is passed.</summary>
public sealed class GateParent : Component
{
}
