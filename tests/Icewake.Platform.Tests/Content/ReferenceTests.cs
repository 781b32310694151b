/*
 * Checks how references written in scene files become live objects: paths and ids to scene
 * objects, file paths to templates and data assets, sprite names, and calls bound to a method.
 * Each test writes a scene, loads it through TempContent and compares the fields of the built
 * TestShip with objects found by walking the scene. The last test loads one scene twice to
 * separate what belongs to a single build from what the library shares.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Core;

namespace Icewake.Platform.Tests.Content;

public sealed class ReferenceTests : IDisposable
{
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void References_reach_objects_behaviours_templates_assets_and_sprites_by_path_and_id()
    {
        content.Write("templates/follower.template.yaml", "objects:\n  - name: Follower\n");
        content.Write("data/level.asset.yaml", "TestLevel: { Title: Floe }\n");
        // Ship comes before Main Camera in the file, so its references point ahead to an object
        // described later. The camera is reached in three ways: by full path from the scene root,
        // by its id with '#', and by a path relative to Ship with '..'.
        content.Write("scenes/a.scene.yaml", """
            objects:
              - name: Level
                children:
                  - name: Ship
                    components:
                      - TestShip:
                          target: { ref: "Level/Main Camera" }
                          anchor: { ref: "#cam" }
                          camera: { ref: "../Main Camera" }
                          anyBehaviour: { ref: "#cam", component: TestCamera }
                          followerTemplate: templates/follower.template.yaml
                          level: data/level.asset.yaml
                          icon: world/ship
                          icons: [world/ship, ui/diamond]
                          entries:
                            - { target: { ref: . }, data: data/level.asset.yaml, mode: right }
                  - name: Main Camera
                    id: cam
                    components:
                      - TestShip
                      - TestCamera: { size: 6 }
                      - Icewake.Platform.Tests.Content.Twins.Port.Twin: { side: 1 }
            """);
        using var engine = new Engine();
        var scene = content.Load(engine, "scenes/a.scene.yaml");
        var shipObject = scene.Find("Level/Ship");
        var cameraObject = scene.Find("Level/Main Camera");
        var ship = shipObject.GetComponent<TestShip>()!;
        var camera = cameraObject.GetComponent<TestCamera>()!;

        // The same object is referred to throughout, and the field's type decides what arrives:
        // the object itself, its Transform, or its TestCamera.
        Assert.Same(cameraObject, ship.target);
        Assert.Same(cameraObject.Transform, ship.anchor);
        Assert.Same(camera, ship.camera);
        // This reference names its component, because the object carries several behaviours and
        // the field, going by its use here, is not tied to one class.
        Assert.Same(camera, ship.anyBehaviour);
        // CameraAtAwake holds the same camera, which shows that references were already filled in
        // when Ship woke.
        Assert.Same(camera, ship.CameraAtAwake);
        // Two test classes share the short name Twin, so the scene has to give the full name with
        // its namespace to pick the Port one.
        Assert.Equal(1, cameraObject.GetComponent<Twins.Port.Twin>()!.side);
        Assert.Same(content.Library.Template("templates/follower.template.yaml"), ship.followerTemplate);
        Assert.Equal("Floe", ship.level!.Title);
        Assert.Equal(("world", "ship"), (ship.icon!.Atlas, ship.icon.Name));
        Assert.Same(ship.icon, ship.icons![0]);
        Assert.Equal("diamond", ship.icons[1].Name);
        // Three sprite references name two different sprites, and world/ship is loaded once for
        // both icon and icons[0].
        Assert.Equal(2, content.SpriteLoads);
        var entry = Assert.Single(ship.entries!);
        // The path '.' inside a nested entry still means the object that carries the component,
        // here Ship.
        Assert.Same(shipObject, entry.target);
        Assert.Same(ship.level, entry.data);
        Assert.Equal(TestMode.right, entry.mode);
    }

    [Fact]
    public void Bound_calls_reach_the_method_with_its_argument()
    {
        content.Write("scenes/a.scene.yaml", """
            objects:
              - name: Manager
                components:
                  - TestCamera
              - name: Button 1
                components:
                  - TestShip:
                      onClick: { target: { ref: Manager }, method: TestCamera.Focus }
                      onPress:
                        - { target: { ref: Manager }, method: TestCamera.Select, argument: { ref: . } }
                        - { target: { ref: Manager }, method: TestCamera.Zoom, argument: 1.5 }
            """);
        using var engine = new Engine();
        var scene = content.Load(engine, "scenes/a.scene.yaml");
        var manager = scene.Find("Manager").GetComponent<TestCamera>()!;
        var button = scene.Find("Button 1");
        var ship = button.GetComponent<TestShip>()!;

        // Invoked twice to show that a bound call can be used again and does not run by itself on
        // loading: Focused must end at exactly 2.
        ship.onClick!.Invoke();
        ship.onClick.Invoke();
        foreach (var call in ship.onPress!) call.Invoke();

        Assert.Equal(2, manager.Focused);
        // The argument '{ ref: . }' is resolved from the object that holds the call, so Select
        // receives the button and not the manager.
        Assert.Same(button, manager.Selected);
        Assert.Equal(1.5f, manager.Zoomed);
        // The file names an object as the target, but the built call holds the behaviour of the
        // class written before the dot in method, and MethodName keeps the part after it.
        Assert.Same(manager, ship.onPress[0].Target);
        Assert.Equal("Select", ship.onPress[0].MethodName);
    }

    [Fact]
    public void An_index_picks_one_of_several_behaviours_of_a_class_on_an_object()
    {
        content.Write("scenes/a.scene.yaml", """
            objects:
              - name: Lenses
                components:
                  - TestCamera: { size: 1 }
                  - TestShip
                  - TestCamera: { size: 2 }
                  - TestCamera: { size: 3 }
              - name: Rig
                components:
                  - TestShip:
                      camera: { ref: Lenses, index: 2 }
                      anyBehaviour: { ref: Lenses, component: TestCamera, index: 1 }
                      onClick: { target: { ref: Lenses, index: 1 }, method: TestCamera.Focus }
            """);
        using var engine = new Engine();
        var scene = content.Load(engine, "scenes/a.scene.yaml");
        // Behaviours come in file order, and OfType drops the TestShip in between, so list
        // positions match the index counted in references.
        var lenses = scene.Find("Lenses").Behaviours.OfType<TestCamera>().ToList();
        var rig = scene.Find("Rig").GetComponent<TestShip>()!;

        rig.onClick!.Invoke();

        // The index counts from zero among behaviours of the wanted class only: the TestShip
        // between the cameras is skipped, so index 2 is the camera of size 3.
        Assert.Same(lenses[2], rig.camera);
        Assert.Same(lenses[1], rig.anyBehaviour);
        // For a bound call the index belongs to the target, and here it sends the click to the
        // second camera alone.
        Assert.Equal([0, 1, 0], lenses.Select(l => l.Focused));
    }

    [Fact]
    public void Each_build_gets_its_own_arrays_and_the_same_shared_things()
    {
        content.Write("scenes/a.scene.yaml", """
            objects:
              - name: Ship
                components:
                  - TestShip: { counts: [1, 2], icon: world/ship }
            """);
        using var engine = new Engine();
        var first = content.Load(engine, "scenes/a.scene.yaml").Find("Ship").GetComponent<TestShip>()!;
        // Spoils the first build's array on purpose; had the second build been handed the same
        // array, it would read 99 in place of 1.
        first.counts![0] = 99;
        var second = engine.Scenes.LoadNow(0).Find("Ship").GetComponent<TestShip>()!;

        Assert.Equal([1, 2], second.counts!);
        Assert.Same(first.icon, second.icon);
        // Both builds use one sprite object, so the loader runs once although the scene is built
        // twice.
        Assert.Equal(1, content.SpriteLoads);
    }
}
