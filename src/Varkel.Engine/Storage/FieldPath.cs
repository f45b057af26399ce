using System.Globalization;
using System.Text;

namespace Varkel.Engine.Storage;

/// <summary>Where the reader is in the record, turned into text only when there is an error to report.</summary>
internal sealed class FieldPath
{
    private readonly List<(string? Name, int Index)> parts = new();

    public void Push(string name) => parts.Add((name, -1));

    public void Push(int index) => parts.Add((null, index));

    public void Pop() => parts.RemoveAt(parts.Count - 1);

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var (name, index) in parts)
        {
            if (name == null)
            {
                text.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
                continue;
            }
            if (text.Length > 0)
                text.Append('.');
            text.Append(name);
        }
        return text.ToString();
    }
}
