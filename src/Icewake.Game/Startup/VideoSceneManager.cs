using System.Collections;
using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Icewake.Platform.Video;

namespace Icewake.Game.Startup;

/// <summary>
/// The intro scene: the film plays by itself; when it has run its length, or the player skips, the fade
/// overlay goes out and the main menu replaces the scene 0.2 s of real time later. Only the first of the two
/// starts the hand-over.
/// </summary>
public sealed class VideoSceneManager : Behaviour
{
    public const string FadeTrigger = "FadeOut";

    /// <summary>Real seconds between the fade's start and the menu load, whatever the fade's own length.</summary>
    public const float HandOverSeconds = 0.2f;

    /// <summary>The fade overlay's animator; it must have the "FadeOut" trigger.</summary>
    public Animator? fader;

    /// <summary>The film; it starts by itself.</summary>
    public VideoPlayer? player;

    private bool loadStarted;

    protected override void Start()
    {
        float length = (float)(player?.Length ?? 0);
        StartCoroutine(WaitForVideoEnd(length));
    }

    /// <summary>Bound to the skip button.</summary>
    public void OnSkipButtonPressed()
    {
        if (!loadStarted) StartCoroutine(FadeAndLoad());
    }

    private IEnumerator WaitForVideoEnd(float waitTime)
    {
        yield return new WaitForSecondsRealtime(waitTime);
        if (!loadStarted) StartCoroutine(FadeAndLoad());
    }

    private IEnumerator FadeAndLoad()
    {
        loadStarted = true;
        fader?.SetTrigger(FadeTrigger);
        yield return new WaitForSecondsRealtime(HandOverSeconds);
        Time.TimeScale = 1;
        Engine.Scenes.LoadScene(BootstrapManager.MenuBuildIndex);
    }
}
