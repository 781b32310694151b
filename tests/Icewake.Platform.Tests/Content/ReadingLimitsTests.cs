/*
 * Runs the same hostile or damaged inputs through five content readers and expects a
 * ContentException that names the file. Theories take a reader's short name; FileFor turns it into
 * a path in the content folder and Read calls the matching loader on that path. The inputs cover
 * depth, size, special files, broken YAML and bad UTF-8, and a last test confirms that nesting up
 * to the limit is still accepted.
 */
using Icewake.Platform.Content;
using System.Diagnostics;
using Icewake.Tests.Shared;
using Icewake.Platform.Animation;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Icewake.Platform.Storage;

namespace Icewake.Platform.Tests.Content;

/// <summary>Every content reader gives up on a file nested too deep, too large or not a plain file, with one message naming the file.</summary>
public sealed class ReadingLimitsTests : IDisposable
{
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>Each reader, by the file name it reads and how it is called.</summary>
    public static TheoryData<string> Readers => new() { "scene", "animation", "layers", "build-list", "atlas" };

    /// <summary>
    /// Has to stay in step with Read and Readers: a name without its own case falls through to the
    /// atlas file here and to the atlas loader there.
    /// </summary>
    private string FileFor(string reader) => reader switch
    {
        "scene" => "scenes/deep.scene.yaml",
        "animation" => "animations/deep.anim.yaml",
        "layers" => "physics-layers.yaml",
        "build-list" => "build-list.yaml",
        _ => "sprites/deep.atlas.json",
    };

    private void Read(string reader, string path)
    {
        switch (reader)
        {
            case "scene": DocReader.ReadFile(path); break;
            case "animation": AnimationFile.Load(path); break;
            case "layers": PhysicsLayers.Load(path); break;
            // The callback supplies a scene source that does nothing, so a build list can be read
            // without any scene file behind it.
            case "build-list": BuildList.Load(path, p => new CodeSceneSource((_, _) => { })); break;
            default: SpriteAtlas.Load(path); break;
        }
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void Deep_nesting_is_refused_at_the_line_where_it_goes_too_deep(string reader)
    {
        // Far deeper than the stack would take if reading recursed without a bound.
        const int levels = 100_000;
        // Every repeated piece opens one more map on a line of its own, so the line number of the
        // refusal tells roughly how deep the reader had gone.
        string nested = reader == "atlas"
            ? "{\"texture\": \"x.png\", \"pixelsPerUnit\": 1, \"sprites\":\n" + string.Concat(Enumerable.Repeat(" {\"a\":\n", levels))
            : "a:\n" + string.Concat(Enumerable.Repeat(" {a:\n", levels));
        content.Write(FileFor(reader), nested);
        string path = Path.Combine(content.Root, FileFor(reader));

        var problem = Assert.Throws<ContentException>(() => Read(reader, path));

        Assert.Equal(path, problem.File);
        // The readers do not share one wording for this, so either phrase is accepted.
        Assert.Matches("nested more than|depth", problem.Problem);
        // With one level a line, an upper bound of 200 shows that reading stopped within the first
        // 200 of about 100,000 lines.
        Assert.InRange(problem.Line, 2, 200);
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_file_far_larger_than_any_content_is_refused_unread(string reader)
    {
        string path = Path.Combine(content.Root, FileFor(reader));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // SetLength makes the file one byte longer than the limit without writing any content,
        // which keeps the test quick.
        using (var file = File.Create(path)) file.SetLength(BoundedFile.ContentLimit + 1);

        var problem = Assert.Throws<ContentException>(() => Read(reader, path));

        Assert.Equal(path, problem.File);
        Assert.Contains("more than", problem.Problem);
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_pipe_or_an_endless_device_is_refused_without_waiting(string reader)
    {
        // The FIFO and /dev/zero are Linux matters here; on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(content.Root, FileFor(reader));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Opening a FIFO for reading normally blocks until a writer appears, and /dev/zero never
        // reaches an end, so the reader has to judge the kind of file before it reads.
        foreach (var make in new Action[] { () => OddFiles.MakeFifo(path), () => File.CreateSymbolicLink(path, "/dev/zero") })
        {
            // Clears the path for the next kind of file; on the second round it removes the FIFO
            // so that the link can take its place.
            File.Delete(path);
            make();
            var watch = Stopwatch.StartNew();
            var problem = Assert.Throws<ContentException>(() => Read(reader, path));
            Assert.Contains("not a plain file", problem.Problem);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "a pipe must not hold the reader");
        }
    }

    /// <summary>
    /// The atlas is left out because it is JSON and does not pass through the YAML scanner.
    /// </summary>
    [Theory]
    [InlineData("scene")]
    [InlineData("animation")]
    [InlineData("layers")]
    [InlineData("build-list")]
    public void A_yaml_scanner_that_gives_up_is_a_problem_with_a_place(string reader)
    {
        // A lone carriage return inside a one-line list makes the scanner throw something other than its own error.
        content.Write(FileFor(reader), "a:\n  keys: [[0, 0,\r330], [1]]\n");
        string path = Path.Combine(content.Root, FileFor(reader));

        var problem = Assert.Throws<ContentException>(() => Read(reader, path));

        Assert.Equal(path, problem.File);
        Assert.InRange(problem.Line, 2, 3); // the scanner counts the lone carriage return as a line break
        Assert.Contains("not valid YAML", problem.Problem);
    }

    [Fact]
    public void Invalid_utf8_in_a_content_file_is_reported_at_its_line()
    {
        string path = Path.Combine(content.Root, "scenes/bad.scene.yaml");
        // Written empty first because Write also creates the scenes folder, which WriteAllBytes
        // would not do.
        content.Write("scenes/bad.scene.yaml", "");
        File.WriteAllBytes(path, [.. "objects:\n  - name: A\n  - name: "u8, 0xC3, 0x28, (byte)'\n']);

        var problem = Assert.Throws<ContentException>(() => DocReader.ReadFile(path));

        Assert.Equal(3, problem.Line);
        Assert.Contains("UTF-8", problem.Problem);
    }

    [Fact]
    public void Nesting_within_the_limit_still_reads()
    {
        // The outer block map and MaxDepth - 1 flow maps make exactly MaxDepth nested maps, the
        // deepest text that must still be read.
        string text = "a:\n" + string.Concat(Enumerable.Repeat(" {a:\n", YamlLimits.MaxDepth - 1)) + " 1" + new string('}', YamlLimits.MaxDepth - 1) + "\n";

        var document = ContentDocument.Parse(text, "ok.yaml");

        Assert.IsType<DocMap>(document.Root);
    }
}
