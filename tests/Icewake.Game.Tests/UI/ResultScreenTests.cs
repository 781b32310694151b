/*
 * Checks what the result screen shows once GameOver is called, for a won and for a lost level.
 * LevelWith fills the scene with pickups and then builds the HUD fixture; the test ends the level
 * through the controller and reads the headline, rows and buttons back from the fixture. Shown
 * packs a row into ones and zeros, so one comparison covers both what must appear and what must
 * stay hidden.
 */
using Icewake.Game.Objects;
using Icewake.Game.Progress;

namespace Icewake.Game.Tests.UI;

public class ResultScreenTests : GameTestBase
{
    /// <summary>
    /// A count of zero spawns nothing of that kind, which is how a row describes a level lacking a
    /// category.
    /// </summary>
    private HudFixture LevelWith(int sos, int mob, int animals)
    {
        for (int i = 0; i < sos; i++) Engine.Spawn<SosShipPickup>("Sos" + i);
        for (int i = 0; i < mob; i++) Engine.Spawn<MobPickup>("Mob" + i);
        for (int i = 0; i < animals; i++) Engine.Spawn<AnimalPickup>("Animal" + i);
        return new HudFixture(Engine);
    }

    private static string Shown(IEnumerable<Platform.Core.GameObject> items) => string.Concat(items.Select(o => o.ActiveSelf ? '1' : '0'));

    [Theory]
    // targets (sos, mob, animals), run flags (mob, sos, animals, time), perfect, next level
    //   → categories shown and diamonds shown, in the order ships in distress, people overboard, animals, time
    [InlineData(1, 0, 2, false, true, true, true, true, false, "1011", "1011")]   // no people overboard: that category goes
    [InlineData(1, 0, 2, false, true, false, true, false, true, "1011", "1001")]
    [InlineData(1, 2, 1, false, false, false, false, false, true, "1111", "0000")]
    [InlineData(0, 0, 0, false, false, false, true, true, false, "0001", "0001")]
    [InlineData(0, 0, 0, true, true, true, false, false, false, "0001", "0000")]  // flags of kinds the level lacks show nothing
    public void ACompletedLevelShowsItsCategoriesWithThisRunsDiamonds(int sos, int mob, int animals,
        bool mobFlag, bool sosFlag, bool animalFlag, bool timeFlag, bool perfect, bool next, string categories, string diamonds)
    {
        var hud = LevelWith(sos, mob, animals);
        // The flags go in with people overboard first, while the rows show ships in distress
        // first: false, true, false, true in the second case gives diamonds "1001".
        hud.Controller.GameOver(true, perfect, "", new LevelCompletionData(mobFlag, sosFlag, animalFlag, timeFlag), next);

        Assert.True(hud.Shown);
        Assert.Equal("Level Completed!", hud.Headline.Value);
        Assert.Equal(categories, Shown(hud.Categories));
        Assert.Equal(diamonds, Shown(hud.Diamonds));
        Assert.Equal(perfect, hud.Perfect.ActiveSelf);
        Assert.Equal(next, hud.NextButton.ActiveSelf);
    }

    [Fact]
    public void ALostLevelGivesTheReasonUnderTheHeadlineAndNoCategories()
    {
        // One target of each kind is present, so the empty category row below comes from losing
        // and not from an empty level.
        var hud = LevelWith(1, 1, 1);
        hud.Controller.GameOver(false, false, "You hit an iceberg", default, false);

        Assert.True(hud.Shown);
        Assert.Equal("Game Over!\nYou hit an iceberg", hud.Headline.Value);
        Assert.Equal("0000", Shown(hud.Categories));
        Assert.Equal("0000", Shown(hud.Diamonds));
        Assert.False(hud.NextButton.ActiveSelf);
        Assert.False(hud.Perfect.ActiveSelf);
    }
}
