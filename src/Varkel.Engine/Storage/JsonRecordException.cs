namespace Varkel.Engine.Storage;

/// <summary>Save data that does not fit the record it is read into.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string fieldPath, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        FieldPath = fieldPath;
    }

    /// <summary>Where the reading failed, like "stages[2].bestTime"; empty for the top level.</summary>
    public string FieldPath { get; }
}
