using Icewake.Platform.Core;

namespace Icewake.Game.Objects;

/// <summary>
/// Marks a UFO on the course. It has no behaviour of its own: the audio controller finds UFOs by this class
/// for the beacon, and the ship knows the UFO by its layer. Its hovering and lights are authored animation.
/// </summary>
public sealed class Ufo : Behaviour
{
}
