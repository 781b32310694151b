using Icewake.Platform.Core;

namespace Icewake.Platform.Audio;

/// <summary>Where the mix goes: a sound device, nowhere, or a file. An output pulls buffers with <see cref="AudioSystem.Render"/>.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>The system starts using this output; the audio clock may already be past 0.</summary>
    void Start(AudioSystem audio);

    /// <summary>Once per engine frame, after its work is done: mix whatever the output needs now.</summary>
    void FrameEnd(Engine engine);
}
