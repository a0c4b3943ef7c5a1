using BallSiege.Engine.Core;

namespace BallSiege.Utilities;

/// <summary>Marks an object as an on-screen control; it has no fields and does nothing by itself, and no scene of the
/// game carries it.</summary>
public sealed class CommonOnScreenControl : Component
{
}
