namespace BallSiege.Editor;

/// <summary>A fault of the level being edited, pinned to the element it names (null: the level as a whole). The
/// message is the reader's, "$.json.path: what is wrong", without the file name.</summary>
public sealed record ElementFault(ElementRef? Element, string Message);
