namespace Icewake.Platform.Core;

/// <summary>
/// A subsystem the engine drives at fixed points of each frame (input, physics, drawing, audio).
/// All methods are optional.
/// </summary>
public interface IEngineModule
{
    /// <summary>First thing in a frame: sample input.</summary>
    void FrameStart(Engine engine)
    {
    }

    /// <summary>Once per physics step, after every behaviour's physics-step work: simulate and send contact notices.</summary>
    void PhysicsStep(Engine engine)
    {
    }

    /// <summary>After the late per-frame steps.</summary>
    void Draw(Engine engine)
    {
    }

    /// <summary>After end-of-frame destruction and scene loads.</summary>
    void FrameEnd(Engine engine)
    {
    }

    /// <summary>An object's physics layer changed.</summary>
    void LayerChanged(GameObject gameObject)
    {
    }
}
