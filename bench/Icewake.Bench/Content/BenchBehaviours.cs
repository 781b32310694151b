using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Bench.Content;

public enum BenchKind
{
    crack,
    snow,
    rock,
}

/// <summary>A level object with the kinds of fields level objects carry.</summary>
public sealed class BenchDecor : Behaviour
{
    public float density;
    public Color tint;
    public BenchKind kind;
    public Vector2[]? offsets;
    public GameObject? neighbour;
}

public sealed class BenchObstacle : Behaviour
{
    public float speed;
    public bool playFoghorn = true;
    public BenchDecor? decor;
}
