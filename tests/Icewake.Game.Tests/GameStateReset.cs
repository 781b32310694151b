/*
 * Puts static game state back to its starting values, because statics outlive each test's engine
 * within one process.
 */
using Icewake.Game.Level;
using Icewake.Game.UI;

namespace Icewake.Game.Tests;

internal static class GameStateReset
{
    public static void ToProgramStart()
    {
        GameManager.ResetClassWideState();
        Icewake.Game.Ship.PlayerController.CheatMode = false;
        UIController.ForgetInstance();
        Icewake.Game.Progress.PersonalBests.Forget();
    }
}
