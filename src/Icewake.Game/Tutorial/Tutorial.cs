using System.Collections;
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Game.UI;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tutorial;

/// <summary>
/// The in-level tutorial, first visit only: the ship is held, the camera glides along the level's markers
/// and instruction screens wait for a touch each; at the end the ship, the camera, the banner, the engine
/// sound and the level clock are handed back. Its presence also tells the banner and the engine sound to wait.
/// This script walks steering, rescuing and the finish; <see cref="Tutorial2"/> replaces only the script.
/// </summary>
public class Tutorial : Behaviour, IAuthoredCheck
{
    /// <summary>Remembers, per level scene, that its tutorial has been seen; the build index follows the key.</summary>
    public const string ShownKeyPrefix = "TutorialShown";

    /// <summary>Marker objects the camera visits; only their positions are read, when a move starts.</summary>
    public GameObject?[] waypoints = Array.Empty<GameObject?>();

    /// <summary>Instruction panels, all switched off in the scene; the script shows them one at a time.</summary>
    public GameObject?[] screens = Array.Empty<GameObject?>();

    protected FollowCam? followCam;
    protected Vector3 cameraStartPos;
    protected Vector3 cameraOffset;
    protected int level;
    protected bool movementTransitionInProgress;
    protected float timer;
    protected float timerDelay;

    public Tutorial()
    {
        timerDelay = 1f;
    }

    public static string ShownKey(int buildIndex) => ShownKeyPrefix + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        followCam = Engine.FindObjectOfType<FollowCam>();
        cameraStartPos = followCam?.Transform.Position ?? Vector3.Zero;
        cameraOffset = new Vector3(0, 0, cameraStartPos.Z);
        level = Engine.Scenes.ActiveSceneBuildIndex;

        if (Engine.Preferences.GetInt(ShownKey(level), 0) != 0 || !HasWhatTheScriptNeeds())
        {
            ShowBanner();
            AudioController.Instance.StartSnowEngine();
            return;
        }

        PlayerController.Instance.Enabled = false;
        GameManager.Instance.ToggleTutorial();
        StartCoroutine(TutorialSequence());
        if (followCam is not null) followCam.following = false;
    }

    /// <summary>How many screens the script shows; it visits three markers.</summary>
    protected virtual int ScreenCount => 5;

    /// <summary>A tutorial short of markers or screens says so once and leaves the level to play as if it were seen.</summary>
    private bool HasWhatTheScriptNeeds()
    {
        if (AuthoredProblem() is not { } problem) return true;
        Log.Error(problem + "; the level plays without it");
        return false;
    }

    public string? AuthoredProblem() => waypoints.Length >= 3 && screens.Length >= ScreenCount ? null
        : $"{GetType().Name} on '{Name}' needs 3 waypoints and {ScreenCount} screens but has {waypoints.Length} and {screens.Length}";

    /// <summary>The script: five screens, the camera moving between them.</summary>
    protected virtual IEnumerator TutorialSequence()
    {
        yield return ScreenWaits(0);
        yield return CameraTo(cameraStartPos, Marker(0), 1f);
        yield return ScreenWaits(1);
        yield return CameraTo(Marker(0), Marker(1), 1f);
        yield return ScreenWaits(2);
        yield return CameraTo(Marker(1), Marker(2), 1f);
        yield return ScreenWaits(3);
        yield return CameraTo(Marker(2), cameraStartPos, 2f);
        yield return ScreenWaits(4);
        Finish();
    }

    /// <summary>Moves the follow camera's object in a straight line from one place to another over game time.</summary>
    protected IEnumerator CameraMove(Vector3 from, Vector3 to, float duration)
    {
        float t = 0;
        while (true)
        {
            if (t >= duration)
            {
                movementTransitionInProgress = false;
                yield break;
            }
            t += Time.DeltaTime;
            if (followCam is not null) followCam.Transform.Position = from + (to - from) * Math.Min(t / duration, 1f);
            yield return null;
        }
    }

    /// <summary>Called once a frame while a screen waits: true once it has been up long enough and a finger is down (or Enter, Space or the pad's A).</summary>
    protected bool NextStep()
    {
        timer += Time.DeltaTime;
        return timer > timerDelay && (Input.TouchCount > 0 || Input.GetMouseButtonDown(0) || Input.GetConfirmDown());
    }

    /// <summary>Shows screen <paramref name="index"/> until a touch dismisses it.</summary>
    protected IEnumerator ScreenWaits(int index)
    {
        var screen = screens[index];
        screen?.SetActive(true);
        timer = 0;
        while (!NextStep()) yield return null;
        screen?.SetActive(false);
    }

    /// <summary>Starts a camera move and waits for it to end; touches meanwhile go unheard, since no screen asks.</summary>
    protected IEnumerator CameraTo(Vector3 from, Vector3 to, float duration)
    {
        movementTransitionInProgress = true;
        StartCoroutine(CameraMove(from, to, duration));
        while (movementTransitionInProgress) yield return null;
    }

    /// <summary>Where the camera stands over marker <paramref name="index"/>, read now.</summary>
    protected Vector3 Marker(int index) => (waypoints[index]?.Transform.Position ?? Vector3.Zero) + cameraOffset;

    /// <summary>Hands the level back to the player and remembers that the tutorial was seen.</summary>
    protected void Finish()
    {
        PlayerController.Instance.Enabled = true;
        GameManager.Instance.ToggleTutorial();
        ShowBanner();
        if (followCam is not null) followCam.following = true;
        AudioController.Instance.StartSnowEngine();
        Engine.Preferences.SetInt(ShownKey(level), 1);
    }

    private void ShowBanner() => Engine.FindObjectOfType<LevelStartMessage>()?.Show();
}
