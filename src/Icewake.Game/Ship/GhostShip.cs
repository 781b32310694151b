using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Game.UI;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Ship;

/// <summary>
/// The ghost of the player's best run of the level: a see-through ship that sails the stored run step for step
/// beside the player, while this run's steps are taken down. When the run ends in a new best time, its steps
/// become the level's ghost. The settings' ghost switch hides it (the run is still taken down).
/// </summary>
public sealed class GhostShip : Behaviour
{
    [Authored] private SpriteRenderer? look;

    private GhostPose[]? ghost;
    private readonly List<GhostPose> run = new(4096);
    private int step;

    /// <summary>The stored run being shown, or null.</summary>
    public IReadOnlyList<GhostPose>? Ghost => ghost;

    /// <summary>This run's steps so far.</summary>
    public IReadOnlyList<GhostPose> Run => run;

    protected override void Start()
    {
        int level = GameManager.CurrentLevel;
        ghost = level >= 1 && SettingsScreen.GhostOn(Engine) ? GhostRuns.Load(Engine.PersistentDataPath, level, Log) : null;
        if (ghost is { Length: 0 }) ghost = null;
        if (look is not null) look.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (GameManager.State != GameState.Active) return;
        var ship = PlayerController.Instance;
        var p = ship.Transform.Position;
        run.Add(new GhostPose(p.X, p.Y, ship.Transform.Rotation));

        if (ghost is null) return;
        if (step < ghost.Length)
        {
            var pose = ghost[step++];
            Transform.Position = new Vector3(pose.X, pose.Y, 0);
            Transform.Rotation = pose.Rotation;
            if (look is not null) look.Enabled = true;
        }
        else if (look is not null)
        {
            // The ghost has crossed the line: it leaves the ice.
            look.Enabled = false;
        }
    }

    /// <summary>This run set a new best: it becomes the level's ghost.</summary>
    public void SaveRun(int level)
    {
        if (level < 1 || run.Count == 0) return;
        GhostRuns.Save(Engine.PersistentDataPath, level, run, Log);
    }
}
