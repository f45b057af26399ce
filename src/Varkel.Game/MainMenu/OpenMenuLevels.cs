using Varkel.Engine.Core;

namespace Varkel.Menus;

/// <summary>
/// The menu panels open now that Cancel can close, in the order they opened. Only the last one opened
/// answers a Cancel press, so one press never closes a question and the list beneath it together.
/// </summary>
public sealed class OpenMenuLevels : IWorldSystem
{
    private readonly List<BackOnCancel> open = new();

    public static OpenMenuLevels For(World world)
    {
        var levels = world.GetSystem<OpenMenuLevels>();
        if (levels is null)
        {
            levels = new OpenMenuLevels();
            world.AddSystem(levels);
        }
        return levels;
    }

    public BackOnCancel? Top => open.Count > 0 ? open[^1] : null;

    internal void Opened(BackOnCancel level)
    {
        open.Remove(level);
        open.Add(level);
    }

    internal void Closed(BackOnCancel level) => open.Remove(level);

    void IWorldSystem.SceneUnloaded(World world) => open.Clear();
}
