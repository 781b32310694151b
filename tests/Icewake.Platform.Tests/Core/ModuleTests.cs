/*
 * Checks how an Engine hands out its modules: a bare one makes a module on first lookup and
 * returns the same instance after that, while a sealed one refuses lookups of modules it does not
 * hold and refuses new registrations.
 */
using Icewake.Platform.Audio;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.UI;

namespace Icewake.Platform.Tests.Core;

public class ModuleTests
{
    private sealed class Probe : IEngineModule;

    [Fact]
    public void OnceSealedALookupOfAModuleNobodyRegisteredFailsNamingIt()
    {
        using var engine = new Engine();
        // This lookup creates the UI module while that is still allowed, so it can be found after
        // sealing.
        UiModule.Of(engine);
        engine.SealModules();

        Assert.NotNull(UiModule.Of(engine));
        var lookups = new Action[] { () => PhysicsWorld2D.Of(engine), () => AudioSystem.Of(engine), () => engine.Module<Probe>() };
        foreach (var lookup in lookups)
        {
            var e = Assert.Throws<InvalidOperationException>(lookup);
            Assert.Contains("did not register", e.Message);
        }
        Assert.Contains("PhysicsWorld2D", Assert.Throws<InvalidOperationException>(() => PhysicsWorld2D.Of(engine)).Message);
        // A collider switched on in a sealed engine without physics is the same loud error, not a silent second world.
        var wall = engine.CreateObject("Wall");
        Assert.Throws<InvalidOperationException>(() => wall.AddComponent(new BoxCollider2D()));
        Assert.Throws<InvalidOperationException>(() => engine.AddModule(new Probe()));
    }

    [Fact]
    public void ABareEngineMakesAModuleOnFirstUseOnce()
    {
        using var engine = new Engine();
        var physics = PhysicsWorld2D.Of(engine);
        Assert.Same(physics, PhysicsWorld2D.Of(engine));
        Assert.Same(physics, engine.Module<PhysicsWorld2D>());
        // GetModule only looks; unlike Module it does not create what is missing.
        Assert.Null(engine.GetModule<UiModule>());
    }
}
