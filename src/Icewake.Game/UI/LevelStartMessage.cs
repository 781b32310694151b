using Icewake.Game.Level;
using Icewake.Game.Tutorial;
using Icewake.Platform.Animation;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.UI;

namespace Icewake.Game.UI;

/// <summary>The banner that opens a level with its title.</summary>
public sealed class LevelStartMessage : Behaviour
{
    [Authored] private Text? text;
    [Authored] private Animator? anim;

    public void Show()
    {
        if (text is not null) text.Value = GameManager.Instance.levelData?.Title ?? "";
        if (anim is not null) anim.Enabled = true;
    }

    protected override void Start()
    {
        // A level with a tutorial leaves the banner to it.
        if (Engine.FindObjectOfType<Tutorial.Tutorial>() is null) Show();
    }
}
