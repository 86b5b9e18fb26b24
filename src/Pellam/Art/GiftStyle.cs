/// <summary>The shapes a gift can have.</summary>
public enum GiftStyle
{
    Box,
    Bauble,
    TallBox,
    Candy,
}
