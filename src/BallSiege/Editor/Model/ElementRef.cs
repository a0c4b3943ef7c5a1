namespace BallSiege.Editor;

/// <summary>One element of the level being edited: its kind and its index in the level file's array of that kind
/// (0 for the one-of-a-kind elements). Moving an element never changes its index; deleting one moves the later
/// elements of its kind down by one.</summary>
public readonly record struct ElementRef(ElementKind Kind, int Index);
