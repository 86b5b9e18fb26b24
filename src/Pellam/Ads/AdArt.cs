/*
 * Draws advertisement pictures by name in code instead of loading image files. Resolve looks the
 * name up in a shared dictionary and calls Paint on the first request; Paint chooses the canvas,
 * strips the icon suffix and passes the item's name to PaintSleigh or PaintGift. These draw from
 * back to front, and Finish turns the canvas into a sprite. Shapes use coordinates from 0 to 1, so
 * the same drawing code serves the 320 x 200 card and the square icon. Gift colours are read from
 * the registry while painting and the result is kept, so gifts must be registered before their
 * picture is first requested.
 */
using System.Numerics;
using Engine.Rendering;
using Tallowick;
using Tallowick.Entities;

/// <summary>
/// Paints the advertisements' pictures from the game's own vehicles and gifts: "vehicle:Rocket Sleigh",
/// "gift:Bauble", with "#icon" for a square icon, and "adchoices" for the small marker. Pictures are
/// painted once and kept.
/// </summary>
public static class AdArt
{
    public const int CARD_WIDTH = 320;
    public const int CARD_HEIGHT = 200;
    public const int ICON_SIZE = 128;
    public const string VEHICLE_PREFIX = "vehicle:";
    public const string GIFT_PREFIX = "gift:";
    public const string ICON_SUFFIX = "#icon";
    public const string ADCHOICES = "adchoices";

    /// <summary>
    /// Holds null for names that cannot be painted, so they are not tried again. Keys are
    /// case-sensitive, and the lock in Resolve guards each access.
    /// </summary>
    private static readonly Dictionary<string, Sprite?> Painted = new(StringComparer.Ordinal);

    /// <summary>The picture for <paramref name="art"/>, or null when the game has nothing for that name.</summary>
    public static Sprite? Resolve(string art)
    {
        // The lock is held while painting too, so two threads asking for the same new name get one
        // shared sprite; the second waits for the first.
        lock (Painted)
        {
            if (!Painted.TryGetValue(art, out var sprite))
            {
                sprite = Paint(art);
                Painted[art] = sprite;
            }

            return sprite;
        }
    }

    /// <summary>
    /// Paints a new picture as a side effect, so a Resolve that follows is only a lookup.
    /// </summary>
    public static bool CanDraw(string art) => Resolve(art) is not null;

    private static Sprite? Paint(string art)
    {
        if (art == ADCHOICES)
        {
            var marker = new AdCanvas(48, 48);
            marker.Circle(0.5f, 0.5f, 0.48f, Palette.UiShadow);
            // A bar with a dot over it forms an "i" on the disc. Since y grows downwards, the dot
            // at 0.27 lies above the bar, which starts at 0.42.
            marker.Rect(0.44f, 0.42f, 0.56f, 0.78f, Palette.UiText);
            marker.Circle(0.5f, 0.27f, 0.08f, Palette.UiText);
            return Finish(marker);
        }

        var icon = art.EndsWith(ICON_SUFFIX, StringComparison.Ordinal);
        // "vehicle:Rocket Sleigh#icon" becomes "vehicle:Rocket Sleigh"; with the suffix left on,
        // the item's name would match no case below.
        var name = icon ? art[..^ICON_SUFFIX.Length] : art;
        var canvas = icon ? new AdCanvas(ICON_SIZE, ICON_SIZE) : new AdCanvas(CARD_WIDTH, CARD_HEIGHT);
        if (!icon)
        {
            // Cards stand in a snowy scene; icons are the item alone.
            canvas.VerticalGradient(Palette.SkyTop, Palette.SkyBottom);
            // The centre lies below the picture, so only the top of the ellipse shows: a hill that
            // peaks at 0.75 and has dropped to about 0.8 at the sides.
            canvas.Ellipse(0.5f, 1.05f, 0.9f, 0.3f, Palette.Snow);
        }
        if (name.StartsWith(VEHICLE_PREFIX, StringComparison.Ordinal))
        {
            PaintSleigh(canvas, name[VEHICLE_PREFIX.Length..]);
        }
        else if (name.StartsWith(GIFT_PREFIX, StringComparison.Ordinal))
        {
            PaintGift(canvas, name[GIFT_PREFIX.Length..]);
        }
        else
        {
            // Only an unknown prefix ends here. An unknown item after a known prefix still gets a
            // default picture.
            return null;
        }

        return Finish(canvas);
    }

    private static Sprite Finish(AdCanvas canvas)
    {
        canvas.Texture.Apply();
        return new Sprite(canvas.Texture);
    }

