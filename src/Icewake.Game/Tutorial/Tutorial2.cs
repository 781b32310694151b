/*
 * Plays a scripted run that alternates camera moves with waits on the tutorial's screens, and
 * calls Finish once the last wait is over.
 */
using System.Collections;

namespace Icewake.Game.Tutorial;

/// <summary>The second in-level tutorial (power-ups and icebergs): four screens, the camera moving first.</summary>
public class Tutorial2 : Tutorial
{
    public Tutorial2()
    {
        timerDelay = 1f;
    }

    /// <summary>
    /// Must cover the indices passed to ScreenWaits below, 0 to 3.
    /// </summary>
    protected override int ScreenCount => 4;

    protected override IEnumerator TutorialSequence()
    {
        yield return CameraTo(cameraStartPos, Marker(0), 1.5f);
        yield return ScreenWaits(0);
        yield return CameraTo(Marker(0), Marker(1), 3f);
        yield return ScreenWaits(1);
        yield return CameraTo(Marker(1), Marker(2), 0.4f);
        yield return ScreenWaits(2);
        yield return CameraTo(Marker(2), cameraStartPos, 3f);
        yield return ScreenWaits(3);
        Finish();
    }
}
