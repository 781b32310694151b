/*
 * Checks that a content document can be parsed, edited and written back without disturbing what a
 * person typed around the values. The first two tests go from text to document to text, with and
 * without edits, and the last feeds in YAML features that the parser turns down.
 */
using Icewake.Platform.Content.Documents;

namespace Icewake.Platform.Tests.Content;

public sealed class DocumentTests
{
    /// <summary>
    /// Mixes the styles that are easily lost on rewriting: block and flow collections, plain and
    /// quoted strings, a literal block, nested sequences, and comments both on their own lines and
    /// after values.
    /// </summary>
    private const string Scene = """
        # Level 1: first ice
        objects:
          # The root carries the course bounds.
          - name: Level   # centre line
            position: [0, 0]   # x is the centre
            components:
              - TestShip: { count: 3, names: [Bow, "Stern, aft"], tint: "#FF8000" }

              # Cameras follow the ship.
              - TestCamera
            children:
              - name: Ship
                components:
                  - TestShip:
                      title: 'It''s cold'
                      maybe: ~
                      counts: []
                      entry: {}
                      notes: |
                        two
                        lines

          - name: Finish Line
            nested:
              - - a
                - b
        # end of level
        """;

    [Fact]
    public void Writing_a_file_back_keeps_its_text_comments_and_blank_lines()
    {
        var text = ContentDocument.Parse(Scene).ToText();
        // A raw string literal ends without a line break, while the written text ends with one.
        Assert.Equal(Scene + "\n", text);
        Assert.Equal(text, ContentDocument.Parse(text).ToText());
    }

    [Fact]
    public void Changing_one_value_changes_only_its_line()
    {
        const string Level = "TestLevel:\n  Title: First Ice   # shown in the banner\n  mobRescues: 2\n  sosRescues: 0\n";
        var document = ContentDocument.Parse(Level);
        var fields = (DocMap)((DocMap)document.Root)["TestLevel"]!;

        // The edits run in a different order from the file's keys: existing keys keep their
        // positions, and the unknown key animalRescues is added at the end.
        fields.Set("mobRescues", DocValues.Of(5)).Set("Title", DocValues.Of("Thin Ice")).Set("animalRescues", DocValues.Of(1));

        // On the changed Title line the three spaces before the comment become one; untouched
        // lines stay as they were.
        Assert.Equal("TestLevel:\n  Title: Thin Ice # shown in the banner\n  mobRescues: 5\n  sosRescues: 0\n  animalRescues: 1\n", document.ToText());
    }

    /// <summary>
    /// Line and column count from one and point at the offending token, so in 'a: &amp;x 1' the
    /// anchor is at column 4.
    /// </summary>
    [Theory]
    [InlineData("a: 1\na: 2\n", 2, 1, "'a' appears twice in this mapping")]
    [InlineData("a: &x 1\nb: *x\n", 1, 4, "anchors ('&name') are not used")]
    [InlineData("a: !!str 1\n", 1, 4, "YAML tags")]
    [InlineData("a: 1\n---\nb: 2\n", 2, 1, "one document")]
    public void Yaml_that_content_files_do_not_use_is_refused_in_place(string text, int line, int column, string expected)
    {
        var problem = Assert.Throws<Icewake.Platform.Content.ContentException>(() => ContentDocument.Parse(text, "x.yaml"));
        Assert.Equal(("x.yaml", line, column), (problem.File, problem.Line, problem.Column));
        Assert.Contains(expected, problem.Problem);
    }
}
