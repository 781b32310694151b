/*
 * Checks game start-up on the engine that GameTestBase makes fresh for each test. Registration has
 * to put the modules in and seal the set, and attaching content is only allowed once that has
 * happened.
 */
using Icewake.Platform.Audio;
using Icewake.Platform.Input;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Icewake.Platform.UI;

namespace Icewake.Game.Tests;

public class GameSetupTests : GameTestBase
{
    [Fact]
    public void EveryModuleIsRegisteredOnceAndTheSetIsSealed()
    {
        GameSetup.Register(Engine, GameSetup.FindContentDir(), new HostModules());

        Assert.True(Engine.ModulesSealed);
        Assert.NotNull(Engine.Module<InputSystem>());
        Assert.NotNull(Engine.Module<PhysicsWorld2D>());
        Assert.NotNull(Engine.Module<UiModule>());
        Assert.NotNull(Engine.Module<RenderSystem>());
        Assert.IsType<NullAudioOutput>(Engine.Module<AudioSystem>().Output);
        // The first call sealed the set, so a second registration on the same engine has to throw.
        Assert.Throws<InvalidOperationException>(() => GameSetup.Register(Engine, GameSetup.FindContentDir()));
    }

    [Fact]
    public void ContentAttachedBeforeTheModulesFailsInsteadOfLoadingSpritesElsewhere()
    {
        var e = Assert.Throws<InvalidOperationException>(() => GameSetup.AttachContent(Engine, GameSetup.FindContentDir()));
        Assert.Contains("after the modules are registered", e.Message);
    }
}
