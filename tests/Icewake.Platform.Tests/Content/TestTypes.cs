/*
 * Supplies the behaviours, data assets and plain types that content tests load, with fields of
 * many shapes: numbers, text, enums, vectors, lists, nullable values, nested structs and
 * references. Content files name these types and fields as text, for example TestShip with count
 * or TestLevel with mobRescues, so a rename still compiles but breaks the YAML that uses the old
 * name. TestShip refers to the other types and copies two of its fields on waking, which lets a
 * test see what was already set by then.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Content;

public enum TestMode
{
    left,
    right,
    leftDown,
}

/// <summary>A plain record with fields, as the menu's world entries are.</summary>
public struct TestEntry
{
    public GameObject target;
    public TestLevel data;
    public TestMode mode;
}

/// <summary>A behaviour with a field of every kind content files can set.</summary>
public sealed class TestShip : Behaviour
{
    public int count;
    public long big;
    public float speed;
    public double ratio;
    public bool flag;
    public string? title;
    public TestMode mode;
    public Vector2 offset;
    public Vector3 place;
    public Color tint;
    public int[]? counts;
    public List<string>? names;
    public int? maybe;
    public TestEntry entry;
    public TestEntry[]? entries;
    public GameObject? target;
    public Transform? anchor;
    public TestCamera? camera;
    public Behaviour? anyBehaviour;
    public IObjectTemplate? followerTemplate;
    public TestLevel? level;
    public TestWorld? world;
    public TestSprite? icon;
    public TestSprite[]? icons;
    public BoundCall? onClick;
    public List<BoundCall>? onPress;

    /// <summary>
    /// No code in this class assigns the field, so HiddenSpeed reads 0 unless something outside
    /// sets the private field by reflection.
    /// </summary>
    [Authored]
    private float hiddenSpeed = 0;

    private int limited;

    /// <summary>Refuses negative values, as a platform component may.</summary>
    public int Limited
    {
        get => limited;
        // Zero is accepted. For -3 the throw comes before the assignment, so the earlier value
        // stays.
        set => limited = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
    }

    public float HiddenSpeed => hiddenSpeed;

    /// <summary>The speed seen when the object woke: fields are set before any behaviour wakes.</summary>
    public float SpeedAtAwake { get; private set; } = float.NaN;

    /// <summary>
    /// Null both before waking and when no camera was set by then, so it can't tell those two cases
    /// apart.
    /// </summary>
    public TestCamera? CameraAtAwake { get; private set; }

    protected override void Awake()
    {
        SpeedAtAwake = speed;
        CameraAtAwake = camera;
    }
}

public sealed class TestCamera : Behaviour
{
    public float size;

    public int Focused { get; private set; }

    public GameObject? Selected { get; private set; }

    public float Zoomed { get; private set; }

    /// <summary>
    /// Adds up its calls, where Select and Zoom keep just the last argument, so a call that fires
    /// twice shows up here as 2.
    /// </summary>
    public void Focus() => Focused++;

    public void Select(GameObject go) => Selected = go;

    public void Zoom(float factor) => Zoomed = factor;

    public int Count() => Focused;
}

public sealed class TestLevel : DataAsset
{
    public string? Title;
    public int mobRescues;
    public TestSprite? icon;
}

public sealed class TestWorld : DataAsset
{
    public string? title;
    public TestLevel[]? levels;
    public TestWorld? next;
}

/// <summary>Stands in for a sprite: "atlas/name".</summary>
public sealed class TestSprite(string atlas, string name)
{
    public string Atlas { get; } = atlas;

    public string Name { get; } = name;
}
