using Microsoft.Xna.Framework;

namespace Icewake.Platform.Physics;

/// <summary>Up to two world-space contact points and the normal from collider A to collider B.</summary>
internal struct ContactData
{
    public Vector2 Point0;
    public Vector2 Point1;
    public Vector2 Normal;
    public int Count;
}
