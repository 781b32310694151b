/*
 * Checks the animation file format and the Animator that plays it. Each test parses a small YAML
 * text with AnimationFile.Parse, gives the result to an Animator and runs the engine by frames of
 * 1/60 s. It then reads what the tracks wrote to positions, scales, colours and sprites, and how
 * the states ended. The tests of broken files stop at the parser and check the line and problem it
 * reports. UI cases use a UiScene, and the sprite cases get their frames from LoadFrame.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Icewake.Platform.Tests.UI;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A banner sliding up 600 units in one second, then fading its title, then switching itself off.</summary>
    private const string Banner = """
        default: Show
        states:
          - name: Show
            clip: show
        clips:
          show:
            tracks:
              - property: position
                keys: [[0, 0, -600], [1, 0, 0]]
              - path: Title
                property: alpha
                keys: [[1, 1], [1.5, 0]]
              - property: active
                keys: [[0, 1], [2, 0]]
        """;

    /// <summary>A counter that pops on "Play" and shines on "Diamond", then rests.</summary>
    private const string Counter = """
        default: Idle
        states:
          - name: Idle
          - name: Pop
            clip: pop
            next: Idle
          - name: Shine
            clip: shine
            next: Idle
        transitions:
          - trigger: Play
            to: Pop
          - trigger: Diamond
            to: Shine
        clips:
          pop:
            tracks:
              - property: scale
                ease: smooth
                keys: [[0, 1], [0.25, 1.5], [0.5, 1]]
          shine:
            tracks:
              - property: color
                keys: [[0, 1, 1, 1], [0.5, 1, 0.8, 0.2]]
        """;

    /// <summary>
    /// With the game's time scale at 0, 30 frames still add 0.5 s of real time. On unscaled time
    /// the banner is halfway from -600 to 0, at -300; on game time it stays on its first key, -600.
    /// </summary>
    [Theory]
    [InlineData(true, -300f)]
    [InlineData(false, -600f)]
    public void AClipOnRealTimeRunsWhileTheGameIsFrozen(bool useUnscaledTime, float halfway)
    {
        using var ui = new UiScene();
        var (banner, animator, _) = MakeBanner(ui);
        animator.UseUnscaledTime = useUnscaledTime;
        ui.Engine.Time.TimeScale = 0;

        ui.Engine.RunFrames(30); // half a second of real time at 60 frames a second

        Assert.Equal(halfway, banner.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void EnablingTheAnimatorPlaysItsDefaultClipFromTheStart()
    {
        using var ui = new UiScene();
        var (banner, animator, title) = MakeBanner(ui);
        // Switched off before any frame has run, so the 90 frames that follow must leave the
        // banner in its authored place.
        animator.Enabled = false;
        ui.Engine.RunFrames(90);
        Assert.Equal(Vector2.Zero, banner.AnchoredPosition); // authored place: nothing played

        animator.Enabled = true;
        // No tick lies between enabling and this check: the key at time 0 is applied by enabling
        // itself, so the banner is not seen at its authored place first.
        Assert.Equal(-600f, banner.AnchoredPosition.Y); // first frame applied at once
        // 75 frames are 1.25 s. The slide ended at 1 s and holds 0, while the fade from 1 s to 1.5
        // s is half done: alpha 0.5 of 255 is 127.5.
        ui.Engine.RunFrames(75);
        Assert.Equal(0f, banner.AnchoredPosition.Y, 3);
        Assert.InRange(title.Color.A, 126, 129); // halfway through the fade

        // Now 135 frames, or 2.25 s, past the key at 2 s that switches the banner off.
        ui.Engine.RunFrames(60);
        Assert.False(banner.GameObject.ActiveSelf); // the clip takes the banner away by itself
    }

    [Fact]
    public void TriggersPlayTheirStateAndTheStateReturnsToRest()
    {
        using var ui = new UiScene();
        var counter = ui.Box("Counter");
        var animator = counter.GameObject.AddComponent<Animator>();
        animator.Controller = AnimationFile.Parse(Counter, "counter.anim.yaml", "counter");
        // One tick is run to enter the default state, which has no clip and so changes nothing.
        ui.Engine.Tick();
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Play");
        // 15 frames are 0.25 s, the time of the middle key, where the scale peaks at 1.5.
        ui.Engine.RunFrames(15);
        Assert.Equal("Pop", animator.CurrentStateName);
        Assert.Equal(1.5f, counter.Transform.LocalScale.X, 2);

        // 45 frames, or 0.75 s, after the trigger: the 0.5 s clip is over and "next" has led back
        // to Idle.
        ui.Engine.RunFrames(30);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1f, counter.Transform.LocalScale.X, 3);

        animator.SetTrigger("Diamond");
        // 40 frames are about 0.67 s, past the end of the 0.5 s clip. Idle has no tracks, so the
        // colour of the last key stays.
        ui.Engine.RunFrames(40);
        Assert.Equal(new Color(1f, 0.8f, 0.2f), counter.Color);
    }

    /// <summary>A blast that flips through three frames at ten a second, then removes itself.</summary>
    private const string Blast = """
        default: Blast
        states:
          - name: Blast
            clip: blast
            end: destroy
        clips:
          blast:
            tracks:
              - property: sprite
                frames: [effects/blast-1, effects/blast-2, effects/blast-3]
                fps: 10
        """;

    /// <summary>
    /// A texture given only a name and a size; the tests compare sprite names and never look at
    /// pixels.
    /// </summary>
    private static readonly Texture Sheet = new("effects", 256, 256);

    /// <summary>
    /// Stands in for the sprite lookup that Parse calls for each frame reference. Blast frames
    /// share one rectangle and differ only by name. Any other reference throws with the line and
    /// column that Parse passed in, so the error points into the YAML.
    /// </summary>
    private static Sprite LoadFrame(string reference, int line, int column) =>
        reference.StartsWith("effects/blast-", StringComparison.Ordinal)
            ? new Sprite(reference, Sheet, new Rectangle(0, 0, 32, 32), new Vector2(0.5f), 32)
            : throw new ContentException("blast.anim.yaml", line, column, $"there is no sprite '{reference}'");

    [Fact]
    public void ASpriteTrackFlipsTheFramesAndAStateThatEndsTellsItsListenersAndRemovesTheObject()
    {
        using var engine = new Engine();
        var blast = engine.CreateObject("Blast");
        var renderer = blast.AddComponent<SpriteRenderer>();
        var ended = new List<(string State, int Frame)>();
        // The controller and the listener are set before the animator joins the object, so both
        // are in place when its first state begins.
        var animator = new Animator { Controller = AnimationFile.Parse(Blast, "blast.anim.yaml", "blast", LoadFrame) };
        animator.StateEnded += (_, state) => ended.Add((state, engine.Time.FrameCount));
        blast.AddComponent(animator);
        var shown = new List<string>();

        // The limit of 24 frames ends the loop should the blast never be destroyed; it is due at
        // frame 18.
        for (int frame = 1; frame <= 24 && !blast.IsDestroyed; frame++)
        {
            engine.Tick();
            // The tick that ends the state also destroys the object, so that frame adds no sprite.
            if (!blast.IsDestroyed) shown.Add(renderer.sprite!.Name);
        }

        // 1/60 s frames: six of each sprite, the blast done at 0.3 s.
        Assert.Equal(["effects/blast-1", "effects/blast-2", "effects/blast-3"], shown.Distinct());
        // Frames 1 to 5 lie before 0.1 s; frame 6 falls on 0.1 s and already shows the second
        // sprite.
        Assert.Equal(5, shown.Count(n => n == "effects/blast-1")); // the first frame's own tick starts at 1/60 s
        Assert.Equal(6, shown.Count(n => n == "effects/blast-2"));
        // The third sprite shows on frames 12 to 17, and frame 18 is 18/60 = 0.3 s, the end of
        // three sprites at ten a second. The single entry also shows that the ending was told
        // once.
        Assert.Equal([("Blast", 18)], ended);
        Assert.True(blast.IsDestroyed);
    }

    [Theory]
    [InlineData("frames: [effects/blast-1]\n        keys: [[0, 1]]", 10, "no frame 1")]
    [InlineData("frames: [effects/blast-1, effects/rock]\n        fps: 10", 9, "no sprite 'effects/rock'")]
    [InlineData("frames: [effects/blast-1]", 8, "either 'fps' or 'keys'")]
    [InlineData("frames: []\n        fps: 10", 9, "lists no frames")]
    public void ABrokenSpriteTrackNamesItsLine(string track, int line, string problem)
    {
        string yaml = $"default: A\nstates:\n  - name: A\n    clip: c\nclips:\n  c:\n    tracks:\n      - property: sprite\n        {track}";

        var e = Assert.Throws<ContentException>(() => AnimationFile.Parse(yaml, "blast.anim.yaml", "blast", LoadFrame));

        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// "deactivate" switches the object off, while "hold" and a "next" that leads back to the same
    /// state leave it active.
    /// </summary>
    [Theory]
    [InlineData("end: deactivate", true, false)]
    [InlineData("end: hold", false, true)]
    [InlineData("next: A", false, true)]
    public void AStateEndsByItsEndAction(string ending, bool switchedOff, bool stillThere)
    {
        string yaml = $"default: A\nstates:\n  - name: A\n    clip: c\n    {ending}\nclips:\n  c:\n    tracks:\n      - property: rotation\n        keys: [[0, 0], [0.1, 90]]";
        using var engine = new Engine();
        var spinner = engine.CreateObject("Spinner");
        int endings = 0;
        var animator = new Animator { Controller = AnimationFile.Parse(yaml, "spin.anim.yaml", "spin") };
        animator.StateEnded += (_, _) => endings++;
        spinner.AddComponent(animator);

        // Nine frames stop short of a second ending: with "next: A" the clip starts again and
        // would end at 0.2 s, frame 12.
        engine.RunFrames(9);

        Assert.Equal(switchedOff, !spinner.ActiveSelf);
        Assert.Equal(stillThere, spinner.ActiveSelf && !spinner.IsDestroyed);
        // Nine frames are 0.15 s: one round of the 0.1 s clip, so one ending, whatever comes after it.
        Assert.Equal(1, endings);
    }

    /// <summary>
    /// Each text has one fault, and the number is the line it stands on, counted from 1. In the
    /// last case "speed" is the fifth line, after default, states, the state's name and clips.
    /// </summary>
    [Theory]
    [InlineData("default: Idle\nstates: []\nclips: {}", 1, "not one of its states")]
    [InlineData("default: A\nstates:\n  - name: A\n    clip: missing\nclips: {}", 4, "clip 'missing'")]
    [InlineData("default: A\nstates:\n  - name: A\n    clip: c\nclips:\n  c:\n    tracks:\n      - property: wobble\n        keys: [[0, 1]]", 8, "unknown property 'wobble'")]
    [InlineData("default: A\nstates:\n  - name: A\n    clip: c\nclips:\n  c:\n    tracks:\n      - property: position\n        keys: [[0, 1]]", 9, "[time, x, y]")]
    [InlineData("default: A\nstates:\n  - name: A\nclips: {}\nspeed: 2", 5, "unknown key 'speed'")]
    public void ABrokenAnimationFileNamesTheFileLineAndProblem(string yaml, int line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => AnimationFile.Parse(yaml, "animations/broken.anim.yaml", "broken"));

        // The path given to Parse comes back in the error unchanged, so a message can be traced to
        // its file.
        Assert.Equal("animations/broken.anim.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Builds the banner with a child called "Title", the name by which the clip's alpha track
    /// finds its text. The animator sits on the banner itself, so tracks without a path act on the
    /// banner.
    /// </summary>
    private static (RectTransform Banner, Animator Animator, Text Title) MakeBanner(UiScene ui)
    {
        var banner = ui.Element("Banner", size: new Vector2(800, 200));
        var title = ui.Element("Title", banner.Transform).GameObject.AddComponent<Text>();
        var animator = banner.GameObject.AddComponent<Animator>();
        animator.Controller = AnimationFile.Parse(Banner, "banner.anim.yaml", "banner");
        return (banner, animator, title);
    }
}
