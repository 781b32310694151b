using Icewake.Platform.Core;
using Icewake.Platform.Rendering;

namespace Icewake.Game.Menu;

/// <summary>Sizes a camera once at start so it shows the same width of the world on every screen shape.</summary>
public sealed class IntroCameraScaler : Behaviour
{
    public Camera? cam;

    /// <summary>The aspect ratio at which the camera keeps a half-height of 10 units.</summary>
    public float minWidthRatio = 3f / 7f;

    protected override void Start()
    {
        float aspect = ScalingUtility.AspectRatio(Engine.ScreenSize);
        Log.Info("Aspect ratio " + aspect.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (cam is not null) cam.orthographicSize = OrthographicSize(aspect, minWidthRatio);
    }

    public static float OrthographicSize(float aspect, float minWidthRatio) => 10f / (aspect / minWidthRatio);
}
