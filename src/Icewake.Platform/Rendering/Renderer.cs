using Icewake.Platform.Core;

namespace Icewake.Platform.Rendering;

/// <summary>
/// Base of everything drawn. Renderers draw in ascending <see cref="sortingOrder"/>; within one order,
/// farther objects (greater z) first, then in the order the renderers first switched on.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Draw order: higher numbers draw on top.</summary>
    public int sortingOrder;

    internal bool Registered;
    internal bool Listed;
    internal long SortSequence = -1;

    /// <summary>Drawn in the screen overlay (positions in screen pixels) rather than by the cameras.</summary>
    internal virtual bool IsScreenSpace => false;

    /// <summary>
    /// True when this renderer surely draws nothing in the current pass (off the view, invisible), checked before
    /// any per-renderer work; false when it cannot tell cheaply, and <see cref="Render"/> decides.
    /// </summary>
    internal virtual bool OutsideView(RenderBuilder builder) => false;

    /// <summary>Writes this renderer's geometry for the current pass.</summary>
    internal abstract void Render(RenderBuilder builder);

    protected sealed override void OnEnable()
    {
        RenderSystem.Of(Engine)?.Add(this);
        OnRendererEnabled();
    }

    protected sealed override void OnDisable()
    {
        RenderSystem.Of(Engine)?.Remove(this);
        OnRendererDisabled();
    }

    private protected virtual void OnRendererEnabled()
    {
    }

    private protected virtual void OnRendererDisabled()
    {
    }
}
