namespace Varkel.Engine.Input;

/// <summary>An action map or input script that cannot be read; the message says where.</summary>
public sealed class InputFormatException : FormatException
{
    public InputFormatException(string message)
        : base(message)
    {
    }
}
