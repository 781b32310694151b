/*
 * Keeps the example in docs/ui.md working by running it: the YAML blocks are cut out of the
 * document, written to a temporary content folder, loaded as a scene and clicked. The example
 * itself is therefore the test data, and editing it can make this test fail. MenuProbe, defined
 * below, receives the button's call and records the object passed.
 */
using System.Text.RegularExpressions;
using Icewake.Platform.Animation;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Icewake.Platform.Tests.Content;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.UI;

/// <summary>The animation file and example panel of docs/ui.md, loaded as the game loads content.</summary>
public sealed partial class ExamplePanelTests : IDisposable
{
    private static readonly Texture Sheet = new("ui", 64, 64);
    private readonly string root = Directory.CreateTempSubdirectory("icewake-ui-content-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void TheExamplePanelLoadsAndItsLevelButtonPassesItsOwnObject()
    {
        var blocks = YamlBlocks().Matches(File.ReadAllText(DocsFile())).Select(m => m.Groups[1].Value).ToArray();
        // Chosen by position, so the animation has to remain the first YAML block in the document.
        // The scene is found by its "objects:" text instead.
        Write("animations/counter.anim.yaml", blocks[0]);
        Write("scenes/panel.scene.yaml", blocks.First(b => b.Contains("objects:", StringComparison.Ordinal)));
        // Registering this assembly is what makes MenuProbe available as a component type to the
        // loaded scene.
        var types = AnimationFile.RegisterLoader(new ContentTypes().AddAssembly(typeof(ExamplePanelTests).Assembly));
        // Answers each sprite request with the same piece of one texture, so the example needs no
        // image files.
        types.RegisterAssetLoader(request => new Sprite(request.Reference, Sheet, new Rectangle(0, 0, 32, 32), new Vector2(0.5f), 100, new Vector4(8)));
        var library = new ContentLibrary(root, types);
        using var ui = new UiScene();
        ui.Engine.Scenes.BuildList = new BuildList().Add("panel", library.Scene("scenes/panel.scene.yaml"));
        var scene = ui.Engine.Scenes.LoadNow(0);
        // Layout has to run once before the button's rectangle can be used to aim the pointer.
        ui.Engine.Tick();

        var button = scene.Find("Canvas/Panel/7");
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        // A press and a release at the same point make up one click.
        ui.Pointer(at, down: true);
        ui.Pointer(at, down: false);

        // Requires exactly one call, carrying the button's own object and not a copy or its
        // parent.
        Assert.Same(button, Assert.Single(scene.Find("Menu").GetComponent<MenuProbe>()!.Selected));
        Assert.Equal("Idle", button.GetComponent<Animator>()!.CurrentStateName);
        var icons = scene.Find("Canvas/Panel/Icons").GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(icons.Center.X, scene.Find("Canvas/Panel/Icons/Shield").GetComponent<RectTransform>()!.ScreenRect.Center.X, 2);
        Assert.Equal(0.5f, scene.Find("Canvas/Panel/Timer Bar").GetComponent<Image>()!.FillAmount);
    }

    /// <summary>
    /// Takes a path relative to the content root and creates missing folders first, since
    /// File.WriteAllText does not.
    /// </summary>
    private void Write(string path, string text)
    {
        string full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// The docs folder is expected beside the content folder, so content at /game/content gives
    /// /game/docs/ui.md. Stops with an exception if no content folder is found.
    /// </summary>
    private static string DocsFile() =>
        Path.Combine(Path.GetDirectoryName(ContentLibrary.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory))!, "docs", "ui.md");

    /// <summary>
    /// Singleline lets the dot match line breaks, and the lazy group ends at the nearest closing
    /// fence; a greedy one would swallow everything up to the last block.
    /// </summary>
    [GeneratedRegex("```yaml\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex YamlBlocks();
}

/// <summary>Stands in for the main menu: records the level buttons pressed.</summary>
public sealed class MenuProbe : Behaviour
{
    /// <summary>
    /// A list and not a single value, so a button that fires twice is noticed.
    /// </summary>
    public List<GameObject> Selected { get; } = new();

    public void LevelSelected(GameObject go) => Selected.Add(go);
}
