namespace Varkel.Engine.Core;

/// <summary>
/// A scene-wide service stepped by the frame loop (physics, animation, tweens, input, audio).
/// Each hook has a do-nothing default; a system overrides what it needs.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Before anything else in the frame: devices are read, input callbacks fire.</summary>
    void BeginFrame(World world) { }

    /// <summary>After the components' FixedUpdate, once per fixed step.</summary>
    void FixedStep(World world) { }

    /// <summary>After Update and the timed sequences, before LateUpdate.</summary>
    void AfterUpdate(World world) { }

    /// <summary>After LateUpdate: the frame's state is final (drawing lists are built here).</summary>
    void EndFrame(World world) { }

    /// <summary>The scene's objects have just been destroyed for a scene change.</summary>
    void SceneUnloaded(World world) { }
}