    private static void PaintSleigh(AdCanvas canvas, string name)
    {
        var body = name switch
        {
            "Wooden Sleigh" => ShopIcon.WoodenSleigh,
            "Rocket Sleigh" => ShopIcon.RocketSleigh,
            _ => ShopIcon.ClassicSleigh,
        };
        // The flames come before the body, which then covers their ends at 0.28; the smaller gold
        // flame lies on the orange one.
        if (name == "Rocket Sleigh")
        {
            canvas.Polygon(Color.FromHex("#FF8C2B"), new Vector2(0.08f, 0.52f), new Vector2(0.28f, 0.45f), new Vector2(0.28f, 0.62f));
            canvas.Polygon(Palette.Gold, new Vector2(0.15f, 0.53f), new Vector2(0.28f, 0.49f), new Vector2(0.28f, 0.58f));
        }

        // Runners with a curl at the front, then the body and its trim.
        canvas.Rect(0.22f, 0.76f, 0.78f, 0.8f, Palette.MetalDark);
        canvas.Circle(0.79f, 0.7f, 0.09f, Palette.MetalDark);
        // Sky colour over the dark disc leaves a ring. The canvas cannot make a pixel transparent
        // again, so an icon shows this filled centre as well.
        canvas.Circle(0.79f, 0.7f, 0.05f, Palette.SkyBottom);
        canvas.Rect(0.34f, 0.66f, 0.38f, 0.78f, Palette.MetalDark);
        canvas.Rect(0.62f, 0.66f, 0.66f, 0.78f, Palette.MetalDark);
        canvas.Polygon(body, new Vector2(0.24f, 0.34f), new Vector2(0.36f, 0.34f), new Vector2(0.42f, 0.5f), new Vector2(0.72f, 0.5f), new Vector2(0.76f, 0.68f), new Vector2(0.26f, 0.68f));
        canvas.Rect(0.26f, 0.6f, 0.76f, 0.64f, Palette.Gold);
        // A gift riding in the back.
        canvas.Rect(0.46f, 0.36f, 0.62f, 0.5f, Palette.Coat);
        canvas.Rect(0.52f, 0.36f, 0.56f, 0.5f, Palette.Gold);
    }

    private static void PaintGift(AdCanvas canvas, string name)
    {
        // "Bauble" is looked up as "(Gift) Bauble"; when no Entity is found, the coat colour is
        // used.
        var wrap = Key.GetKey("(Gift) " + name) is Entity entity ? ShopIcon.ColorOf(entity) : Palette.Coat;
        switch (name)
        {
            case "Bauble":
                canvas.Rect(0.47f, 0.2f, 0.53f, 0.3f, Palette.Gold);
                // The ball's top edge is at 0.26, so it covers the lower end of the cap, which
                // reaches 0.3.
                canvas.Circle(0.5f, 0.56f, 0.3f, wrap);
                canvas.Circle(0.43f, 0.46f, 0.07f, Color.White.WithAlpha(0.7f));
                break;
            case "Candy":
                canvas.Polygon(wrap, new Vector2(0.18f, 0.38f), new Vector2(0.34f, 0.55f), new Vector2(0.18f, 0.72f));
                canvas.Polygon(wrap, new Vector2(0.82f, 0.38f), new Vector2(0.66f, 0.55f), new Vector2(0.82f, 0.72f));
                // Spans 0.3 to 0.7 across and so hides the inner tips of both wrapper ends, at
                // 0.34 and 0.66.
                canvas.Ellipse(0.5f, 0.55f, 0.2f, 0.2f, wrap);
                canvas.Rect(0.42f, 0.36f, 0.46f, 0.74f, Color.White.WithAlpha(0.85f));
                canvas.Rect(0.54f, 0.36f, 0.58f, 0.74f, Color.White.WithAlpha(0.85f));
                break;
            default:
                var top = name == "Tall Box" ? 0.18f : 0.34f;
                canvas.Rect(0.32f, top, 0.68f, 0.8f, wrap);
                canvas.Rect(0.47f, top, 0.53f, 0.8f, Palette.Gold);
                // The ribbon is centred between top and bottom: a top of 0.34 gives a middle of
                // 0.57 and a band from 0.54 to 0.6.
                canvas.Rect(0.32f, (top + 0.8f) * 0.5f - 0.03f, 0.68f, (top + 0.8f) * 0.5f + 0.03f, Palette.Gold);
                canvas.Circle(0.44f, top - 0.04f, 0.06f, Palette.Gold);
                canvas.Circle(0.56f, top - 0.04f, 0.06f, Palette.Gold);
                break;
        }
    }
}
