using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Control.UserInput;

namespace Pellam.Tests.Support;

/// <summary>
/// The throwing setup of a level, built the way the game scene wires it: a full-screen throw area on a
/// canvas feeding the virtual input, a player with a gift thrower and the aim display, one gift template,
/// and a ground floor. Drags are scripted through the mouse, so they take the real input path.
/// </summary>
public sealed class ThrowRig
{
    public const int GiftLayer = 8;
    public const int GroundLayer = 9;
    public const float FloorY = -2f;

    public static readonly Vector2 PlayerPosition = new(0f, 0f);
    public static readonly Vector2 ThrowPointOffset = new(0.5f, 0.5f);

    public ThrowRig(GameTestWorld test)
    {
        Test = test;
        var canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
        var area = World.CreateObject("Throw Area", canvas.SceneObject);
        UiRect.Of(area).Stretch();
        area.AddComponent<UiImage>().Color = Color.Clear;
        ThrowInput = area.AddComponent<ThrowInput>();

        Input = new VirtualUserInput();
        var player = World.CreateObject("Player");
        player.Tag = GameController.PLAYER_TAG;
        player.Transform.Position = PlayerPosition;
        var throwPoint = World.CreateObject("Throw Point", player);
        throwPoint.Transform.LocalPosition = ThrowPointOffset;
        ThrowPoint = throwPoint.Transform;

        var blocker = World.CreateObject("Sleigh Edge", player);
        blocker.Transform.LocalPosition = new Vector2(0f, -0.5f);
        DisableCollider = blocker.AddComponent<BoxCollider2D>();
        DisableCollider.Size = new Vector2(1f, 0.2f);

        Thrower = player.AddComponent<GiftThrower>();
        Thrower.inputObject = Input;
        Thrower.throwPoint = ThrowPoint;
        Thrower.disableCollider = DisableCollider;

        Template = new SceneObject("Gift") { Layer = GiftLayer };
        Template.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        Template.AddComponent<Rigidbody2D>();
        GiftTemplate = Template.AddComponent<Gift>();
        GiftTemplate.groundLayer = LayerMask.FromLayer(GroundLayer);
        GiftTemplate.onStop.AddListener(() => Finished++);
        Thrower.giftTemplates.Add(GiftTemplate);

        var display = World.CreateObject("Aim Line", player);
        Line = display.AddComponent<LineRenderer>();
        Line.Enabled = false;
        Display = display.AddComponent<ThrowInputDisplay>();
        Display.inputObject = Input;
        Display.thrower = Thrower;
        Display.throwPoint = ThrowPoint;
        Display.displayPoint = ThrowPoint;

        var floor = World.CreateObject("Floor");
        floor.Layer = GroundLayer;
        floor.Transform.Position = new Vector2(0f, FloorY);
        Floor = floor.AddComponent<EdgeCollider2D>();
        Floor.SetPoints([new Vector2(-50f, 0f), new Vector2(50f, 0f)]);

        Thrower.ResetThrower();
        Host.Step();
    }

    public GameTestWorld Test { get; }

    public GameWorld World => Test.World;

    public Engine.Hosting.HeadlessHost Host => Test.Host;

    public ThrowInput ThrowInput { get; }

    public VirtualUserInput Input { get; }

    public Transform ThrowPoint { get; }

    public BoxCollider2D DisableCollider { get; }

    public GiftThrower Thrower { get; }

    public SceneObject Template { get; }

    public Gift GiftTemplate { get; }

    public LineRenderer Line { get; }

    public ThrowInputDisplay Display { get; }

    public EdgeCollider2D Floor { get; }

    /// <summary>How many times a gift made from the template finished.</summary>
    public int Finished { get; private set; }

    public float ScreenWidth => World.Rendering.ScreenWidth;

    public Vector2 ScreenCentre => new(World.Rendering.ScreenWidth / 2f, World.Rendering.ScreenHeight / 2f);

    /// <summary>The screen drag (pixels, y down) that gives the throw vector (<paramref name="x"/>, <paramref name="y"/>) at the area's sensitivity.</summary>
    public Vector2 DragFor(float x, float y) => new Vector2(x, -y) * ScreenWidth / ThrowInput.sensitivity;

    public void Press()
    {
        Host.Input.MoveMouse(ScreenCentre);
        Host.Input.PressMouse();
        Host.Step();
    }

    public void DragBy(Vector2 drag)
    {
        Host.Input.MoveMouse(ScreenCentre + drag);
        Host.Step();
    }

    public void Release()
    {
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    /// <summary>
    /// Presses, drags by <paramref name="drag"/> and releases, then runs the frame in which the thrower sees
    /// the release: afterwards the gift has just been launched (or the throw cancelled), before any physics step.
    /// </summary>
    public void Throw(Vector2 drag)
    {
        Press();
        DragBy(drag);
        Release();
        Host.Step();
    }

    /// <summary>Touches down and lifts within one frame (a raw touch, as a fast finger gives), then runs the frame that sees it.</summary>
    public void TapWithinOneFrame(Vector2 drag)
    {
        Host.Input.AddTouch(new Touch(0, ScreenCentre, Vector2.Zero, TouchPhase.Began));
        Host.Input.AddTouch(new Touch(0, ScreenCentre + drag, drag, TouchPhase.Ended));
        Host.Step();
        Host.Step();
    }
}
