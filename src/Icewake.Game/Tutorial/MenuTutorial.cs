using System.Collections;
using Icewake.Platform.Core;
using Icewake.Platform.Input;

namespace Icewake.Game.Tutorial;

/// <summary>The menu's first tutorial: two screens, one after the other, on every menu visit until they have been seen through once.</summary>
public sealed class MenuTutorial : Behaviour
{
    public const string ShownKey = "MenuTutorial";

    /// <summary>Two instruction panels, both switched off in the scene.</summary>
    public GameObject?[] screens = Array.Empty<GameObject?>();

    private float timer;
    private float timerDelay;

    public MenuTutorial()
    {
        timerDelay = 1f;
    }

    protected override void Start()
    {
        if (screens.Length < 2)
        {
            Log.Error($"{nameof(MenuTutorial)} on '{Name}' needs 2 screens but has {screens.Length}; the menu goes on without it");
            return;
        }
        if (Engine.Preferences.GetInt(ShownKey, 0) == 0) StartCoroutine(TutorialSequence());
    }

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
        Engine.Preferences.SetInt(ShownKey, 1);
    }

    /// <summary>Called once a frame while a screen waits: true once it has been up long enough and a finger is down (or Enter, Space or the pad's A).</summary>
    private bool NextStep()
    {
        timer += Time.DeltaTime;
        return timer > timerDelay && (Input.TouchCount > 0 || Input.GetMouseButtonDown(0) || Input.GetConfirmDown());
    }
}
