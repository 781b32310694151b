/*
 * Tells the beginning, continuation and end of a contact apart.
 */
namespace Icewake.Platform.Physics;

internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
