using Varkel.Engine.Core;

namespace Varkel.Engine.Hosting;

/// <summary>Fills the world's input devices before a frame: a replay file, or a test's script.</summary>
public interface IScriptedInput
{
    void BeforeFrame(World world, int frame);
}
