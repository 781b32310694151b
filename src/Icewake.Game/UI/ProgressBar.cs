/*
 * Turns the ship's height into a share of the way from its start to the finish line, and places
 * the fill and the marker by that share. Start takes the authored positions as the empty end, and
 * the two public maxima give the full end.
 */
using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.UI;

/// <summary>Shows how far up the course the ship has come: the fill's right edge and a ship marker move along the bar.</summary>
public sealed class ProgressBar : Behaviour
{
    public RectTransform? fillBar;
    public RectTransform? shipMarker;
    public float maxFillBarX;
    public float maxShipMarkerX;

    private float minFillBarX;
    private float minShipMarkerX;
    private float playerStartY;
    private float courseLength;

    protected override void Start()
    {
        minFillBarX = fillBar?.OffsetMax.X ?? 0f;
        minShipMarkerX = shipMarker?.AnchoredPosition.X ?? 0f;
        // Needs both singletons to be set by now; PlayerController does so in Awake.
        playerStartY = PlayerController.Instance.Transform.Position.Y;
        courseLength = FinishLine.Instance.Transform.Position.Y - playerStartY;
    }

    protected override void Update()
    {
        // From a start at -4 to a finish at 96, a ship at 21 gives 25 / 100 = 0.25. The clamp
        // holds the bar at its ends, and the zero test avoids a division by zero.
        float p = courseLength == 0 ? 0 : Math.Clamp((PlayerController.Instance.Transform.Position.Y - playerStartY) / courseLength, 0f, 1f);
        if (fillBar is not null)
        {
            fillBar.OffsetMax = new Vector2(minFillBarX + (maxFillBarX - minFillBarX) * p, fillBar.OffsetMax.Y);
        }
        if (shipMarker is not null)
        {
            shipMarker.AnchoredPosition = new Vector2(minShipMarkerX + (maxShipMarkerX - minShipMarkerX) * p, shipMarker.AnchoredPosition.Y);
        }
    }
}
