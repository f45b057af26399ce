using System.Diagnostics.CodeAnalysis;
using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Storage;

/// <summary>
/// The one read path of every save and of the preferences: whatever is wrong with the file,
/// the caller gets either a parsed value or "nothing saved", and the log gets one warning.
/// </summary>
internal static class SaveFile
{
    /// <summary>
    /// Reads the file, or when it is damaged, unreadable or gone, the last good copy kept beside it
    /// by <see cref="AppData.TryWriteText"/>: a crash or a bad disk then costs at most the last write.
    /// </summary>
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
        return TryReadBackup(data, name, log, parse, out value);
    }

    private static bool TryReadBackup<T>(AppData data, string name, DebugLog log, Func<string, T> parse, [MaybeNullWhen(false)] out T value)
    {
        string backup = name + AppData.BackupSuffix;
        value = default;
        switch (data.TryReadText(backup, out string text, out string problem))
        {
            case TextReadStatus.Read:
                try
                {
                    value = parse(text);
                    log.Log($"{data.PathOf(name)}: read the last good copy, {data.PathOf(backup)}");
                    return true;
                }
                catch (JsonRecordException error)
                {
                    // Left in place: the next write of the file itself replaces it.
                    log.Log($"{data.PathOf(backup)}: {error.Message}");
                }
                break;
            case TextReadStatus.Unreadable:
                log.Log($"{data.PathOf(backup)}: {problem}");
                break;
        }
        return false;
    }
}
