using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Particles;
using RaylibColor = Raylib_cs.Color;
using RaylibRectangle = Raylib_cs.Rectangle;

namespace Engine.Raylib.Particles;

/// <summary>
/// Draws a particle system's live particles as its sprite's shape: circles as circles, triangles as
/// triangles, everything else as rotated squares. Called by the render backend between begin and end of drawing.
/// </summary>
public static class ParticleDrawer
{
    /// <summary>Draws through <paramref name="camera"/>'s mapping from world units to screen pixels.</summary>
    public static void Draw(ParticleSystem system, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var rendering = camera.World.Rendering;
        var pixelsPerUnit = rendering.ScreenHeight / (camera.OrthographicSize * 2f);
        var centre = camera.Transform.Position;

        // World y points up, screen y down.
        var worldToScreen = Matrix3x2.CreateTranslation(-centre)
            * Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit)
            * Matrix3x2.CreateTranslation(rendering.ScreenWidth * 0.5f, rendering.ScreenHeight * 0.5f);
        Draw(system, worldToScreen, pixelsPerUnit);
    }

    /// <summary>Draws with an explicit world-to-screen matrix and scale (pixels per world unit).</summary>
    public static void Draw(ParticleSystem system, in Matrix3x2 worldToScreen, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(system);
        var shape = system.Sprite.Shape;
        for (var i = 0; i < system.ParticleCount; i++)
        {
            var particle = system.GetParticle(i);
            var color = particle.Color;
            if (color.A <= 0f || particle.Size <= 0f)
            {
                continue;
            }

            var tint = new RaylibColor(color.R8, color.G8, color.B8, color.A8);
            var centre = Vector2.Transform(particle.Position, worldToScreen);
            var size = particle.Size * pixelsPerUnit;
            switch (shape)
            {
                case ShapeKind.Circle or ShapeKind.RingOutline:
                    Raylib_cs.Raylib.DrawCircleV(centre, size * 0.5f, tint);
                    break;
                case ShapeKind.Triangle:
                    DrawTriangle(centre, size, particle.Rotation, tint);
                    break;
                default:
                    // Raylib turns clockwise on screen; the world turns counter-clockwise.
                    var rectangle = new RaylibRectangle(centre.X, centre.Y, size, size);
                    Raylib_cs.Raylib.DrawRectanglePro(rectangle, new Vector2(size * 0.5f, size * 0.5f), -particle.Rotation, tint);
                    break;
            }
        }
    }

    private static void DrawTriangle(Vector2 centre, float size, float rotation, RaylibColor tint)
    {
        var (sin, cos) = MathF.SinCos(-rotation * MathF.PI / 180f);
        var half = size * 0.5f;
        Vector2 Corner(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos);

        // Screen corners counter-clockwise as Raylib expects: top, bottom left, bottom right.
        Raylib_cs.Raylib.DrawTriangle(Corner(0f, -half), Corner(-half, half), Corner(half, half), tint);
    }
}
