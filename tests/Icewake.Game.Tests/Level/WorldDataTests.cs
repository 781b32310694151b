/*
 * Checks that a world's diamond total is one per level plus one for each rescue kind a level
 * holds, however many targets of that kind it has.
 */
using Icewake.Game.Level;

namespace Icewake.Game.Tests.Level;

public class WorldDataTests
{
    [Theory]
    // one "people ships animals" digit triple per level → diamonds, levels with people, ships, animals
    [InlineData("321 321 321 321 321 321 321 321 321 321", 40, 10, 10, 10)]
    [InlineData("000 000 000 000 000 000 000 000 000 000", 10, 0, 0, 0)]
    [InlineData("900 900 900 900 900 900 900 900 900 900", 20, 10, 0, 0)]
    [InlineData("100 010 001 000 900 110 011 101 111 000", 23, 5, 4, 4)]
    [InlineData("", 0, 0, 0, 0)]
    public void AWorldOffersATimeDiamondPerLevelAndOnePerRescueKindTheLevelHolds(string levels, int diamonds, int mobLevels, int sosLevels, int animalLevels)
    {
        // Subtracting '0' turns each digit into a count, so a token needs three digits.
        // RemoveEmptyEntries makes the empty row a world without levels.
        var world = new GameWorldData
        {
            levels = levels.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => new LevelData { mobRescues = l[0] - '0', sosRescues = l[1] - '0', animalRescues = l[2] - '0' })
                .ToArray(),
        };

        // Fourth row: ten levels plus 5 + 4 + 4 kinds held make 23.
        Assert.Equal(diamonds, world.Diamonds);
        Assert.Equal(mobLevels, world.MobRescues);
        Assert.Equal(sosLevels, world.SosRescues);
        Assert.Equal(animalLevels, world.AnimalRescues);
    }
}
