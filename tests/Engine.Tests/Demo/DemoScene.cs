/*
 * Builds a demo scene from coloured shapes, text and components, then hands over to the physics
 * and interface builders. Open registers Build under the scene's name and loads it by that name;
 * Build fills the scene it is given, object by object. Motion and clicks come from components
 * attached here, Spinner, Bobber and HoverButton, which work frame by frame afterwards.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Demo;

/// <summary>A small scene that shows the engine at work in a real window: sprites, text, physics and the interface.</summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public static readonly Color Sky = Color.FromHex("#7EC8F0");
    public static readonly Color Ground = Color.FromHex("#5DAA4A");

    /// <summary>Registers the scene in <paramref name="world"/> and opens it.</summary>
    public static void Open(Engine.Core.GameWorld world)
    {
        // Registration comes first because LoadScene is given only the name.
        world.Scenes.Register(Name, Build);
        world.Scenes.LoadScene(Name);
    }

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = Sky;

        var ground = scene.CreateObject("Ground");
        // Centred at -8.2 and 3 high, the ground has its top edge at -6.7, just over the physics
        // tray's floor at -2.6 - 4.2 = -6.8.
        ground.Transform.LocalPosition = new Vector2(0, -8.2f);
        var groundSprite = ground.AddComponent<SpriteRenderer>();
        groundSprite.Size = new Vector2(20f, 3f);
        groundSprite.Color = Ground;
        groundSprite.SortingLayer = 0;

        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalPosition = new Vector2(2.8f, 6f);
        var sunSprite = sun.AddComponent<SpriteRenderer>();
        sunSprite.Sprite = Sprite.Circle;
        sunSprite.Size = new Vector2(2f, 2f);
        sunSprite.Color = Color.FromHex("#FFE066");
        sunSprite.SortingLayer = 0;

        var title = scene.CreateObject("Title");
        title.Transform.LocalPosition = new Vector2(0, 5.2f);
        var titleText = title.AddComponent<TextRenderer>();
        titleText.Text = "Pellam";
        titleText.FontSize = 1.6f;
        titleText.Bold = true;
        titleText.Color = Color.White;
        titleText.OutlineWidth = 0.05f;
        titleText.OutlineColor = Color.FromHex("#2B4C7E");

        var gift = scene.CreateObject("Gift");
        gift.Transform.LocalPosition = new Vector2(0, 3.0f);
        var giftSprite = gift.AddComponent<SpriteRenderer>();
        giftSprite.Sprite = Sprite.RoundedSquare;
        giftSprite.Size = new Vector2(1.2f, 1.2f);
        giftSprite.Color = Color.FromHex("#E84A5F");
        giftSprite.OutlineWidth = 0.06f;
        giftSprite.OutlineColor = Color.FromHex("#7A1F2B");
        // Spinner writes the rotation and Bobber the position, so the two do not overwrite each
        // other.
        gift.AddComponent<Spinner>().degreesPerSecond = 120f;
        gift.AddComponent<Bobber>();

        var button = scene.CreateObject("Button");
        button.Transform.LocalPosition = new Vector2(0, 0.9f);
        // No colour is set here, because HoverButton writes the sprite's colour as it runs.
        var buttonSprite = button.AddComponent<SpriteRenderer>();
        buttonSprite.Sprite = Sprite.Capsule;
        buttonSprite.Size = new Vector2(5f, 1.4f);
        buttonSprite.OutlineWidth = 0.06f;
        buttonSprite.OutlineColor = Color.FromHex("#8A5A12");
        // Being a child of the button, the label grows with it when HoverButton scales it up.
        var buttonLabel = scene.CreateObject("Label", button);
        var labelText = buttonLabel.AddComponent<TextRenderer>();
        labelText.Text = "Click me";
        labelText.FontSize = 0.6f;
        labelText.Bold = true;
        labelText.SortingOrder = 1;
        labelText.Color = Color.FromHex("#4A2E05");
        // HoverButton writes the click count into this text, replacing "Click me".
        button.AddComponent<HoverButton>().label = labelText;

        PhysicsDemoContent.Build(scene, new Vector2(0, -2.6f));
        UiDemoContent.Build(scene);
    }
}
