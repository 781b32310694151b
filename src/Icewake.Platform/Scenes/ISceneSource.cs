using Icewake.Platform.Core;

namespace Icewake.Platform.Scenes;

/// <summary>Builds a scene's objects; a scene file loader, or code in tests.</summary>
public interface ISceneSource
{
    /// <summary>The content file this source reads, if any (for messages).</summary>
    string? Path { get; }

    /// <summary>Reads and checks what the scene needs, throwing <see cref="ContentException"/> on a fault, before the old scene goes.</summary>
    void Prepare()
    {
    }

    /// <summary>Creates the scene's objects with <see cref="Engine.CreateObject"/>; they wake after the whole scene is built.</summary>
    void Build(Engine engine, Scene scene);
}

/// <summary>A scene built by a piece of code.</summary>
public sealed class CodeSceneSource(Action<Engine, Scene> build) : ISceneSource
{
    public string? Path => null;

    public void Build(Engine engine, Scene scene) => build(engine, scene);
}
