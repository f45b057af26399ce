using System.Diagnostics.CodeAnalysis;
using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Storage;

/// <summary>
/// The one read path of every save and of the preferences: whatever is wrong with the file,
/// the caller gets either a parsed value or "nothing saved", and the log gets one warning.
/// </summary>
internal static class SaveFile
{
    /// <param name="parse">Turns the text into the value; throws <see cref="JsonRecordException"/> when it does not fit.</param>
    public static bool TryRead<T>(AppData data, string name, DebugLog log, Func<string, T> parse, [MaybeNullWhen(false)] out T value)
    {
        switch (data.TryReadText(name, out string text, out string problem))
        {
            case TextReadStatus.Read:
                try
                {
                    value = parse(text);
                    return true;
                }
                catch (JsonRecordException error)
                {
                    CorruptSave.MoveAside(data, name, log, error.Message);
                }
                break;
            case TextReadStatus.Unreadable:
                CorruptSave.MoveAside(data, name, log, problem);
                break;
        }
        value = default;
        return false;
    }
}
