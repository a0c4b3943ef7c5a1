using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.UI;

/// <summary>Layout of a UI element inside its parent's rectangle, in canvas units (1080 × 1920 reference, y up).</summary>
/// <remarks>The element's anchored position is its transform's local position (x, y), so position tweens move UI
/// elements too; its local scale scales it around its pivot.</remarks>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of the element's own rectangle that its position refers to, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size added to the anchored span (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the pivot from the anchor point, in canvas units (the transform's local position).</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 anchor) { AnchorMin = anchor; AnchorMax = anchor; }

    /// <summary>The element's rectangle in canvas units (origin bottom-left), scale applied.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var parent = Transform.Parent?.GameObject.Get<RectTransform>();
            UiRect pr;
            float parentScale;
            if (parent is null)
            {
                var canvas = GameObject.Get<Canvas>();
                var size = canvas?.Size ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
                if (canvas is not null) return new UiRect(0, 0, size.X, size.Y);
                pr = new UiRect(0, 0, size.X, size.Y);
                parentScale = 1f;
            }
            else
            {
                pr = parent.CanvasRect;
                parentScale = parent.AccumulatedScale;
            }
            var s = Transform.LocalScale;
            // The parent's rect is already scaled; child offsets scale with it.
            var a0 = new Vector2(pr.X + pr.Width * AnchorMin.X, pr.Y + pr.Height * AnchorMin.Y);
            var a1 = new Vector2(pr.X + pr.Width * AnchorMax.X, pr.Y + pr.Height * AnchorMax.Y);
            var size2 = (a1 - a0) + SizeDelta * parentScale;
            var anchorRef = a0 + (a1 - a0) * Pivot;
            var pivotPos = anchorRef + AnchoredPosition * parentScale;
            var scaled = new Vector2(size2.X * s.X, size2.Y * s.Y);
            return new UiRect(pivotPos.X - scaled.X * Pivot.X, pivotPos.Y - scaled.Y * Pivot.Y, scaled.X, scaled.Y);
        }
    }

    /// <summary>Product of the local scales (x) of this element and its UI ancestors.</summary>
    public float AccumulatedScale
    {
        get
        {
            float s = Transform.LocalScale.X;
            var parent = Transform.Parent?.GameObject.Get<RectTransform>();
            return parent is null || parent.GameObject.Get<Canvas>() is not null ? s : s * parent.AccumulatedScale;
        }
    }

    /// <summary>The canvas this element belongs to, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.Get<Canvas>();
                if (c is not null) return c;
            }
            return null;
        }
    }
}
