using System.Numerics;
using Engine.Core;
using Engine.Raylib.Text;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using RayColor = Raylib_cs.Color;
using RayRectangle = Raylib_cs.Rectangle;

namespace Engine.Raylib.UI;

/// <summary>
/// Draws every enabled screen canvas of a world, lowest sort order first, after the world itself:
/// shapes and textures (with linear fills cropped and radial fills as triangle fans), text glyph by
/// glyph at the positions of the managed layout with run colours and bold, input-field selections and
/// carets, and masks as scissor rectangles. Rotation of interface objects is not drawn. Allocates
/// nothing per frame once the fonts and textures in use are loaded. The window backend calls
/// <see cref="Draw"/> between its begin and end of drawing, after the world, and may point the event
/// system's clipboard at the window's (<c>world.UI.ReadClipboard</c>, <c>world.UI.WriteClipboard</c>).
/// </summary>
public sealed class UiDrawer : IDisposable
{
    private const int RoundedSegments = 8;
    private const int EllipseSegments = 36;
    private const int MaximumSelectionRects = 16;
    private readonly FontLibrary fonts;
    private readonly UiTextureCache ownTextures = new();
    private bool scissorOn;
    private RectF scissor;

    public UiDrawer(FontLibrary fonts)
    {
        this.fonts = fonts;
    }

    /// <summary>Maps engine textures to window textures; the drawer's own cache unless the backend shares one.</summary>
    public Func<Engine.Rendering.Texture, Texture2D>? TextureResolver { get; set; }

    public FontLibrary Fonts => fonts;

    /// <summary>Draws the world's canvases; call inside the frame's drawing, after the world.</summary>
    public void Draw(GameWorld world)
    {
        fonts.ApplyPendingCodepoints();
        var system = world.UI;
        system.Prepare();
        var canvases = system.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var elements = canvases[c].Elements;
            for (var i = 0; i < elements.Count; i++)
            {
                var element = elements[i];
                var alpha = element.Alpha;
                if (alpha <= 0 || !element.Graphic.IsActiveAndEnabled)
                {
                    continue;
                }

                switch (element.Graphic)
                {
                    case UiImage image:
                        SetClip(element.Clipped, element.Clip);
                        DrawImage(image, element, alpha);
                        break;
                    case UiText text:
                        DrawTextElement(text, element, alpha);
                        break;
                }
            }
        }

