/*
 * Names the physics layer numbers that game code compares with an object's layer, as Iceberg does
 * with Ship; they must agree with the numbering in the layer file.
 */
namespace Icewake.Game.Level;

/// <summary>The project's physics layer numbers (content/physics-layers.yaml says which pairs touch).</summary>
public static class GameLayers
{
    public const int Ship = 9;
    public const int ShipTriggers = 10;
    public const int Rock = 11;
    public const int Iceberg = 12;
    public const int Ferry = 13;
    public const int Buoy = 14;
    public const int RockAlt = 15;
    public const int Obstacle = 16;
    public const int DinoBones = 17;
    public const int Ufo = 18;
    public const int PilotBoat = 19;
    public const int Follower = 20;
}
