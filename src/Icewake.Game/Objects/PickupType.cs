namespace Icewake.Game.Objects;

/// <summary>The kinds of power-up.</summary>
public enum PickupType
{
    DiamondBow = 0,
    Shield = 1,
    Boost = 2,
    IceDrop = 3,
    ArcticPower = 4,
}

/// <summary>One of the ship's visuals for a power-up kind, switched on while the kind runs.</summary>
public struct EffectObject
{
    public PickupType type;
    public Icewake.Platform.Core.GameObject? effectObject;
}
