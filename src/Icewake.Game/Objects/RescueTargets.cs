using Icewake.Platform.Core;

namespace Icewake.Game.Objects;

/// <summary>A ship in distress waiting on the course.</summary>
public class SosShipPickup : Behaviour
{
}

/// <summary>A person overboard waiting on the course.</summary>
public class MobPickup : Behaviour
{
}

/// <summary>An animal waiting on the course.</summary>
public class AnimalPickup : Behaviour
{
}
