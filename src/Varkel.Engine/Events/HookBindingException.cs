namespace Varkel.Engine.Events;

/// <summary>A configured hook names an operation its target does not have.</summary>
public sealed class HookBindingException : Exception
{
    public HookBindingException(string message)
        : base(message)
    {
    }
}
