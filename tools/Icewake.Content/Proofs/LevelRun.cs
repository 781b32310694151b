using System.Globalization;
using Icewake.Game;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Platform.Physics;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Game.Tutorial;
using Icewake.Game.UI;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Content.Proofs;

/// <summary>How one headless run of a level ended.</summary>
internal sealed record RunOutcome(
    int Level,
    bool Finished,
    string Headline,
    float Seconds,
    int Par,
    (int Sos, int Mob, int Animal, int SosTotal, int MobTotal, int AnimalTotal) Rescues,
    LevelCompletionData Diamonds,
    IReadOnlyList<Vector2> Track,
    IReadOnlyList<string> Missed,
    IReadOnlyList<string> Ferries)
{
    public int MaxDiamonds => 1 + (Rescues.SosTotal > 0 ? 1 : 0) + (Rescues.MobTotal > 0 ? 1 : 0) + (Rescues.AnimalTotal > 0 ? 1 : 0);

    public int Earned => !Finished ? 0
        : (Diamonds.rescuedSOS ? 1 : 0) + (Diamonds.rescuedMOB ? 1 : 0) + (Diamonds.rescuedAnimals ? 1 : 0) + (Diamonds.timeCompleted ? 1 : 0);

    public bool Perfect => Finished && Earned == MaxDiamonds;

    /// <summary>Whole seconds to spare under par as the game judges it (the clock's whole seconds against par).</summary>
    public int Margin => Par - (int)MathF.Floor(Seconds);

    public int Rescued => Rescues.Sos + Rescues.Mob + Rescues.Animal;

    public int Targets => Rescues.SosTotal + Rescues.MobTotal + Rescues.AnimalTotal;
}

/// <summary>
/// Plays one level of the build list headless, on the fixed step, with the given finger, the way the executable's
/// headless mode does: a fresh engine, a throwaway data folder and the game's class-wide state as at launch.
/// </summary>
internal static class LevelRun
{
    public const int FirstLevelBuildIndex = 3;

    /// <summary>The screen size proofs are recorded at (the headless default).</summary>
    public static readonly Point Screen = new(1080, 1920);

    /// <summary>The joystick's rest centre and knob reach on that screen (the level-ui template's bottom-right joystick).</summary>
    public static readonly Vector2 JoystickCentre = new(890, 210);

    public const float JoystickRadius = 105;

    public static RunOutcome Play(string contentRoot, int level, IPointerSource finger, float maxSeconds = 300, bool track = false)
    {
        using var engine = new Engine();
        GameManager.ResetClassWideState();
        PlayerController.CheatMode = false;
        UIController.ForgetInstance();
        SavedData.Forget();
        try
        {
            GameSetup.RegisterHeadless(engine, finger, contentRoot);
            // A returning player's run: the first-visit tutorials have been seen.
            engine.Preferences.SetInt(MenuTutorial.ShownKey, 1);
            engine.Preferences.SetInt(MenuTutorial2.ShownKey, 1);
            engine.Preferences.SetInt(Tutorial.ShownKey(level + FirstLevelBuildIndex - 1), 1);
            GameManager.CurrentLevel = level;
            GameManager.maxGameLevel = 50;
            SavedData.SetMaxLevel(level);
            engine.Scenes.LoadNow(level + FirstLevelBuildIndex - 1);

            var points = new List<Vector2>();
            int frames = (int)(maxSeconds * 60);
            for (int i = 0; i < frames && GameManager.State != GameState.GameOver; i++)
            {
                engine.Tick();
                if (track && i % 10 == 0 && PlayerController.Instance is { IsDestroyed: false } ship)
                    points.Add(new Vector2(ship.Transform.Position.X, ship.Transform.Position.Y));
            }

            var manager = GameManager.Instance;
            string headline = engine.FindObject("Headline")?.GetComponent<Text>()?.Value ?? "(no result: the level did not end)";
            bool finished = GameManager.State == GameState.GameOver && headline == "Level Completed!";
            var ferries = engine.FindObjectsOfType<FerryController>()
                .Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Name} ({f.Transform.Position.X:0.0}, {f.Transform.Position.Y:0.0}){(f.IsStopped ? " stopped" : f.IsIdle ? " waiting" : "")}")).ToList();
            var missed = engine.FindObjectsOfType<RescueTarget>()
                .Where(t => t.GetComponent<Collider2D>() is not { Enabled: false })
                .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Name} ({t.Transform.Position.X:0.#}, {t.Transform.Position.Y:0.#})")).ToList();
            return new RunOutcome(level, finished, headline, manager.FinishedAfter, manager.ParTime, manager.Rescues,
                finished ? SavedData.GetData(level) : default, points, missed, ferries);
        }
        finally
        {
            SavedData.Forget();
            GameManager.ResetClassWideState();
        }
    }
}
