using System.Collections;
using Icewake.Game.Level;
using Icewake.Platform.Core;
using Icewake.Platform.Input;

namespace Icewake.Game.Tutorial;

/// <summary>The menu's second tutorial, for a player who has reached the fifth level: two screens shown when the menu starts after level 5 or a later one was started in this run, until seen through once.</summary>
public sealed class MenuTutorial2 : Behaviour
{
    public const string ShownKey = "MenuTutorial2";

    /// <summary>Two instruction panels, both switched off in the scene.</summary>
    public GameObject?[] screens = Array.Empty<GameObject?>();

    private float timer;
    private float timerDelay;

    public MenuTutorial2()
    {
        timerDelay = 1f;
    }

    protected override void Start()
    {
        if (screens.Length < 2)
        {
            Log.Error($"{nameof(MenuTutorial2)} on '{Name}' needs 2 screens but has {screens.Length}; the menu goes on without it");
            return;
        }
        if (Engine.Preferences.GetInt(ShownKey, 0) == 0 && GameManager.CurrentLevel > 4) StartCoroutine(TutorialSequence());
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
