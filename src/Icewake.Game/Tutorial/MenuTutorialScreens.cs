using System.Collections;
using Icewake.Platform.Core;
using Icewake.Platform.Input;

namespace Icewake.Game.Tutorial;

/// <summary>
/// Two instruction screens over the main menu, one after the other, until they have been seen through once
/// (then the tutorial's preference key is set). Each waits at least a second before a touch takes it away.
/// </summary>
public abstract class MenuTutorialScreens : Behaviour, IAuthoredCheck
{
    /// <summary>Two instruction panels, both switched off in the scene.</summary>
    public GameObject?[] screens = Array.Empty<GameObject?>();

    private float timer;
    private float timerDelay = 1f;

    /// <summary>The preference that remembers the screens were seen through.</summary>
    protected abstract string PreferenceKey { get; }

    /// <summary>Whether this menu visit is one the tutorial is for (besides not having been seen).</summary>
    protected virtual bool IsDue => true;

    protected override void Start()
    {
        if (AuthoredProblem() is { } problem)
        {
            Log.Error(problem + "; the menu goes on without it");
            return;
        }
        if (Engine.Preferences.GetInt(PreferenceKey, 0) == 0 && IsDue) StartCoroutine(TutorialSequence());
    }

    public string? AuthoredProblem() => screens.Length >= 2 ? null : $"{GetType().Name} on '{Name}' needs 2 screens but has {screens.Length}";

    private IEnumerator TutorialSequence()
    {
        screens[0]?.SetActive(true);
        timer = 0;
        while (!NextStep()) yield return null;
        screens[0]?.SetActive(false);
        screens[1]?.SetActive(true);
        timer = 0;
        while (!NextStep()) yield return null;
        screens[1]?.SetActive(false);
        Engine.Preferences.SetInt(PreferenceKey, 1);
    }

    /// <summary>Called once a frame while a screen waits: true once it has been up long enough and a finger is down (or Enter, Space or the pad's A).</summary>
    private bool NextStep()
    {
        timer += Time.DeltaTime;
        return timer > timerDelay && (Input.TouchCount > 0 || Input.GetMouseButtonDown(0) || Input.GetConfirmDown());
    }
}
