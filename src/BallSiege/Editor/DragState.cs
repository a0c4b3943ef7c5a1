using System.Numerics;

namespace BallSiege.Editor;

/// <summary>A drag under way: of an element (one undo step) or of the view.</summary>
internal sealed class DragState
{
    /// <summary>Where the pointer went down, in screen pixels.</summary>
    public required Vector2 PointerStart { get; init; }
    /// <summary>The ground point under the pointer when it went down.</summary>
    public required Vector2 GroundStart { get; init; }
    /// <summary>Where the view looked when the pointer went down.</summary>
    public required Vector2 TargetStart { get; init; }
    /// <summary>The element dragged, or null for a drag of the view.</summary>
    public ElementRef? Element { get; init; }
    /// <summary>The element's place when the drag began.</summary>
    public Vector2 ElementStart { get; init; }
    /// <summary>The pointer has moved far enough to count as a drag.</summary>
    public bool Moving { get; set; }
    /// <summary>The document's undo group that makes the move one step.</summary>
    public IDisposable? Group { get; set; }

    /// <summary>The last place the drag asked the document for (the document may clamp it).</summary>
    public Vector2? Asked { get; set; }
}
