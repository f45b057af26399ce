using System.Text.Json;

namespace Varkel.Engine.Storage;

/// <summary>
/// A null where the save format allows none. The serializer fills in the path of the field being
/// set; <see cref="Inside"/> adds where in that field's value the null sits ("[2]", "[0][1]").
/// </summary>
internal sealed class SaveNullException : JsonException
{
    public SaveNullException(string inside)
        : base("should not be null.")
    {
        Inside = inside;
    }

    public string Inside { get; }
}
