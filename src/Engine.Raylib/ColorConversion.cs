/*
 * Passes the engine colour's 8-bit channels to Raylib, alpha last.
 */
namespace Engine.Raylib;

internal static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(this Engine.Rendering.Color color) => new(color.R8, color.G8, color.B8, color.A8);
}
