using Icewake.Platform.Core;

namespace Icewake.Game.Objects;

/// <summary>A UFO over the course. The audio controller's third beacon sounds near each one.</summary>
public class Ufo : Behaviour
{
}
