using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Random;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Objects;

/// <summary>
/// Scatters cracks and snow patches over the ice between the ship's start and the finish line, one per band of
/// course, seeded from the scene so a level looks the same on every visit.
/// </summary>
public sealed class IceTextureGenerator : Behaviour
{
    /// <summary>No course needs more decoration than this of each kind.</summary>
    public const int MaxDecorations = 5000;

    /// <summary>Cracks per 10 units of course.</summary>
    [ValueRange(0, 100)] public float iceCrackDensity = 1f;

    /// <summary>Snow patches per 10 units of course.</summary>
    [ValueRange(0, 100)] public float snowPatchDensity = 1f;

    public IObjectTemplate[] iceCracks = [];

    public IObjectTemplate[] snowPatches = [];

    /// <summary>The layout's seed; 0 takes one from the scene's build index, so a level moved in the build list keeps its look only with its own.</summary>
    public int seed;

    private Vector2 snowStartPos;
    private Vector2 finishLinePos;
    private float objectXPositionAbsRange;

    protected override void Start()
    {
        var ship = PlayerController.Instance.Transform.Position;
        var finish = FinishLine.Instance.Transform.Position;
        snowStartPos = new Vector2(ship.X, ship.Y);
        finishLinePos = new Vector2(finish.X, finish.Y);
        objectXPositionAbsRange = Engine.FindObjectOfType<LevelBorder>()?.LevelWidth ?? 0f;

        GameRandom.InitState(seed != 0 ? seed : Engine.Scenes.ActiveSceneBuildIndex + 13);
        Scatter(iceCrackDensity, iceCracks, "Ice Cracks", -25, 25);
        Scatter(snowPatchDensity, snowPatches, "Snow Patches", -15, 15);
    }

    // Every object takes five draws in a fixed order (template, x, offset, scale, angle): one seed, one layout.
    private void Scatter(float density, IObjectTemplate[] templates, string parentName, int minAngle, int maxAngleExcluded)
    {
        if (finishLinePos.Y < snowStartPos.Y) return;
        var parent = Engine.CreateObject(parentName).Transform;
        if (templates.Length == 0 || density <= 0f) return;

        float spacing = 10f / density;
        // Bounded too by count: on a course far longer than any level the bands would never end.
        int placed = 0;
        for (float bandStart = snowStartPos.Y; bandStart < finishLinePos.Y && placed < MaxDecorations; bandStart += spacing, placed++)
        {
            var decoration = Engine.Instantiate(templates[GameRandom.Range(0, templates.Length)], parent).Transform;
            float x = GameRandom.Range(-objectXPositionAbsRange, objectXPositionAbsRange);
            float offset = GameRandom.Range(0.2f * spacing, 0.8f * spacing);
            decoration.Position = new Vector3(x, bandStart + offset, 0f);
            decoration.LocalScale *= GameRandom.Range(0.8f, 1.2f);
            decoration.LocalRotation += GameRandom.Range(minAngle, maxAngleExcluded);
        }
    }
}
