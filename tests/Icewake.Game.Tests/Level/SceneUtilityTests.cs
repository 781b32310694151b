/*
 * Exercises SceneUtility's two level-tidying jobs on small scenes built in code. FixLevelHierarchy
 * is given loose objects beside a level root and must return those it moved under the finish
 * line's parent. UpdateLevelData must overwrite the rescue targets in the LevelData that the
 * GameManager on its own object holds, and report whether it had one to write to.
 */
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Level;

public class SceneUtilityTests : GameTestBase
{
    [Fact]
    public void LooseObjectsMoveUnderTheFinishLinesParentKeepingTheirPlace()
    {
        var root = Engine.CreateObject("Level");
        root.Transform.Position = new Vector3(10, 2, 0);
        root.AddComponent<LevelBorder>().mainCamera = null;
        Engine.CreateObject("Finish Line", root.Transform).AddComponent<FinishLine>();
        var utility = Engine.Spawn<SceneUtility>("Game");
        var rock = Engine.CreateObject("Rock");
        rock.Transform.Position = new Vector3(3, 40, 0);
        rock.Transform.LocalRotation = 30;
        var buoy = Engine.CreateObject("Buoy");
        buoy.Transform.Position = new Vector3(-2, 55, 0);

        var moved = utility.FixLevelHierarchy();

        // The list holds the two loose objects in the order they were made; the root, its finish
        // line and the utility's own object are left out.
        Assert.Equal(new[] { rock, buoy }, moved);
        Assert.All(moved, o => Assert.Same(root.Transform, o.Transform.Parent));
        Assert.Equal(new Vector3(3, 40, 0), rock.Transform.Position);
        // World position minus the root's: (3 - 10, 40 - 2) = (-7, 38).
        Assert.Equal(new Vector3(-7, 38, 0), rock.Transform.LocalPosition);
        Assert.Equal(30f, rock.Transform.Rotation, 3);
        Assert.Null(utility.Transform.Parent); // the level controller stays where it is
        Assert.Empty(utility.FixLevelHierarchy());
    }

    [Fact]
    public void RescueCountsGoIntoTheLevelsDefinitionLeavingSwitchedOffTargetsOut()
    {
        // Nines match none of the expected counts, so a field left unwritten fails the test.
        var data = new LevelData { Title = "Test", sosRescues = 9, mobRescues = 9, animalRescues = 9 };
        Engine.Spawn<SosShipPickup>("Ship 1");
        Engine.Spawn<SosShipPickup>("Ship 2");
        Engine.Spawn<MobPickup>("Person 1");
        Engine.Spawn<MobPickup>("Person 2").GameObject.SetActive(false);
        Engine.Spawn<AnimalPickup>("Seal");
        Engine.BeginConstruction();
        var game = Engine.CreateObject("Game");
        game.AddComponent<GameManager>().levelData = data;
        var utility = game.AddComponent<SceneUtility>();
        Engine.EndConstruction();

        Assert.True(utility.UpdateLevelData());

        Assert.Equal((2, 1, 1), (data.sosRescues, data.mobRescues, data.animalRescues));
        // Without level data there is nowhere to write, which the method reports as false.
        game.GetComponent<GameManager>()!.levelData = null;
        Assert.False(utility.UpdateLevelData());
    }
}
