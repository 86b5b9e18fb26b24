using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with one canvas on a screen the size of the reference resolution (one pixel per unit).</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new WorldOptions { ScreenWidth = width, ScreenHeight = height, Seed = 1 });
        var root = World.CreateObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public GameWorld World => Host.World;

    public Canvas Canvas { get; }

    public ScriptedInput Input => Host.Input;

    /// <summary>An object with a rectangle; <paramref name="area"/> is x, y from the top-left and size, in canvas units.</summary>
    public SceneObject Add(string name, RectF area, SceneObject? parent = null)
    {
        var sceneObject = World.CreateObject(name, parent ?? Canvas.SceneObject);
        var rect = UiRect.Of(sceneObject);
        PlaceTopLeft(rect, area, parent is null ? Canvas.Size.Y : UiRect.Of(parent).LayoutRect.Height);
        return sceneObject;
    }

    public static void PlaceTopLeft(UiRect rect, RectF area, float parentHeight)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(area.X, -area.Y);
        rect.SizeDelta = area.Size;
    }

    public T AddWidget<T>(string name, RectF area, SceneObject? parent = null) where T : Component, new()
    {
        var sceneObject = Add(name, area, parent);
        sceneObject.AddComponent<UiImage>();
        return sceneObject.AddComponent<T>();
    }

    /// <summary>Presses at a point, runs a frame, releases and runs another.</summary>
    public void Tap(Vector2 point)
    {
        Input.MoveMouse(point);
        Input.PressMouse();
        Host.Step();
        Input.ReleaseMouse();
        Host.Step();
    }

    public void Press(Vector2 point)
    {
        Input.MoveMouse(point);
        Input.PressMouse();
        Host.Step();
    }

    public void MoveTo(Vector2 point, int steps = 1)
    {
        var start = World.Input.MousePosition;
        for (var i = 1; i <= steps; i++)
        {
            Input.MoveMouse(Vector2.Lerp(start, point, i / (float)steps));
            Host.Step();
        }
    }

    public void Release()
    {
        Input.ReleaseMouse();
        Host.Step();
    }
}
