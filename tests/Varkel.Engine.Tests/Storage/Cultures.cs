using System.Globalization;

namespace Varkel.Engine.Tests.Storage;

/// <summary>Runs test code under another current culture and always puts the old one back.</summary>
public static class Cultures
{
    /// <summary>
    /// Comma-decimal cultures, plus a made-up one whose decimal, group and minus signs differ
    /// from the invariant ones even on a machine without full culture data.
    /// </summary>
    public static readonly string[] Unfriendly = { "de-DE", "fr-FR", "odd" };

    public static CultureInfo Get(string name)
    {
        if (name != "odd")
            return CultureInfo.GetCultureInfo(name);
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NumberDecimalSeparator = ",";
        odd.NumberFormat.NumberGroupSeparator = ".";
        odd.NumberFormat.NegativeSign = "\u2212";
        odd.NumberFormat.PositiveSign = "\u002B\u002B";
        odd.NumberFormat.NaNSymbol = "nix";
        odd.NumberFormat.PositiveInfinitySymbol = "oo";
        odd.NumberFormat.NegativeInfinitySymbol = "-oo";
        return odd;
    }

    public static void Run(string name, Action body)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = Get(name);
            body();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
