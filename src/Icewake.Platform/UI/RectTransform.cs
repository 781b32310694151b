using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>
/// The layout rectangle of an interface element, beside its <see cref="Core.Transform"/>. Its corners follow
/// two anchors, fractions (min, max) of the parent's rectangle, plus offsets in canvas units; the pivot is the
/// point the element is placed, rotated and scaled about. The rectangle keeps the transform's local position
/// on its pivot, so moving either moves both, and <see cref="Position"/> (the transform's world position) is
/// in screen pixels under a screen-space canvas.
/// </summary>
public sealed class RectTransform : Behaviour
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f);
    private Rect rect;
    private Vector2 writtenLocal;
    private bool written;

    /// <summary>Local rectangle → screen pixels, as of the last layout pass; hit tests and drawing use it.</summary>
    internal Affine ToScreen = Affine.Identity;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; Refresh(); }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; Refresh(); }
    }

    /// <summary>The point of the rectangle, as fractions of its size, that sits at the anchored position.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; Refresh(); }
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Refresh();
            return anchoredPosition;
        }
        set { Refresh(); anchoredPosition = value; Refresh(); }
    }

    /// <summary>How much larger the rectangle is than the span between its anchors, in canvas units.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; Refresh(); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Refresh();
            return anchoredPosition - sizeDelta * pivot;
        }
        set
        {
            Vector2 change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
            Refresh();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Refresh();
            return anchoredPosition + sizeDelta * (Vector2.One - pivot);
        }
        set
        {
            Vector2 change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
            Refresh();
        }
    }

    /// <summary>The rectangle in its own space: relative to the pivot, in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            RefreshChain();
            return rect;
        }
    }

    /// <summary>The pivot's world position: screen pixels (y up) under a screen-space canvas.</summary>
    public Vector3 Position
    {
        get
        {
            RefreshChain();
            return Transform.Position;
        }
        set
        {
            RefreshChain();
            Transform.Position = value;
            Refresh();
        }
    }

    /// <summary>The screen area the element covers (the bounds of its corners), in pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            RefreshChain();
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var c in corners)
            {
                min = Vector2.Min(min, new Vector2(c.X, c.Y));
                max = Vector2.Max(max, new Vector2(c.X, c.Y));
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Sets the size between the anchors' span and the rectangle, keeping the pivot in place.</summary>
    public void SetSize(Vector2 size)
    {
        RefreshChain();
        sizeDelta += size - rect.Size;
        Refresh();
    }

    /// <summary>Writes the four corners (lower-left, upper-left, upper-right, lower-right) in world space.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        RefreshChain();
        var t = Transform;
        corners[0] = t.TransformPoint(new Vector3(rect.XMin, rect.YMin, 0));
        corners[1] = t.TransformPoint(new Vector3(rect.XMin, rect.YMax, 0));
        corners[2] = t.TransformPoint(new Vector3(rect.XMax, rect.YMax, 0));
        corners[3] = t.TransformPoint(new Vector3(rect.XMax, rect.YMin, 0));
    }

    /// <summary>The parent's layout rectangle, or null at the top of a canvas (or outside any).</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle as last laid out, without refreshing (layout pass and hit tests).</summary>
    internal Rect CachedRect => rect;

    /// <summary>Brings this rectangle and the transform's local position in line with the parent's current rectangle.</summary>
    internal void Refresh()
    {
        // Loaders set the authored values before the object is attached or complete; layout waits for the whole tree.
        if (GameObjectOrNull is null || Engine.IsConstructing) return;
        var canvas = RootCanvas();
        if (canvas is not null)
        {
            canvas.PlaceRoot(this);
            return;
        }
        var parent = ParentRect;
        Apply(parent is null ? default : parent.rect);
    }

    /// <summary>Refreshes every rectangle from the top of the canvas down to this one.</summary>
    internal void RefreshChain()
    {
        if (GameObjectOrNull is null) return;
        ParentRect?.RefreshChain();
        Refresh();
    }

    /// <summary>Lays this rectangle out inside <paramref name="parentRect"/> (the parent's own-space rectangle).</summary>
    internal void Apply(in Rect parentRect)
    {
        Vector2 aMin = parentRect.Min + anchorMin * parentRect.Size;
        Vector2 aMax = parentRect.Min + anchorMax * parentRect.Size;
        Vector2 anchorRef = aMin + (aMax - aMin) * pivot;
        Vector3 local = Transform.LocalPosition;
        // Something moved the transform itself (a world-position write, a reparent keeping its place): the rectangle follows.
        if (written && (local.X != writtenLocal.X || local.Y != writtenLocal.Y)) anchoredPosition = new Vector2(local.X, local.Y) - anchorRef;
        Vector2 size = aMax - aMin + sizeDelta;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        Vector2 target = anchorRef + anchoredPosition;
        if (!written || target.X != local.X || target.Y != local.Y) Transform.LocalPosition = new Vector3(target, local.Z);
        writtenLocal = target;
        written = true;
    }

    /// <summary>Sets the rectangle directly in the parent's space; the root canvas is placed this way.</summary>
    internal void SetRootRect(in Rect ownRect)
    {
        rect = ownRect;
        writtenLocal = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        written = true;
    }

    private Canvas? RootCanvas()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        return canvas is not null && ParentRect is null ? canvas : null;
    }
}
