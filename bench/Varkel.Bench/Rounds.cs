using System.Globalization;

namespace Varkel.Bench;

/// <summary>
/// The figures of several timed rounds. The machine is shared, so one round says little: the median is the
/// figure, and min and max show how far the rounds spread.
/// </summary>
public sealed class Rounds
{
    private readonly double[] values;
    private int count;

    public Rounds(int capacity) => values = new double[capacity];

    public int Count => count;

    public void Add(double value) => values[count++] = value;

    public double Median => Percentile(values.AsSpan(0, count), 0.5);

    public double Min
    {
        get
        {
            double m = double.MaxValue;
            for (int i = 0; i < count; i++)
                m = Math.Min(m, values[i]);
            return m;
        }
    }

    public double Max
    {
        get
        {
            double m = double.MinValue;
            for (int i = 0; i < count; i++)
                m = Math.Max(m, values[i]);
            return m;
        }
    }

    /// <summary>"name=median name_min=min name_max=max" with the given number of decimals.</summary>
    public string Format(string name, int decimals = 1)
    {
        string f = "F" + decimals.ToString(CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture,
            $"{name}={Median.ToString(f, CultureInfo.InvariantCulture)} {name}_min={Min.ToString(f, CultureInfo.InvariantCulture)} {name}_max={Max.ToString(f, CultureInfo.InvariantCulture)}");
    }

    /// <summary>The value below which the given share of the samples lie (nearest rank on a sorted copy).</summary>
    public static double Percentile(ReadOnlySpan<double> samples, double share)
    {
        if (samples.Length == 0)
            return double.NaN;
        double[] sorted = samples.ToArray();
        Array.Sort(sorted);
        if (share == 0.5)
        {
            int mid = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
        }
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>Bytes as an exact total and per unit of work, with decimals so a few KB never read as 0.</summary>
    public static string Bytes(string perName, long total, long units) =>
        string.Create(CultureInfo.InvariantCulture, $"alloc_bytes_total={total} {perName}={(double)total / Math.Max(units, 1):F2}");

    public static string F(double value, int decimals = 1) =>
        value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
