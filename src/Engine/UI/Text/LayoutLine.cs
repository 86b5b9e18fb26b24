namespace Engine.UI.Text;

/// <summary>One line of laid-out text: its characters, width without trailing spaces, left edge and baseline.</summary>
public readonly record struct LayoutLine(int FirstChar, int CharCount, float Width, float Left, float Baseline);
