using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Menu;

/// <summary>Moves an interface bar by a set offset on ultrawide screens (clear of notches and rounded corners), once at start.</summary>
public sealed class MenuBarScaler : Behaviour
{
    public Vector2 ultraWideOffset;

    private RectTransform? rectTransform;

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        if (rectTransform is not null && ScalingUtility.IsUltrawide) rectTransform.AnchoredPosition += ultraWideOffset;
    }
}
