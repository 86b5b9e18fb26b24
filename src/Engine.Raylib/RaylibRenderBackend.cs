/*
 * Draws one frame of the world with raylib each time Render is called. Render updates the screen
 * size, prepares the draw list, draws the sprites, lines, texts and particles the main camera may
 * see, runs the overlays and then serves screenshot requests before the frame is presented. Sizes
 * in world units become pixels through one factor computed per frame in DrawWorld. Uploaded
 * textures and encoded texts are cached between frames and renewed when their version number
 * changes. Everything here needs the open window's graphics context, so Dispose must run before
 * the window closes.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;
using Texture = Engine.Rendering.Texture;

namespace Engine.Raylib;

/// <summary>
/// Draws the world's render model into the window through the main camera, then the overlays (the
/// interface), then saves any requested screenshot. Text is kept as UTF-8 per renderer and re-encoded
/// only when it changes; textures are uploaded once per version.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>
    /// A full circle of 40 segments turns 9 degrees at each one.
    /// </summary>
    private const int CircleSegments = 40;
    private const float TextSpacing = 0f;

    private readonly WorldFonts fonts;
    /// <summary>
    /// Keyed by Texture.Id; Version is the one whose pixels were last sent to the graphics card.
    /// </summary>
    private readonly Dictionary<int, (Texture2D Texture, int Version)> textures = [];
    /// <summary>
    /// Keys are compared by reference, so each renderer object has its own entry. The bytes end in
    /// a zero, as raylib expects of a C string.
    /// </summary>
    private readonly Dictionary<TextRenderer, (int Version, byte[] Bytes)> texts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for ForgetDestroyedTexts, empty outside it and kept to avoid a new allocation
    /// at each sweep.
    /// </summary>
    private readonly List<TextRenderer> staleTexts = [];
    /// <summary>
    /// Shared by all polygons and only ever grown, so slots past the current polygon may hold old
    /// points.
    /// </summary>
    private Vector2[] polygonBuffer = new Vector2[16];
    private long frames;

    public RaylibRenderBackend(string contentPath)
    {
        fonts = new WorldFonts(contentPath);
    }

    /// <summary>Drawn after the world each frame, in order (the interface goes here).</summary>
    public List<Action<GameWorld>> Overlays { get; } = [];

    public Font RegularFont => fonts.Regular;

    public Font BoldFont => fonts.Bold;

    /// <summary>Makes world text draw the characters of <paramref name="text"/> too; call between frames (start-up).</summary>
    public void RegisterCharacters(ReadOnlySpan<char> text) => fonts.Register(text);

    public void Render(GameWorld world)
    {
        var rendering = world.Rendering;
        // Read anew each frame so that a resized window takes effect at once; DrawWorld derives
        // its scale from ScreenHeight.
        rendering.ScreenWidth = RL.GetScreenWidth();
        rendering.ScreenHeight = RL.GetScreenHeight();
        rendering.PrepareFrame();

        RL.BeginDrawing();
        var camera = rendering.MainCamera;
        // Without a main camera the window is cleared to black and the world is skipped, but
        // overlays and screenshots still run.
        RL.ClearBackground((camera?.BackgroundColor ?? Color.Black).ToRaylib());
        if (camera is not null)
        {
            DrawWorld(rendering, camera);
        }

        for (var i = 0; i < Overlays.Count; i++)
        {
            Overlays[i](world);
        }

        // Captures come after the overlays, so they include the interface, and before EndDrawing,
        // while the frame is still in the back buffer. The loop empties the queue, so several
        // requests in one frame each get their own file.
        while (rendering.TryTakeScreenCaptureRequest(out var request))
        {
            SaveScreenshot(rendering, request);
        }

        RL.EndDrawing();
        // Sweeping every 600 frames, about ten seconds at 60 frames a second, keeps the scan of
        // all cached texts out of the usual frame.
        if (++frames % 600 == 0)
        {
            ForgetDestroyedTexts();
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in textures)
        {
            RL.UnloadTexture(entry.Texture);
        }

        textures.Clear();
        fonts.Dispose();
    }

    private void DrawWorld(RenderingSystem rendering, Camera camera)
    {
        // OrthographicSize is half the visible height in world units: a screen 720 pixels high
        // with size 5 gives 720 / 10 = 72 pixels per unit.
        var pixelsPerUnit = rendering.ScreenHeight / (camera.OrthographicSize * 2f);
        var list = rendering.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var renderer = list[i];
            // Each layer is one bit of the mask: layer 3 is drawn only if bit 8 (1 << 3) is set.
            // Items are drawn in list order, so later ones cover earlier ones.
            if ((camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0)
            {
                continue;
            }

            switch (renderer)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite, camera, pixelsPerUnit);
                    break;
                case LineRenderer line:
                    DrawLine(line, camera, pixelsPerUnit);
                    break;
                case TextRenderer text:
                    DrawText(text, camera, pixelsPerUnit);
                    break;
                case ParticleSystem particles:
                    Particles.ParticleDrawer.Draw(particles, camera);
                    break;
            }
        }
    }

    private void DrawSprite(SpriteRenderer renderer, Camera camera, float pixelsPerUnit)
    {
        var transform = renderer.Transform;
        var screen = camera.WorldToScreen(transform.Position);
        var scale = transform.LossyScale;
        // The absolute value keeps the size positive under a negative scale, so mirroring comes
        // only from FlipX and FlipY.
        var width = renderer.Size.X * MathF.Abs(scale.X) * pixelsPerUnit;
        var height = renderer.Size.Y * MathF.Abs(scale.Y) * pixelsPerUnit;
        if (width <= 0 || height <= 0 || renderer.Color.A <= 0)
        {
            return;
        }

        // The rectangle is placed so that the pivot falls on the origin. Screen Y grows downwards
        // while the pivot's grows upwards, hence 1 - Pivot.Y: a 100 x 50 sprite with pivot (0.5,
        // 0) gets (-50, -50, 100, 50) and stands on its position.
        var rect = new Rectangle(-width * renderer.Pivot.X, -height * (1f - renderer.Pivot.Y), width, height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(screen.X, screen.Y, 0);
        // Rotating after the translation turns the shape about its pivot. The sign is changed
        // because a positive angle turns clockwise on a screen whose Y points down.
        Rlgl.Rotatef(-transform.Rotation, 0, 0, 1);
        if (renderer.OutlineWidth > 0)
        {
            // The outline is a larger copy drawn first, so that only its margin shows around an
            // opaque shape. A width of 0.1 at 72 pixels per unit adds 7.2 pixels on each side,
            // whatever the object's scale.
            var grow = renderer.OutlineWidth * pixelsPerUnit;
            var outline = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + grow * 2, rect.Height + grow * 2);
            // Multiplying the two alphas makes the outline fade together with the sprite.
            DrawShape(renderer.Sprite, outline, renderer.OutlineColor.WithAlpha(renderer.OutlineColor.A * renderer.Color.A).ToRaylib(), renderer.FlipX, renderer.FlipY);
        }

        DrawShape(renderer.Sprite, rect, renderer.Color.ToRaylib(), renderer.FlipX, renderer.FlipY);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Draws into the rectangle under the matrix DrawSprite has set, so coordinates are relative to
    /// the pivot. A texture takes precedence over the sprite's shape.
    /// </summary>
    private void DrawShape(Sprite sprite, Rectangle rect, Raylib_cs.Color color, bool flipX, bool flipY)
    {
        if (sprite.Texture is not null)
        {
            var texture = Upload(sprite.Texture);
            // raylib mirrors a texture when the source width or height is negative.
            var source = new Rectangle(0, 0, flipX ? -sprite.Texture.Width : sprite.Texture.Width, flipY ? -sprite.Texture.Height : sprite.Texture.Height);
            RL.DrawTexturePro(texture, source, rect, Vector2.Zero, 0, color);
            return;
        }

        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        switch (sprite.Shape)
        {
            case ShapeKind.Rectangle:
                RL.DrawRectangleRec(rect, color);
                break;
            case ShapeKind.RoundedRectangle:
                // raylib's roundness of 1 means a radius of half the shorter side, so CornerRadius
                // is a fraction of that side: 0.25 on a side of 100 gives roundness 0.5 and a
                // radius of 25. From 0.5 up the ends are fully round.
                RL.DrawRectangleRounded(rect, Math.Clamp(sprite.CornerRadius * 2f, 0f, 1f), 8, color);
                break;
            case ShapeKind.Capsule:
                RL.DrawRectangleRounded(rect, 1f, 12, color);
                break;
            case ShapeKind.Circle:
                DrawEllipse(center, rect.Width * 0.5f, rect.Height * 0.5f, color);
                break;
            case ShapeKind.RingOutline:
                var outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
                // Thickness is a fraction of the shorter side: with a side of 100 and 0.1, the
                // outer radius is 50 and the inner 40, a band of 10.
                RL.DrawRing(center, outer * (1f - sprite.Thickness * 2f), outer, 0, 360, CircleSegments, color);
                break;
            case ShapeKind.Triangle:
                var top = new Vector2(center.X, rect.Y);
                var left = new Vector2(rect.X, rect.Y + rect.Height);
                var right = new Vector2(rect.X + rect.Width, rect.Y + rect.Height);
                // raylib draws only triangles given counter-clockwise, so the flipped one lists
                // its corners in another order instead of just swapping heights. FlipX needs no
                // case, as the shape is symmetric.
                if (flipY)
                {
                    (top, left, right) = (new Vector2(center.X, rect.Y + rect.Height), new Vector2(rect.X + rect.Width, rect.Y), new Vector2(rect.X, rect.Y));
                }

                RL.DrawTriangle(top, left, right, color);
                break;
            // A polygon with null or fewer than three points matches no case and draws nothing.
            case ShapeKind.Polygon when sprite.Points is { Length: >= 3 } points:
                // Fan out from the centre, so star-shaped outlines (stars, bows) fill correctly.
                if (polygonBuffer.Length < points.Length + 2)
                {
                    // The two extra slots hold the centre and the repeated first point; doubling
                    // the size makes further growth rarer.
                    polygonBuffer = new Vector2[(points.Length + 2) * 2];
                }

                polygonBuffer[0] = center;
                for (var i = 0; i < points.Length; i++)
                {
                    var p = points[i];
                    // Points are offsets from the centre as fractions of the rectangle, with Y up:
                    // (0.5, 0.5) lands on the top right corner.
                    polygonBuffer[i + 1] = new Vector2(center.X + (flipX ? -p.X : p.X) * rect.Width, center.Y - (flipY ? -p.Y : p.Y) * rect.Height);
                }

                // Repeating the first outline point closes the fan between the last point and the
                // first.
                polygonBuffer[points.Length + 1] = polygonBuffer[1];
                fixed (Vector2* buffer = polygonBuffer)
                {
                    RL.DrawTriangleFan(buffer, points.Length + 2, color);
                }

                break;
        }
    }

    private static void DrawEllipse(Vector2 center, float radiusX, float radiusY, Raylib_cs.Color color)
    {
        // Radii less than half a pixel apart are drawn as a plain circle, which needs no extra
        // matrix.
        if (MathF.Abs(radiusX - radiusY) < 0.5f)
        {
            RL.DrawCircleSector(center, radiusX, 0, 360, CircleSegments, color);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        // A unit circle is stretched to the two radii. The scale joins the matrix already in
        // force, so a rotated sprite gives a rotated ellipse.
        Rlgl.Scalef(radiusX, radiusY, 1);
        RL.DrawCircleSector(Vector2.Zero, 1f, 0, 360, CircleSegments, color);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Draws a line as dots, solid segments or dashes. Widths are scaled by pixelsPerUnit alone,
    /// not by the transform, while points pass through ToScreen.
    /// </summary>
    private static void DrawLine(LineRenderer line, Camera camera, float pixelsPerUnit)
    {
        var points = line.Points;
        var count = points.Count;
        if (count == 0)
        {
            return;
        }

        // A loop has one more segment, back to the start: four points give four segments instead
        // of three.
        var segments = line.Loop ? count : count - 1;
        var tint = line.Color;
        if (line.DotsOnly || count == 1)
        {
            for (var i = 0; i < count; i++)
            {
                // A single point is drawn as a dot even when DotsOnly is off, and t is set to 0 to
                // avoid dividing by zero.
                var t = count == 1 ? 0 : (float)i / (count - 1);
                var radius = Lerp(line.StartWidth, line.EndWidth, t) * 0.5f * pixelsPerUnit;
                RL.DrawCircleSector(ToScreen(line, points[i], camera), radius, 0, 360, 16, line.Gradient.Evaluate(t).Multiply(tint).ToRaylib());
            }

            return;
        }

        var dash = line.DashLength;
        var gap = line.GapLength;
        // Carried over from segment to segment, so the dash pattern continues round corners
        // instead of starting again at each point.
        var phase = 0f;
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            var t0 = (float)i / segments;
            var t1 = (float)(i + 1) / segments;
            // Each segment has one colour and one width, taken at its middle: the first of four
            // segments samples at 0.125.
            var color = line.Gradient.Evaluate((t0 + t1) * 0.5f).Multiply(tint).ToRaylib();
            var width = Lerp(line.StartWidth, line.EndWidth, (t0 + t1) * 0.5f) * pixelsPerUnit;
            if (dash <= 0)
            {
                RL.DrawLineEx(ToScreen(line, a, camera), ToScreen(line, b, camera), width, color);
                continue;
            }

            // Walk the segment in world units, drawing the "on" parts of the dash pattern.
            var length = Vector2.Distance(a, b);
            var travelled = 0f;
            while (travelled < length)
            {
                var period = dash + gap;
                var inPeriod = phase % period;
                var on = inPeriod < dash;
                // Steps to the end of the current dash or gap, or of the segment if nearer. With
                // dash 0.3, gap 0.2 and a segment of length 1 starting at phase 0, it draws 0 to
                // 0.3 and 0.5 to 0.8 and skips the rest.
                var step = MathF.Min(length - travelled, on ? dash - inPeriod : period - inPeriod);
                if (on && length > 0)
                {
                    var from = Vector2.Lerp(a, b, travelled / length);
                    var to = Vector2.Lerp(a, b, (travelled + step) / length);
                    RL.DrawLineEx(ToScreen(line, from, camera), ToScreen(line, to, camera), width, color);
                }

                travelled += step;
                phase += step;
                // A step that does not advance would keep the loop running for ever.
                if (step <= 0)
                {
                    break;
                }
            }
        }
    }

    private void DrawText(TextRenderer renderer, Camera camera, float pixelsPerUnit)
    {
        if (renderer.Text.Length == 0 || renderer.Color.A <= 0)
        {
            return;
        }

        var bytes = Utf8(renderer);
        var font = renderer.Bold ? fonts.Bold : fonts.Regular;
        var transform = renderer.Transform;
        // The font size is in world units and follows only the vertical scale: 0.5 at scale 2 and
        // 72 pixels per unit gives 72 pixels. Text under one pixel is skipped.
        var size = renderer.FontSize * MathF.Abs(transform.LossyScale.Y) * pixelsPerUnit;
        if (size < 1)
        {
            return;
        }

        var screen = camera.WorldToScreen(transform.Position);
        // Pinned so that the garbage collector cannot move the bytes while raylib reads them
        // through the pointer.
        fixed (byte* text = bytes)
        {
            var measured = RL.MeasureTextEx(font, (sbyte*)text, size, TextSpacing);
            // The origin is the point of the text block placed on the renderer's position and
            // turned about: its left edge, right edge or middle. Vertically it is always the
            // middle.
            var originX = renderer.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => measured.X,
                _ => measured.X * 0.5f,
            };
            var origin = new Vector2(originX, measured.Y * 0.5f);
            if (renderer.OutlineWidth > 0)
            {
                var offset = renderer.OutlineWidth * pixelsPerUnit;
                var outline = renderer.OutlineColor.WithAlpha(renderer.OutlineColor.A * renderer.Color.A).ToRaylib();
                // Eight copies, one for each neighbour in a 3 x 3 grid without its centre, form
                // the outline; the text itself is then drawn over them.
                for (var dx = -1; dx <= 1; dx++)
                {
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        if (dx != 0 || dy != 0)
                        {
                            RL.DrawTextPro(font, (sbyte*)text, screen + new Vector2(dx * offset, dy * offset), origin, -transform.Rotation, size, TextSpacing, outline);
                        }
                    }
                }
            }

            RL.DrawTextPro(font, (sbyte*)text, screen, origin, -transform.Rotation, size, TextSpacing, renderer.Color.ToRaylib());
        }
    }

    /// <summary>
    /// Returns the same array until TextVersion changes, so unchanged text costs no encoding or
    /// allocation per frame.
    /// </summary>
    private byte[] Utf8(TextRenderer renderer)
    {
        if (texts.TryGetValue(renderer, out var cached) && cached.Version == renderer.TextVersion)
        {
            return cached.Bytes;
        }

        var text = renderer.Text;
        // The extra byte stays zero and ends the string for raylib: "Hi" becomes 72, 105, 0.
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        texts[renderer] = (renderer.TextVersion, bytes);
        return bytes;
    }

    /// <summary>
    /// Without this sweep the dictionary's references would keep destroyed renderers and their
    /// bytes in memory.
    /// </summary>
    private void ForgetDestroyedTexts()
    {
        foreach (var (renderer, _) in texts)
        {
            if (renderer.IsDestroyed)
            {
                staleTexts.Add(renderer);
            }
        }

        foreach (var renderer in staleTexts)
        {
            texts.Remove(renderer);
        }

        staleTexts.Clear();
    }

    /// <summary>
    /// Returns the graphics card's copy of a texture, creating it on first use and refreshing its
    /// pixels when the version differs.
    /// </summary>
    private Texture2D Upload(Texture texture)
    {
        if (textures.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Texture;
            }

            fixed (Color32* pixels = texture.Pixels)
            {
                // Overwrites the existing texture in place. raylib reads as many pixels as the
                // size it was first uploaded with, so a new version must keep that size; the
                // filter chosen then also stays.
                RL.UpdateTexture(entry.Texture, pixels);
            }

            textures[texture.Id] = (entry.Texture, texture.Version);
            return entry.Texture;
        }

        Texture2D uploaded;
        fixed (Color32* pixels = texture.Pixels)
        {
            // The image only borrows the pinned pixels, so it must not be unloaded through raylib
            // or used after this block.
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(uploaded, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        textures[texture.Id] = (uploaded, texture.Version);
        return uploaded;
    }

    private static void SaveScreenshot(RenderingSystem rendering, ScreenCaptureRequest request)
    {
        // raylib gathers draw calls in a batch; without sending it now, the latest shapes would be
        // missing from the image read back.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            // The full path gives even a bare file name a folder, which is created if needed.
            var full = Path.GetFullPath(request.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Done before any resizing, because scaling blends neighbouring colours and edge
            // pixels would no longer match exactly.
            if (request.TransparentColor is { } transparent)
            {
                ClearMatchingPixels(ref image, transparent);
            }

            if (request.SizeMultiplier > 1)
            {
                // Larger captures are the drawn frame scaled up, not a frame drawn again at a higher resolution.
                RL.ImageResize(ref image, image.Width * request.SizeMultiplier, image.Height * request.SizeMultiplier);
            }

            if (RL.ExportImage(image, full))
            {
                // Reported only once the export has succeeded. Failures of the export and the
                // listed exceptions are logged, so the frame carries on.
                rendering.ReportScreenshotWritten(full);
                Log.Info($"Screenshot saved to {full}");
            }
            else
            {
                Log.Error($"Could not save the screenshot to {full}.");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save the screenshot to {request.Path}: {exception.Message}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Makes every pixel of exactly <paramref name="color"/> (ignoring its alpha) fully transparent.</summary>
    private static void ClearMatchingPixels(ref Image image, Color color)
    {
        // Converting first ensures four bytes per pixel, which the steps below rely on. It may
        // replace the pixel memory, so the pointer is taken afterwards.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = (byte*)image.Data;
        var count = image.Width * image.Height;
        byte r = color.R8, g = color.G8, b = color.B8;
        for (var i = 0; i < count; i++)
        {
            var pixel = pixels + (i * 4);
            if (pixel[0] == r && pixel[1] == g && pixel[2] == b)
            {
                pixel[3] = 0;
            }
        }
    }

    /// <summary>
    /// Local points go through the line's transform first. Dash lengths are measured before this
    /// step, so they are in the same space as the points.
    /// </summary>
    private static Vector2 ToScreen(LineRenderer line, Vector2 point, Camera camera) =>
        camera.WorldToScreen(line.UseWorldSpace ? point : line.Transform.TransformPoint(point));

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
