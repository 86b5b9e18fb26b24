/*
 * Keeps one window texture per engine texture id with the version of the pixels it holds, so Get
 * uploads only when the id is new or the version differs.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib.UI;

/// <summary>Uploads engine textures to the graphics card on first use and again when their pixels change.</summary>
public sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> uploaded = [];

    public unsafe Texture2D Get(Engine.Rendering.Texture texture)
    {
        if (uploaded.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (Color32* pixels = texture.Pixels)
                {
                    // Overwrites the pixels in place, so the texture's id stays the same and
                    // copies returned earlier show the new pixels.
                    Raylib_cs.Raylib.UpdateTexture(entry.Texture, pixels);
                }

                // The entry is a value copy; without storing it back, each later call would upload
                // again.
                uploaded[texture.Id] = entry with { Version = texture.Version };
            }

            return entry.Texture;
        }

        Texture2D made;
        fixed (Color32* pixels = texture.Pixels)
        {
            // Borrows the pinned managed array, so it is never passed to UnloadImage and is used
            // only inside the fixed block.
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            made = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        Raylib_cs.Raylib.SetTextureFilter(made, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        uploaded[texture.Id] = new Entry(made, texture.Version);
        return made;
    }

    public void Dispose()
    {
        foreach (var entry in uploaded.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        }

        // Forgetting the freed handles makes a second Dispose do nothing.
        uploaded.Clear();
    }

    private readonly record struct Entry(Texture2D Texture, int Version);
}
