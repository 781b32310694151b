/*
 * Compares DetMath's sine, cosine, power, logarithm and note tuning with System.Math or known
 * frequencies, each to a fixed number of decimal places.
 */
using Icewake.Platform.Audio.Synth;

namespace Icewake.Platform.Tests.Audio.Synth;

/// <summary>The synthesizer's own functions agree with the library's, which they replace only for reproducibility.</summary>
public class DetMathTests
{
    [Theory]
    [InlineData(-3.3)]
    [InlineData(-0.5)]
    [InlineData(-0.26)]
    [InlineData(0)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(0.3)]
    [InlineData(0.74)]
    [InlineData(1234.567)]
    public void SineAndCosineOfCycles(double cycles)
    {
        // The argument counts whole turns, not radians, so 0.25 is a quarter turn with sine 1.
        Assert.Equal(Math.Sin(2 * Math.PI * cycles), DetMath.SinCycles(cycles), 9);
        Assert.Equal(Math.Cos(2 * Math.PI * cycles), DetMath.CosCycles(cycles), 9);
    }

    [Theory]
    [InlineData(-20.5)]
    [InlineData(-1)]
    [InlineData(-0.01)]
    [InlineData(0)]
    [InlineData(0.5)]
    [InlineData(0.999)]
    [InlineData(7.25)]
    public void PowersAndLogarithmsOfTwo(double x)
    {
        // Dividing makes the check relative; results run from about 7e-7 to 152, so fixed decimals
        // would be too lax for the small ones.
        Assert.Equal(1, DetMath.Exp2(x) / Math.Pow(2, x), 12);
        Assert.Equal(x, DetMath.Log2(Math.Pow(2, x)), 10);
        Assert.Equal(1, DetMath.Pow(3.7, x) / Math.Pow(3.7, x), 10);
    }

    [Fact]
    public void NotesAreTunedToA440()
    {
        Assert.Equal(440, DetMath.NoteHz(69), 9);
        // Nine semitones below note 69: 440 * 2^(-9/12) = 261.6255653.
        Assert.Equal(261.6255653, DetMath.NoteHz(60), 6);
        Assert.Equal(880, DetMath.NoteHz(81), 9);
    }
}
