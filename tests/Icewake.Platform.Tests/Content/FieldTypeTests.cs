/*
 * Checks that YAML values become the right .NET values on a TestShip, and that they survive two
 * ways of being saved. For each row the value is loaded from a written scene, from that scene's
 * text after a trip through ContentDocument, and from a document where the expected value was set
 * by code. LoadValue builds the scene in a fresh engine and reads the member by reflection.
 * Normalise turns arrays and lists into plain item lists, so their contents are compared.
 */
using System.Collections;
using System.Reflection;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Content;

public sealed class FieldTypeTests : IDisposable
{
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Member name, YAML text and expected value. Some rows pin a rule: 9000000000 does not fit an
    /// int, a two-part place gets z = 0, a six-digit colour gets alpha 255, and in eight digits the
    /// last pair is alpha, so 40 hex is 64. The title with ": " and " #" is quoted because YAML
    /// would read those as syntax.
    /// </summary>
    public static TheoryData<string, string, object?> Values => new()
    {
        { "count", "42", 42 },
        { "count", "-7", -7 },
        { "big", "9000000000", 9000000000L },
        { "speed", "2.5", 2.5f },
        { "speed", "3", 3f },
        { "ratio", "0.42857143", 0.42857143 },
        { "flag", "true", true },
        { "title", "\"Ice: the first # one\"", "Ice: the first # one" },
        { "title", "Plain words", "Plain words" },
        { "title", "~", null },
        { "mode", "leftDown", TestMode.leftDown },
        { "offset", "[1, -2.5]", new Vector2(1, -2.5f) },
        { "place", "[1, 2, -10]", new Vector3(1, 2, -10) },
        { "place", "[4, 5]", new Vector3(4, 5, 0) },
        { "tint", "\"#FF8000\"", new Color(255, 128, 0, 255) },
        { "tint", "\"#FF800040\"", new Color(255, 128, 0, 64) },
        { "tint", "[1, 0.5, 0, 0.25]", new Color(1f, 0.5f, 0f, 0.25f) },
        { "counts", "[1, 2, 3]", new[] { 1, 2, 3 } },
        { "counts", "[]", Array.Empty<int>() },
        { "names", "[Bow, \"Stern, aft\"]", new List<string> { "Bow", "Stern, aft" } },
        { "maybe", "~", null },
        { "maybe", "5", 5 },
        { "hiddenSpeed", "3.5", 3.5f },
        { "Limited", "12", 12 },
        { "Enabled", "false", false },
        { "entry", "{ mode: right }", new TestEntry { mode = TestMode.right } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_written_value_loads_and_survives_being_written_back(string field, string written, object? expected)
    {
        // The odd brace holes print literal braces, so the count row becomes "- TestShip: { count:
        // 42 }".
        content.Write("scenes/a.scene.yaml", $"""
            objects:
              - name: Ship
                components:
                  - TestShip: {"{"} {field}: {written} {"}"}
            """);
        Assert.Equal(Normalise(expected), Normalise(LoadValue("scenes/a.scene.yaml", field)));

        var rewritten = ContentDocument.Load(Path.Combine(content.Root, "scenes/a.scene.yaml")).ToText();
        content.Write("scenes/b.scene.yaml", rewritten);
        // A new library makes the rewritten scene load from disk without anything kept from the
        // first load.
        content.Reopen();
        Assert.Equal(Normalise(expected), Normalise(LoadValue("scenes/b.scene.yaml", field)));

        // A tool writing the loaded value into a file gets the same value back.
        var document = ContentDocument.Parse("objects:\n  - name: Ship\n    components:\n      - TestShip: {}\n");
        // Walks from the root to the first object, its first component and that component's
        // mapping. The "{}" above matters: it makes TestShip an empty mapping that can take a
        // field.
        var fields = (DocMap)((DocMap)((DocList)((DocMap)((DocList)((DocMap)document.Root)["objects"]!)[0])["components"]!)[0])["TestShip"]!;
        fields.Set(field, DocValues.Of(expected));
        content.Write("scenes/c.scene.yaml", document.ToText());
        Assert.Equal(Normalise(expected), Normalise(LoadValue("scenes/c.scene.yaml", field)));
    }

    private object? LoadValue(string scenePath, string field)
    {
        using var engine = new Engine();
        var ship = content.Load(engine, scenePath).Find("Ship").GetComponent<TestShip>()!;
        var type = typeof(TestShip);
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Fields are tried first, then properties, public or not. A field holding null also falls
        // through to the property lookup, which finds nothing for that name and still gives null.
        return type.GetField(field, Any)?.GetValue(ship) ?? type.GetProperty(field, Any)?.GetValue(ship);
    }

    /// <summary>Lists compare by their items.</summary>
    private static object? Normalise(object? value) => value is IEnumerable items and not string ? items.Cast<object>().ToList() : value;
}
