/*
 * Checks templates both as they are placed inside scenes and as they are created from code. The
 * constructor writes one ferry template for every test, and the tests then place it with
 * overrides, instantiate it by path, or replace it with a template that contains itself. The main
 * concern is that every copy is wired to its own children, even when the copies come from one
 * file.
 */
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// The ship refers to its own child through './Bridge', which gives the tests a reference that
    /// must lead to a different object in every copy.
    /// </summary>
    private const string Ferry = """
        objects:
          - name: Ferry
            layer: 13
            components:
              - TestShip: { count: 1, speed: 2, camera: { ref: ./Bridge } }
            children:
              - name: Bridge
                components:
                  - TestCamera: { size: 5 }
              - name: Hull
        """;

    private readonly TempContent content = new();

    public TemplateTests() => content.Write("templates/ferry.template.yaml", Ferry);

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_placed_template_takes_its_overrides_and_keeps_its_own_references()
    {
        // Overrides are matched by component class and by child name: speed replaces the
        // template's value and Bridge gets a new size, while TestCamera on the root and the child
        // Flag have no counterpart and are added. The second placement changes nothing and carries
        // an id for outside references.
        content.Write("scenes/a.scene.yaml", """
            objects:
              - name: Sea
                children:
                  - template: templates/ferry.template.yaml
                    name: Ferry A
                    position: [3, 20]
                    components:
                      - TestShip: { speed: 9 }
                      - TestCamera
                    children:
                      - name: Bridge
                        components:
                          - TestCamera: { size: 7 }
                      - name: Flag
                  - template: templates/ferry.template.yaml
                    id: second
              - name: Watcher
                components:
                  - TestShip: { target: { ref: "Sea/Ferry A/Hull" }, camera: { ref: "#second/Bridge" } }
            """);
        using var engine = new Engine();
        var scene = content.Load(engine, "scenes/a.scene.yaml");
        var a = scene.Find("Sea/Ferry A");
        // Without a name of its own the second placement keeps the template's object name, Ferry.
        var b = scene.Find("Sea/Ferry");
        var shipA = a.GetComponent<TestShip>()!;
        var shipB = b.GetComponent<TestShip>()!;

        // Count 1 and layer 13 come from the template and speed 9 from the placement, so
        // overriding one field leaves its neighbours alone.
        Assert.Equal((1, 9f, 13), (shipA.count, shipA.speed, a.Layer));
        Assert.Equal(new Vector3(3, 20, 0), a.Transform.LocalPosition);
        Assert.NotNull(a.GetComponent<TestCamera>());
        Assert.Equal(7f, shipA.camera!.size);
        // Ferry A now has a TestCamera on its root too, yet './Bridge' still leads to the one on
        // its own child.
        Assert.Same(a.Transform.Find("Bridge")!.GameObject, shipA.camera.GameObject);
        Assert.NotNull(a.Transform.Find("Flag"));
        // Bridge, Hull and Flag: the overridden Bridge was merged into the existing child and not
        // added beside it.
        Assert.Equal(3, a.Transform.ChildCount);

        Assert.Equal((2f, 5f), (shipB.speed, shipB.camera!.size));
        Assert.Same(b.Transform.Find("Bridge")!.GameObject, shipB.camera.GameObject);
        Assert.Null(b.Transform.Find("Flag"));

        var watcher = scene.Find("Watcher").GetComponent<TestShip>()!;
        Assert.Same(a.Transform.Find("Hull")!.GameObject, watcher.target);
        // A reference may start at an id and go on by path, so '#second/Bridge' reaches into the
        // placed copy.
        Assert.Same(shipB.camera, watcher.camera);
    }

    [Fact]
    public void Code_creates_templates_by_path_and_by_resource_name_with_fields_set_before_waking()
    {
        // The build list and its empty scene give the engine something to load, so the objects
        // checked later can only come from code.
        content.Write("build-list.yaml", "scenes:\n  - scenes/empty.scene.yaml\n");
        content.Write("scenes/empty.scene.yaml", "objects: []\n");
        content.Write("resources/Audio Controller.template.yaml", "objects:\n  - name: Audio Controller\n    components:\n      - TestCamera: { size: 3 }\n");
        using var engine = new Engine();
        // Attach connects the library to the engine before the first load; the scene and the
        // resource lookups below go through the engine and depend on it.
        content.Library.Attach(engine);
        engine.Scenes.LoadNow(0);

        var template = content.Library.Template("templates/ferry.template.yaml");
        var first = engine.Instantiate(template, null, new Vector3(0, 5, 0), null);
        var second = engine.Instantiate(template);
        var audio = engine.InstantiateResource("Audio Controller");

        var ship = first.GetComponent<TestShip>()!;
        // The template's name comes from its file, in lower case, and not from the object Ferry
        // inside it.
        Assert.Equal("ferry", template.Name);
        // The AtAwake values show that fields and references were filled in before the object
        // woke.
        Assert.Equal(2f, ship.SpeedAtAwake);
        Assert.Same(first.Transform.Find("Bridge")!.GameObject, ship.CameraAtAwake!.GameObject);
        // Two instances of one template must not share a camera; each refers to its own Bridge.
        Assert.NotSame(ship.camera, second.GetComponent<TestShip>()!.camera);
        Assert.Equal(new Vector3(0, 5, 0), first.Transform.Position);
        Assert.Equal(("Audio Controller", 3f), (audio.Name, audio.GetComponent<TestCamera>()!.size));
        Assert.Same(engine.Resources.Load("Audio Controller"), engine.Resources.Load("Audio Controller"));
    }

    [Fact]
    public void A_template_that_places_itself_is_refused()
    {
        content.Write("templates/loop.template.yaml", "objects:\n  - name: Loop\n    children:\n      - template: templates/loop.template.yaml\n");
        // Fetching and instantiating both sit inside the delegate, so the test holds whichever of
        // the two steps finds the loop.
        var problem = Assert.Throws<Icewake.Platform.Content.ContentException>(() =>
        {
            using var engine = new Engine();
            engine.Instantiate(content.Library.Template("templates/loop.template.yaml"));
        });
        // Points at the path after 'template:', which starts at column 19 of the fourth line.
        Assert.Equal((4, 19), (problem.Line, problem.Column));
        Assert.Contains("contains itself", problem.Problem);
    }
}
