using Icewake.Platform.Content;
using Icewake.Platform.Animation;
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
        animator.Enabled = false;
        ui.Engine.RunFrames(90);
        Assert.Equal(Vector2.Zero, banner.AnchoredPosition); // authored place: nothing played

        animator.Enabled = true;
        Assert.Equal(-600f, banner.AnchoredPosition.Y); // first frame applied at once
        ui.Engine.RunFrames(75);
        Assert.Equal(0f, banner.AnchoredPosition.Y, 3);
        Assert.InRange(title.Color.A, 126, 129); // halfway through the fade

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
        ui.Engine.Tick();
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Play");
        ui.Engine.RunFrames(15);
        Assert.Equal("Pop", animator.CurrentStateName);
        Assert.Equal(1.5f, counter.Transform.LocalScale.X, 2);

        ui.Engine.RunFrames(30);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1f, counter.Transform.LocalScale.X, 3);

        animator.SetTrigger("Diamond");
        ui.Engine.RunFrames(40);
        Assert.Equal(new Color(1f, 0.8f, 0.2f), counter.Color);
    }

    [Theory]
    [InlineData("default: Idle\nstates: []\nclips: {}", 1, "not one of its states")]
    [InlineData("default: A\nstates:\n  - name: A\n    clip: missing\nclips: {}", 4, "clip 'missing'")]
    [InlineData("default: A\nstates:\n  - name: A\n    clip: c\nclips:\n  c:\n    tracks:\n      - property: wobble\n        keys: [[0, 1]]", 8, "unknown property 'wobble'")]
    [InlineData("default: A\nstates:\n  - name: A\n    clip: c\nclips:\n  c:\n    tracks:\n      - property: position\n        keys: [[0, 1]]", 9, "[time, x, y]")]
    [InlineData("default: A\nstates:\n  - name: A\nclips: {}\nspeed: 2", 5, "unknown key 'speed'")]
    public void ABrokenAnimationFileNamesTheFileLineAndProblem(string yaml, int line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => AnimationFile.Parse(yaml, "animations/broken.anim.yaml", "broken"));

        Assert.Equal("animations/broken.anim.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    private static (RectTransform Banner, Animator Animator, Text Title) MakeBanner(UiScene ui)
    {
        var banner = ui.Element("Banner", size: new Vector2(800, 200));
        var title = ui.Element("Title", banner.Transform).GameObject.AddComponent<Text>();
        var animator = banner.GameObject.AddComponent<Animator>();
        animator.Controller = AnimationFile.Parse(Banner, "banner.anim.yaml", "banner");
        return (banner, animator, title);
    }
}
