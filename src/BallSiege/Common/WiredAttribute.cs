namespace BallSiege.Common;

/// <summary>Marks a component's field that the scene builder must set: one of the scene's one-of-a-kind components
/// (the game manager, the money balance, the crowd, the leader, ...). The game scene is refused when it is built with
/// such a field left empty, naming the component, its object and the field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WiredAttribute : Attribute;
