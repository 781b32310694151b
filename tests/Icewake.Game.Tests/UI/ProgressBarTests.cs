using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Game.UI;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.UI;

public class ProgressBarTests : GameTestBase
{
    [Theory]
    // ship's height (start −20, finish line 100) → progress along the bar
    [InlineData(-20f, 0f)]
    [InlineData(40f, 0.5f)]
    [InlineData(70f, 0.75f)]
    [InlineData(100f, 1f)]
    [InlineData(-50f, 0f)]   // below the start: empty, never negative
    [InlineData(180f, 1f)]   // beyond the finish: full, never past it
    public void TheBarShowsTheShareOfTheCourseSailedWithinItsEnds(float shipY, float progress)
    {
        // The ship is switched off so that only the test moves it.
        var ship = Engine.Spawn<PlayerController>("Ship", s => s.Enabled = false);
        ship.Transform.Position = new Vector3(3, -20, 0);
        Engine.Spawn<FinishLine>("Finish line").Transform.Position = new Vector3(0, 100, 0);

        Engine.BeginConstruction();
        var barObject = Engine.CreateObject("Progress bar");
        var fill = Engine.CreateObject("Fill", barObject.Transform).AddComponent<RectTransform>();
        fill.SizeDelta = new Vector2(20, 30);
        fill.AnchoredPosition = new Vector2(0, 7); // right edge at x 10
        var marker = Engine.CreateObject("Marker", barObject.Transform).AddComponent<RectTransform>();
        marker.AnchoredPosition = new Vector2(-40, 12);
        var bar = barObject.AddComponent<ProgressBar>();
        bar.fillBar = fill;
        bar.shipMarker = marker;
        bar.maxFillBarX = 210;
        bar.maxShipMarkerX = 360;
        Engine.EndConstruction();
        Engine.Tick();

        ship.Transform.Position = new Vector3(-2, shipY, 0);
        Engine.Tick();

        Assert.Equal(new Vector2(10 + 200 * progress, 22), fill.OffsetMax);
        Assert.Equal(new Vector2(-40 + 400 * progress, 12), marker.AnchoredPosition);
    }
}
