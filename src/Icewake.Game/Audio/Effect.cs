namespace Icewake.Game.Audio;

public sealed partial class AudioController
{
    /// <summary>The sound effects other parts of the game may ask for.</summary>
    public enum Effect
    {
        SOSPickup = 0,
        MOBPickup = 1,
        AlienHit = 2,
        DinoHit = 3,
        SpeedPowerup = 4,
        RockHit = 5,
        ShipHit = 6,
        IceShieldPickup = 7,
        GoalNoD = 8,
        GoalSomeD = 9,
        GoalAllD = 10,
        PlayButton = 11,
        AnimalPickup = 12,
        DiamondBowPowerup = 13,
        ArcticPower = 14,
        IceDropPowerup = 15,
        IcebergDestroyed = 16,
        Foghorn = 17,
    }

    /// <summary>The music the controller last switched to.</summary>
    public enum CurrentMusic
    {
        None = 0,
        Menu = 1,
        Game = 2,
    }
}
