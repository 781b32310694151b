using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Bench.Game;

/// <summary>
/// Level 3 made heavy: the finish line three times as far, 300 rocks and 20 ferries spread along the course
/// either side of the ship's lane (x = 0, where the bench's ship sails straight up), and 10 ships in the convoy.
/// Seeded, so every run builds the same course.
/// </summary>
internal static class HeavyCourse
{
    public const int Rocks = 300;
    public const int Ferries = 20;
    public const int Followers = 10;
    public const float LengthFactor = 3f;

    public static void Build(Engine engine, ContentLibrary content)
    {
        var level = engine.Scenes.ActiveScene!.RootObjects.First(o => o.Name == "Level").Transform;
        var finish = FinishLine.Instance.Transform;
        float length = finish.Position.Y * LengthFactor;
        finish.Position = new Vector3(finish.Position.X, length, finish.Position.Z);

        var random = new Random(23);
        var rocks = new[] { content.Template("templates/rock-1.template.yaml"), content.Template("templates/rock-2.template.yaml") };
        for (int i = 0; i < Rocks; i++)
        {
            float y = 12 + (length - 20) * i / Rocks;
            engine.Instantiate(rocks[i % 2], level, new Vector3(Side(random) * (2.2f + 3.5f * random.NextSingle()), y, 0), random.NextSingle() * 360);
        }
        var ferry = content.Template("templates/ferry.template.yaml");
        for (int i = 0; i < Ferries; i++)
        {
            float y = 20 + (length - 30) * i / Ferries;
            float side = i % 2 == 0 ? -1 : 1;
            var made = engine.Instantiate(ferry, level, new Vector3(side * 4.5f, y, 0), null);
            // Each sails away from the lane once the ship comes near.
            made.GetComponent<FerryController>()!.movementDirection = side < 0 ? FerryController.Direction.left : FerryController.Direction.right;
            if (side < 0) made.Transform.Find("Hull")!.LocalRotation = 180;
        }
        for (int i = 0; i < Followers; i++) PlayerController.Instance.ShipRescued();
    }

    private static float Side(Random random) => random.Next(2) == 0 ? -1 : 1;
}
