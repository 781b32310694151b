/*
 * Pins down the tween arithmetic at and beyond its ends: progress, slide, lerp and smooth step
 * must stay inside their range for times before the start and past the end.
 */
using Icewake.Platform.Timing;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Core;

public class TweenTests
{
    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.5166f, 0.5f, 1f)]  // the first frame after the end
    [InlineData(-0.1f, 0.5f, 0f)]
    [InlineData(3f, 0f, 1f)]         // no length: done at once
    [InlineData(0f, 0f, 1f)]
    public void ProgressIsClampedToTheSlide(float elapsed, float duration, float expected) =>
        Assert.Equal(expected, Tween.Progress(elapsed, duration), 5);

    [Fact]
    public void ASlidesFramesNeverPassItsTargetAndTheLastLandsOnItExactly()
    {
        var from = new Vector2(-1080, 300.3f);
        var to = new Vector2(0.1f, -17.7f);
        // The slide ends at frame 33 (33 / 60 = 0.55 s), so the last frames, up to 39 / 60 = 0.65
        // s, ask for places past it.
        var places = Enumerable.Range(0, 40).Select(frame => Tween.Slide(from, to, frame / 60f, 0.55f)).ToList();

        Assert.All(places, p => Assert.InRange(p.X, from.X, to.X));
        // Y falls from 300.3 to -17.7, so the bounds swap to keep the lower one first.
        Assert.All(places, p => Assert.InRange(p.Y, to.Y, from.Y));
        Assert.Equal(to, places[^1]);
        Assert.Equal(to, Tween.Lerp(from, to, 1.2f));
        Assert.Equal(from, Tween.Lerp(from, to, -0.2f));
        Assert.Equal(0.5f, Tween.SmoothStep(0.5f));
        Assert.Equal(1f, Tween.SmoothStep(7f));
    }
}
