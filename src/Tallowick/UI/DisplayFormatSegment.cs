namespace Tallowick.UI;

/// <summary>One piece of a display format: literal text, or the value with its own format and alignment.</summary>
internal readonly record struct DisplayFormatSegment(string Literal, bool IsValue, string? ValueFormat, int Alignment);
