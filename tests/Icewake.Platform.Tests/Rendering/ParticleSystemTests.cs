/*
 * Runs particle effects frame by frame and compares what GetParticles reports before and after a
 * pause, a time scale of zero, and changes to colour and emission. The effects come from
 * MakeSmoke, and Snapshot turns their live particles into a list of positions. Frames advance by
 * hand through RunFrames, so a test decides exactly how much time passes between two snapshots.
 */
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    [Fact]
    public void Pause_freezes_particles_in_place_and_keeps_them_drawn_until_play_resumes()
    {
        using var world = new RenderTestWorld();
        world.AddCamera(new Vector3(0, 0, -10));
        var smoke = MakeSmoke(world);
        world.Engine.RunFrames(20);
        Assert.True(smoke.ParticleCount > 0);

        smoke.Pause();
        var frozen = Snapshot(smoke);
        world.Engine.RunFrames(30);
        Assert.True(smoke.IsPaused);
        Assert.False(smoke.IsPlaying);
        Assert.Equal(frozen, Snapshot(smoke));
        world.Render.BuildFrame(world.Engine.ScreenSize);
        // Four vertices for each particle: paused particles must still reach the frame, not just
        // stay in the list.
        Assert.Equal(frozen.Length * 4, world.Render.Frame.VertexCount);

        smoke.Play();
        world.Engine.RunFrames(1);
        Assert.NotEqual(frozen, Snapshot(smoke));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void At_time_scale_zero_only_an_effect_on_real_time_moves(bool unscaled, bool expectMoving)
    {
        using var world = new RenderTestWorld();
        var effect = MakeSmoke(world);
        effect.useUnscaledTime = unscaled;
        world.Engine.RunFrames(10);
        world.Engine.Time.TimeScale = 0;
        // One frame passes at scale zero before the first snapshot, so movement left from the
        // change of scale can't count as a difference.
        world.Engine.RunFrames(1);
        var before = Snapshot(effect);
        world.Engine.RunFrames(10);
        Assert.Equal(expectMoving, !before.SequenceEqual(Snapshot(effect)));
    }

    [Fact]
    public void New_particles_take_start_colours_between_the_two_ends_and_follow_emission_changes_at_once()
    {
        using var world = new RenderTestWorld();
        var effect = MakeSmoke(world);
        var light = new Color(200, 200, 200);
        var dark = new Color(40, 40, 40);
        effect.Main.StartColor = new MinMaxGradient(light, dark);
        // Replaces the 60 a second from MakeSmoke before any frame has run. Six frames then give
        // about 60 particles, ten a frame; the old rate would give about 6 and miss the range.
        effect.Emission.RateOverTime = 600;
        world.Engine.RunFrames(6);
        var particles = new Particle[effect.maxParticles];
        int n = effect.GetParticles(particles);
        Assert.InRange(n, 55, 65);
        Assert.All(particles[..n], p => Assert.InRange(p.StartColor.R, dark.R, light.R));
        // Red may take 161 values from 40 to 200. A single fixed colour would pass the range check
        // above but give only one distinct value here.
        Assert.True(particles[..n].Select(p => p.StartColor.R).Distinct().Count() > 10, "colours should vary between the two ends");

        // Stopping ends emission at once, but IsStopped is checked only after 120 frames. At ten
        // particles a frame for a rate of 600 that is 2 seconds, longer than the 1.5 second
        // lifetime, so the last particles have died.
        effect.Stop();
        Assert.False(effect.IsEmitting);
        world.Engine.RunFrames(120);
        Assert.True(effect.IsStopped);
    }

    private static ParticleSystem MakeSmoke(RenderTestWorld world)
    {
        var effect = world.Engine.CreateObject("Smoke").AddComponent<ParticleSystem>();
        effect.emissionRate = 60;
        effect.startLifetime = 1.5f;
        effect.startSpeed = 2;
        return effect;
    }

    /// <summary>
    /// The buffer holds maxParticles entries and only the first n are filled, so the rest is cut
    /// off. Positions keep the order GetParticles gives, and a changed count also makes two
    /// snapshots differ.
    /// </summary>
    private static Vector3[] Snapshot(ParticleSystem effect)
    {
        var particles = new Particle[effect.maxParticles];
        int n = effect.GetParticles(particles);
        return particles[..n].Select(p => p.Position).ToArray();
    }
}
