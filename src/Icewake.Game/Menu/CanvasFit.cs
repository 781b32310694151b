using Icewake.Platform.Core;
using Icewake.Platform.UI;

namespace Icewake.Game.Menu;

/// <summary>
/// Keeps a canvas's whole reference layout on screen, once at start: it matches the reference width on screens
/// narrower than the reference (tall phones get more height) and the height on wider ones (tablets, a landscape
/// window get more width), so nothing authored is ever cut off.
/// </summary>
public sealed class CanvasFit : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Canvas>() is not { } canvas) return;
        var reference = canvas.ReferenceResolution;
        canvas.MatchWidthOrHeight = ScalingUtility.AspectRatio(Engine.ScreenSize) <= reference.X / reference.Y ? 0f : 1f;
    }
}
