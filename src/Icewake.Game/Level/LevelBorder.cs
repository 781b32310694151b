using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;

namespace Icewake.Game.Level;

/// <summary>The course's side bounds, on the level's root object: its x is the centre line.</summary>
public sealed class LevelBorder : Behaviour
{
    /// <summary>Course width in widths of a 9:16 portrait view.</summary>
    [ValueRange(0.01, 100)] public float levelWidthInScreens = 1f;

    public Camera? mainCamera;

    /// <summary>Half-width of the course in world units; follows the camera's size.</summary>
    public float LevelWidth => levelWidthInScreens * ((mainCamera?.orthographicSize ?? 0f) * 0.0625f * 9f);

    protected override void Awake()
    {
        // Without a camera the course has no width and the ship is pushed back from both edges at once.
        if (mainCamera is null) Log.Warning($"The level border on '{Name}' has no camera: the course is 0 units wide");
    }
}
