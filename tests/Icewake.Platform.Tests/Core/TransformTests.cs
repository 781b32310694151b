/*
 * Checks that a transform's kept world values follow changes made higher up its chain. One theory
 * builds root, parent and grandchild in a fresh engine, reads the grandchild once, applies the
 * change that the row names, and reads again. The row's text is the link between the table and the
 * switch, so a new row needs a case of its own.
 */
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Core;

public class TransformTests
{
    public static TheoryData<string, Vector3, float, Vector3> Changes => new()
    {
        // What changes after the grandchild's world values were read, and where the grandchild must then be.
        // The chain: root at (10, 0), parent 2 above it, grandchild 1 to the parent's right.
        { "nothing", new Vector3(11, 2, 0), 0, Vector3.One },
        { "the root moves", new Vector3(21, 2, 0), 0, Vector3.One },
        { "the root turns", new Vector3(8, 1, 0), 90, Vector3.One },
        { "the parent grows", new Vector3(12, 2, 0), 0, new Vector3(2, 2, 1) },
        { "the grandchild moves to the root", new Vector3(11, 0, 0), 0, Vector3.One },
        { "the parent leaves the root", new Vector3(1, 2, 0), 0, Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void WorldValuesFollowAChangeAnywhereAboveOnceRead(string change, Vector3 position, float rotation, Vector3 scale)
    {
        using var engine = new Engine();
        var root = engine.CreateObject("Root").Transform;
        root.Position = new Vector3(10, 0, 0);
        var parent = engine.CreateObject("Parent", root).Transform;
        parent.LocalPosition = new Vector3(0, 2, 0);
        var grandchild = engine.CreateObject("Grandchild", parent).Transform;
        grandchild.LocalPosition = new Vector3(1, 0, 0);
        // Read first, so the values are kept and a change above must make them stale.
        Assert.Equal(new Vector3(11, 2, 0), grandchild.Position);
        int version = grandchild.WorldVersion;

        switch (change)
        {
            case "the root moves": root.Position = new Vector3(20, 0, 0); break;
            // The turn carries the parent's (0, 2) to (-2, 0) and the grandchild's (1, 0) to (0,
            // 1), so from (10, 0) the grandchild lands at (8, 1).
            case "the root turns": root.Rotation = 90; break;
            case "the parent grows": parent.LocalScale = new Vector3(2, 2, 1); break;
            // With the world place not kept, the local (1, 0) stands and is now measured from the
            // root: (11, 0).
            case "the grandchild moves to the root": grandchild.SetParent(root, keepWorldPlace: false); break;
            case "the parent leaves the root": parent.SetParent(null, keepWorldPlace: false); break;
        }

        Assert.Equal(position.X, grandchild.Position.X, 4);
        Assert.Equal(position.Y, grandchild.Position.Y, 4);
        Assert.Equal(rotation, grandchild.Rotation, 4);
        Assert.Equal(scale, grandchild.LossyScale);
        // Both sides are booleans: the version must hold still in the unchanged row and differ in
        // the others.
        Assert.Equal(change == "nothing", grandchild.WorldVersion == version);
    }
}
