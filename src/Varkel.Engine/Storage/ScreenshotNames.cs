using System.Text;

namespace Varkel.Engine.Storage;

/// <summary>
/// Screenshot names come from level data; they become one plain file name in the data folder, never a
/// path: separators and other unsafe characters turn into '_', dots at the ends go, and an empty or
/// dot-only name becomes "screenshot".
/// </summary>
public static class ScreenshotNames
{
    public const string Fallback = "screenshot";
    private const int MaxLength = 100;

    public static string Sanitise(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return Fallback;
        var sb = new StringBuilder(name.Length);
        foreach (char c in name.Trim())
        {
            bool safe = char.IsLetterOrDigit(c) || c is '-' or '_' or '.' or ' ';
            sb.Append(safe ? c : '_');
        }
        string result = sb.ToString();
        // ".." and leading or trailing dots would make a hidden file, a parent folder or a trick extension.
        while (result.Contains("..", StringComparison.Ordinal))
            result = result.Replace("..", ".", StringComparison.Ordinal);
        result = result.Trim('.', ' ');
        if (result.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            result = result[..^4].TrimEnd('.', ' ');
        if (result.Length > MaxLength)
            result = result[..MaxLength];
        return result.Length == 0 || result.All(ch => ch == '_') && name.All(ch => ch is '/' or '\\' or '.' or ' ') ? Fallback : result;
    }
}
