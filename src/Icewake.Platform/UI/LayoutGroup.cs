using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>Space kept free inside a container's edges, in canvas units.</summary>
public sealed class RectOffset
{
    public float Left { get; set; }

    public float Right { get; set; }

    public float Top { get; set; }

    public float Bottom { get; set; }
}

/// <summary>
/// A container that places its active children in a row or column, in sibling order, each at its own size.
/// Children moved in or out, switched on or off, are placed again in the next layout pass.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private static readonly Vector2 TopLeft = new(0, 1);

    public RectOffset Padding { get; set; } = new();

    /// <summary>Gap between neighbouring children, in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Where the row or column as a whole sits in the container.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Place the last child first.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>
    /// Size the container along its own axis to what it holds: the placed children, the gaps and the padding.
    /// The container grows and shrinks about its pivot; it must not stretch between anchors on that axis.
    /// </summary>
    public bool FitToChildren { get; set; }

    protected abstract bool IsVertical { get; }

    /// <summary>Places the children now instead of at the next layout pass (e.g. to read their positions at once).</summary>
    public void SetLayoutNow()
    {
        var own = UiElements.RectOf(GameObject);
        own.RefreshChain();
        Arrange(own.CachedRect);
    }

    /// <summary>Places the children inside <paramref name="laidOut"/>, this container's own-space rectangle.</summary>
    internal void Arrange(in Rect laidOut)
    {
        var rect = laidOut;
        var children = Transform.Children;
        int axis = IsVertical ? 1 : 0;
        float total = 0;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = Placed(children[i]);
            if (child is null) continue;
            total += Along(child.SizeDelta, axis);
            count++;
        }
        if (count > 0) total += Spacing * (count - 1);
        var pad = Padding;
        if (FitToChildren) rect = Fit(rect, total + (IsVertical ? pad.Top + pad.Bottom : pad.Left + pad.Right));
        if (count == 0) return;
        float innerW = rect.Width - pad.Left - pad.Right, innerH = rect.Height - pad.Top - pad.Bottom;
        float alignX = TextAnchorMath.Horizontal(ChildAlignment), alignY = TextAnchorMath.Vertical(ChildAlignment);
        // Cursor: distance from the container's left edge (rows) or top edge (columns).
        float cursor = IsVertical ? pad.Top + (innerH - total) * (1 - alignY) : pad.Left + (innerW - total) * alignX;
        for (int n = 0; n < children.Count; n++)
        {
            var child = Placed(children[ReverseArrangement ? children.Count - 1 - n : n]);
            if (child is null) continue;
            Vector2 size = child.SizeDelta;
            float left = IsVertical ? pad.Left + (innerW - size.X) * alignX : cursor;
            float top = IsVertical ? cursor : pad.Top + (innerH - size.Y) * (1 - alignY);
            // Anchored at the container's top-left corner, so the child's place does not depend on the container's size.
            var position = new Vector2(left + size.X * child.Pivot.X, -top - size.Y * (1 - child.Pivot.Y));
            if (child.AnchorMin != TopLeft) child.AnchorMin = TopLeft;
            if (child.AnchorMax != TopLeft) child.AnchorMax = TopLeft;
            if (child.AnchoredPosition != position) child.AnchoredPosition = position;
            cursor += Along(size, axis) + Spacing;
        }
    }

    private Rect Fit(in Rect rect, float length)
    {
        if (Along(rect.Size, IsVertical ? 1 : 0) == length) return rect;
        var own = UiElements.RectOf(GameObject);
        own.SetSize(IsVertical ? new Vector2(rect.Width, length) : new Vector2(length, rect.Height));
        return own.CachedRect;
    }

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static RectTransform? Placed(Transform child) =>
        child.GameObject.ActiveSelf && !child.GameObject.IsDestroyPending ? child.GameObject.GetComponent<RectTransform>() : null;
}

/// <summary>Places active children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places active children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}
