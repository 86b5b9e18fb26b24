/*
 * Turns an encoded picture into a Texture in two passes over the same bytes: the header first, so
 * the size limit applies before the pixels are decoded, then the whole picture. A refusal comes
 * back as null with the reason in the error text, while a null array throws.
 */
using StbImageSharp;

namespace Engine.Rendering;

/// <summary>Reads a PNG or JPEG file's bytes into a <see cref="Texture"/>; anything else, or a picture too large, is refused.</summary>
public static class TextureReader
{
    public const int MaxSide = 4096;

    /// <summary>The picture in <paramref name="bytes"/>, or null with <paramref name="error"/> saying why not.</summary>
    public static Texture? TryRead(byte[] bytes, out string? error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } header)
            {
                error = "the data is not a PNG or JPEG picture";
                return null;
            }

            // Tested before decoding, which needs four bytes a pixel: 4096x4096 passes and takes
            // 64 MiB, 4097x1 does not pass.
            if (header.Width <= 0 || header.Height <= 0 || header.Width > MaxSide || header.Height > MaxSide)
            {
                error = $"the picture is {header.Width}x{header.Height}; at most {MaxSide}x{MaxSide} is read";
                return null;
            }

            // Asking for four components gives four bytes a pixel even for a picture without
            // alpha, so pixel 2 starts at byte 8.
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            var texture = new Texture(image.Width, image.Height);
            var data = image.Data;
            for (var i = 0; i < texture.Pixels.Length; i++)
            {
                texture.Pixels[i] = new Color32(data[i * 4], data[i * 4 + 1], data[i * 4 + 2], data[i * 4 + 3]);
            }

            texture.Apply();
            error = null;
            return texture;
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException or IOException)
        {
            error = "the picture cannot be read (" + exception.Message + ")";
            return null;
        }
    }
}
