/*
 * Checks how SingletonBehaviour finds its instance, using a small subclass that registers itself
 * in Awake. With no live instance the Instance getter must throw and name the class; with one left
 * it must return that one, even if a later registration has since been destroyed.
 */
using Icewake.Game.Level;

namespace Icewake.Game.Tests.Level;

public class SingletonBehaviourTests : GameTestBase
{
    private sealed class Lighthouse : SingletonBehaviour<Lighthouse>
    {
        protected override void Awake() => SetInstance();
    }

    [Theory]
    [InlineData("none was made")]
    [InlineData("the only one was destroyed")]
    public void InstanceFailsNamingTheClassWhenNoLiveOneIsLoaded(string story)
    {
        if (story == "the only one was destroyed")
        {
            var only = Engine.CreateObject("Lighthouse");
            only.AddComponent<Lighthouse>();
            Assert.NotNull(Lighthouse.Instance);
            Engine.Destroy(only);
            Engine.Tick();
        }

        var e = Assert.Throws<InvalidOperationException>(() => Lighthouse.Instance);

        Assert.Contains("Lighthouse", e.Message);
    }

    [Fact]
    public void InstanceFindsTheLiveOneAgainWhenTheLatestRegisteredWasDestroyed()
    {
        var older = Engine.CreateObject("Older").AddComponent<Lighthouse>();
        var newer = Engine.CreateObject("Newer");
        newer.AddComponent<Lighthouse>();
        Engine.Destroy(newer);
        // The later object held the registration, so returning the older one takes a fresh search.
        Engine.Tick();

        Assert.Same(older, Lighthouse.Instance);
    }
}
