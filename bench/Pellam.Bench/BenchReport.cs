/*
 * Prints each figure as it is added and keeps the unrounded value in Figures.
 */
using System.Globalization;

namespace Pellam.Bench;

/// <summary>Collects figures and prints each as one line: <c>name: value unit</c>.</summary>
public sealed class BenchReport
{
    public List<(string Name, double Value, string Unit)> Figures { get; } = [];

    public void Add(string name, double value, string unit)
    {
        Figures.Add((name, value, unit));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {Format(value)} {unit}"));
    }

    /// <summary>
    /// Whole numbers and magnitudes from 100 up get at most two decimals, others four: 123.456
    /// prints as 123.46, 1.23456 as 1.2346.
    /// </summary>
    private static string Format(double value) =>
        Math.Abs(value) >= 100 || value == Math.Floor(value)
            ? value.ToString("0.##", CultureInfo.InvariantCulture)
            : value.ToString("0.####", CultureInfo.InvariantCulture);
}
