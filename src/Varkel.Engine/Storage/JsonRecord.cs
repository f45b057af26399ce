using System.Diagnostics.CodeAnalysis;
using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Storage;

/// <summary>
/// Save files as JSON. A record is a plain class or struct; its public instance fields (and
/// non-public ones marked <see cref="SaveFieldAttribute"/>) are the keys, base class first, in
/// declaration order. The declared type decides the keys, not the runtime type.
/// The format has no nulls: a null string is saved as "", a null list as [], a null nested
/// record as its zero record; a missing key reads as its type's zero value.
/// </summary>
public static class JsonRecord
{
    public static string ToJson<T>(T record)
    {
        if (record is null)
            throw new ArgumentNullException(nameof(record));
        return RecordWriter.Write(RecordShapes.Of(typeof(T)), record);
    }

    /// <exception cref="JsonRecordException">The text is not JSON or does not fit <typeparamref name="T"/>.</exception>
    public static T FromJson<T>(string json) => (T)RecordReader.Read(RecordShapes.Of(typeof(T)), json);

    internal static string ToJson(object record, Type type) => RecordWriter.Write(RecordShapes.Of(type), record);

    internal static object FromJson(string json, Type type) => RecordReader.Read(RecordShapes.Of(type), json);

    /// <summary>
    /// Reads a save; never throws for what is on the disk. False when there is none, and also when
    /// it cannot be opened or parsed: that file is then moved aside to name + ".corrupt" and one
    /// warning is logged, so the game starts fresh.
    /// </summary>
    public static bool TryLoad<T>(AppData data, string name, DebugLog log, [MaybeNullWhen(false)] out T record)
    {
        var shape = RecordShapes.Of(typeof(T));
        return SaveFile.TryRead(data, name, log, json => (T)RecordReader.Read(shape, json), out record);
    }

    /// <summary>
    /// Writes the save crash-safely, keeping the one it replaces as the last good copy. Never throws
    /// for the disk's sake: false when the disk refused the write, and the old save is then untouched.
    /// </summary>
    public static bool Save<T>(AppData data, string name, T record) => Save(data, name, record, out _);

    /// <inheritdoc cref="Save{T}(AppData, string, T)"/>
    /// <param name="problem">Why the write failed, for the caller's log line; empty when it did not.</param>
    public static bool Save<T>(AppData data, string name, T record, out string problem) =>
        data.TryWriteText(name, ToJson(record), out problem);
}
