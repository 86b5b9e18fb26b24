/// <summary>The player's text size, in the order the settings offer them; stored as its number.</summary>
public enum TextSize
{
    Normal,
    Large,
    Larger,
}
