namespace Icewake.Game.Audio;

/// <summary>The sound and music switches, kept in the preferences "Sound" and "Music" (1 on, 0 off; on when absent).</summary>
public sealed partial class AudioController
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";

    public bool SoundOn => Engine.Preferences.GetInt(SoundKey, 1) == 1;

    public bool MusicOn => Engine.Preferences.GetInt(MusicKey, 1) == 1;

    public static void ToggleSound()
    {
        var audio = Instance;
        audio.Engine.Preferences.SetInt(SoundKey, audio.SoundOn ? 0 : 1);
        if (!audio.SoundOn) audio.StopSnowEngine();
    }

    public static void ToggleMusic()
    {
        var audio = Instance;
        audio.Engine.Preferences.SetInt(MusicKey, audio.MusicOn ? 0 : 1);
    }
}