        SetClip(false, default);
        if (system.Focus.ShowsFocus)
        {
            DrawFocus(system.Focus);
        }
    }

    public void Dispose() => ownTextures.Dispose();

    private static RayColor ToRay(Engine.Rendering.Color color) => new(color.R8, color.G8, color.B8, color.A8);

    private static RayRectangle ToRay(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private Texture2D Resolve(Engine.Rendering.Texture texture) => TextureResolver?.Invoke(texture) ?? ownTextures.Get(texture);

    private void DrawImage(UiImage image, UiElement element, float alpha)
    {
        var tint = ToRay(image.DrawColor(alpha));
        if (tint.A == 0)
        {
            return;
        }

        var sprite = image.Sprite;
        if (image.FillMethod == ImageFillMethod.Radial && image.FillAmount < 1f)
        {
            DrawRadial(image, sprite, tint);
            return;
        }

        if (image.TryGetLinearFill(out var area, out var textureArea))
        {
            if (area.Width <= 0 || area.Height <= 0)
            {
                return;
            }

            if (sprite?.Texture is { } filledTexture)
            {
                DrawTexture(filledTexture, area, textureArea, tint);
                return;
            }

            // A shape is cropped to the filled part, so rounded corners keep their shape.
            var crop = element.Clipped ? element.Clip.Intersect(area) : area;
            SetClip(true, crop);
            DrawShape(sprite, image.DrawArea, tint);
            SetClip(element.Clipped, element.Clip);
            return;
        }

        if (sprite?.Texture is { } texture)
        {
            DrawTexture(texture, image.DrawArea, new RectF(0, 0, 1, 1), tint);
            return;
        }

        DrawShape(sprite, image.DrawArea, tint);
    }

    private void DrawTexture(Engine.Rendering.Texture texture, RectF area, RectF textureArea, RayColor tint)
    {
        var window = Resolve(texture);
        var source = new RayRectangle(textureArea.X * texture.Width, textureArea.Y * texture.Height, textureArea.Width * texture.Width, textureArea.Height * texture.Height);
        Raylib_cs.Raylib.DrawTexturePro(window, source, ToRay(area), Vector2.Zero, 0, tint);
    }

    private static unsafe void DrawShape(Sprite? sprite, RectF area, RayColor tint)
    {
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }

        var shortest = Math.Min(area.Width, area.Height);
        switch (sprite?.Shape ?? ShapeKind.Rectangle)
        {
            case ShapeKind.RoundedRectangle:
                Raylib_cs.Raylib.DrawRectangleRounded(ToRay(area), Math.Clamp(sprite!.CornerRadius * 2f, 0f, 1f), RoundedSegments, tint);
                break;
            case ShapeKind.Capsule:
                Raylib_cs.Raylib.DrawRectangleRounded(ToRay(area), 1f, RoundedSegments * 2, tint);
                break;
            case ShapeKind.Circle:
                DrawEllipse(area, tint);
                break;
            case ShapeKind.Triangle:
                Raylib_cs.Raylib.DrawTriangle(new Vector2(area.Center.X, area.Y), new Vector2(area.X, area.YMax), new Vector2(area.XMax, area.YMax), tint);
                break;
            case ShapeKind.RingOutline:
                var outer = shortest * 0.5f;
                var inner = Math.Max(0, outer - sprite!.Thickness * shortest);
                Raylib_cs.Raylib.DrawRing(area.Center, inner, outer, 0, 360, EllipseSegments, tint);
                break;
            case ShapeKind.Polygon when sprite!.Points is { Length: >= 3 } points:
                // Fanned from the centre in the corners' own order, as the world's shapes are: with y flipped
                // that winds the way the renderer keeps (the reversed order was culled and drew nothing),
                // and star-shaped outlines fill correctly.
                var count = Math.Min(points.Length, 62);
                var fan = stackalloc Vector2[count + 2];
                fan[0] = area.Center;
                for (var i = 0; i < count; i++)
                {
                    var p = points[i];
                    fan[i + 1] = new Vector2(area.Center.X + p.X * area.Width, area.Center.Y - p.Y * area.Height);
                }

                fan[count + 1] = fan[1];
                Raylib_cs.Raylib.DrawTriangleFan(fan, count + 2, tint);
                break;
            default:
                Raylib_cs.Raylib.DrawRectangleRec(ToRay(area), tint);
                break;
        }
    }

    /// <summary>
    /// The keyboard focus: a bright ring between two dark borders around the focused control, following its
    /// shape (a capsule stays a capsule), over every canvas.
    /// </summary>
    private static void DrawFocus(FocusNavigator focus)
    {
        var area = focus.FocusArea;
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }

        var roundness = focus.FocusSprite?.Shape switch
        {
            ShapeKind.Capsule or ShapeKind.Circle or ShapeKind.RingOutline => 1f,
            ShapeKind.RoundedRectangle => Math.Clamp(focus.FocusSprite.CornerRadius * 2f, 0f, 1f),
            _ => 0f,
        };

        var scale = focus.RingScale;
        var (gap, edge, ring) = (focus.RingGap * scale, focus.EdgeWidth * scale, focus.RingWidth * scale);
        var inner = Grow(area, gap);
        DrawRing(inner, Grow(inner, edge * 2f + ring), roundness, ToRay(focus.EdgeColor));
        DrawRing(Grow(inner, edge), Grow(inner, edge + ring), roundness, ToRay(focus.RingColor));
    }

    /// <summary>A band between two nested rectangles with the same rounding, drawn inward from the outer one.</summary>
    private static void DrawRing(RectF inner, RectF outer, float roundness, RayColor color)
    {
        var thickness = (outer.Width - inner.Width) * 0.5f;
        if (roundness <= 0f)
        {
            Raylib_cs.Raylib.DrawRectangleLinesEx(ToRay(outer), thickness, color);
            return;
        }

        // Rounded outlines are drawn outside the rectangle given, with its corners' radius plus the thickness.
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(ToRay(inner), roundness, RoundedSegments * 2, thickness, color);
    }

    private static RectF Grow(RectF area, float by) => new(area.X - by, area.Y - by, area.Width + by * 2f, area.Height + by * 2f);

    private static unsafe void DrawEllipse(RectF area, RayColor tint)
    {
        var fan = stackalloc Vector2[EllipseSegments + 2];
        var center = area.Center;
        fan[0] = center;
        for (var i = 0; i <= EllipseSegments; i++)
        {
            // Decreasing angles wind counter-clockwise on screen.
            var angle = -i * MathF.Tau / EllipseSegments;
            fan[i + 1] = center + new Vector2(MathF.Cos(angle) * area.Width * 0.5f, MathF.Sin(angle) * area.Height * 0.5f);
        }

        Raylib_cs.Raylib.DrawTriangleFan(fan, EllipseSegments + 2, tint);
    }

    private unsafe void DrawRadial(UiImage image, Sprite? sprite, RayColor tint)
    {
        Span<Vector2> points = stackalloc Vector2[UiImage.MaximumFanPoints];
        var count = image.BuildRadialFan(points);
        if (count < 3)
        {
            return;
        }

        if (sprite?.Texture is not { } texture)
        {
            fixed (Vector2* fan = points)
            {
                Raylib_cs.Raylib.DrawTriangleFan(fan, count, tint);
            }

            return;
        }

        // A textured sweep: one textured triangle per fan segment, texture coordinates from the position.
        var area = image.DrawArea;
        var window = Resolve(texture);
        // Begin first: starting a new kind of batch resets its texture to the default one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(window.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < count - 1; i++)
        {
            Vertex(points[0], area);
            Vertex(points[i], area);
            Vertex(points[i + 1], area);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 point, RectF area)
    {
        Rlgl.TexCoord2f((point.X - area.X) / area.Width, (point.Y - area.Y) / area.Height);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    private void DrawTextElement(UiText text, UiElement element, float alpha)
    {
        var field = FindInputField(text);
        var clipped = element.Clipped;
        var clip = element.Clip;
        if (field is not null)
        {
            // An edited line longer than its field scrolls inside the text's rectangle.
            var area = text.Rect.ScreenRect;
            clip = clipped ? clip.Intersect(area) : area;
            clipped = true;
        }

        SetClip(clipped, clip);
        if (field is { IsFocused: true, HasSelection: true })
        {
            Span<RectF> rects = stackalloc RectF[MaximumSelectionRects];
            var count = field.GetSelectionRects(rects);
            var selection = ToRay(field.SelectionColor with { A = field.SelectionColor.A * alpha });
            for (var i = 0; i < count; i++)
            {
                Raylib_cs.Raylib.DrawRectangleRec(ToRay(rects[i]), selection);
            }
        }

        DrawGlyphs(text, alpha);
        if (field is not null && field.CaretVisible && field.TryGetCaretRect(out var caret))
        {
            Raylib_cs.Raylib.DrawRectangleRec(ToRay(caret), ToRay(field.CaretColor with { A = field.CaretColor.A * alpha }));
        }

        SetClip(element.Clipped, element.Clip);
    }

    private void DrawGlyphs(UiText text, float alpha)
    {
        var baseColor = text.DrawColor(alpha);
        if (baseColor.A <= 0)
        {
            return;
        }

        var layout = text.Layout;
        var glyphs = layout.Glyphs;
        var pixels = text.Rect.PixelsPerUnit;
        var origin = text.Rect.ScreenRect.Min;
        var em = layout.FontSize * pixels.Y;
        var scroll = text.HorizontalScroll;
        var limit = text.MaxVisibleCharacters < 0 ? glyphs.Length : Math.Min(glyphs.Length, text.MaxVisibleCharacters);
        var plainTint = ToRay(baseColor);
        for (var i = 0; i < limit; i++)
        {
            ref readonly var glyph = ref glyphs[i];
            if (!glyph.Visible)
            {
                continue;
            }

            var tint = glyph.HasColor ? ToRay(glyph.Color.Multiply(text.Tint) with { A = glyph.Color.A * baseColor.A }) : plainTint;
            var pen = new Vector2(origin.X + (glyph.X - scroll) * pixels.X, origin.Y + glyph.Baseline * pixels.Y);
            fonts.DrawGlyph(glyph.Codepoint, glyph.Bold, pen, em, tint);
        }
    }

    private static InputField? FindInputField(UiText text)
    {
        var own = text.SceneObject.GetComponent<InputField>();
        if (own?.TextComponent == text)
        {
            return own;
        }

        var parent = text.Transform.Parent?.SceneObject.GetComponent<InputField>();
        return parent?.TextComponent == text ? parent : null;
    }

    private void SetClip(bool clipped, RectF clip)
    {
        if (!clipped)
        {
            if (scissorOn)
            {
                Raylib_cs.Raylib.EndScissorMode();
                scissorOn = false;
            }

            return;
        }

        if (scissorOn && scissor == clip)
        {
            return;
        }

        scissorOn = true;
        scissor = clip;
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y));
    }
}
