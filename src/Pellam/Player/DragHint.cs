using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// The first level's hint of how to throw: a fingertip slides from the hero's hand the way to drag for a
/// throw into the basket, leaving a dotted trail and ending on an arrowhead, over and over until the player
/// takes hold of the gift.
/// </summary>
public sealed class DragHint : Component, IFrameUpdate
{
    /// <summary>Seconds one slide takes, including a short rest at its end.</summary>
    public const float PERIOD = 1.6f;

    /// <summary>Metres the fingertip slides for a full-length drag, and where it starts from the hand.</summary>
    public const float REACH = 2.4f;
    public const float START_GAP = 0.45f;

    public GiftThrower? thrower;
    public SpriteRenderer? finger;
    public SpriteRenderer? arrowHead;
    public SpriteRenderer[] trail = [];

    private readonly ThrowSearch search = new();
    private Vector2 direction = Vector2.UnitY;
    private float length = REACH;
    private bool showing;
    private float elapsed;

    public bool Showing => showing;

    /// <summary>The throw axes the hint drags for.</summary>
    public Vector2 Aim { get; private set; }

    /// <summary>Shows the drag for throw axes <paramref name="aim"/> (the drag and the throw point the same way).</summary>
    public void Show(Vector2 aim)
    {
        var strength = aim.Length();
        if (strength <= float.Epsilon)
        {
            return;
        }

        Aim = aim;
        direction = aim / strength;
        length = REACH * Math.Clamp(strength, 0.4f, 1f);
        showing = true;
        elapsed = 0f;
    }

    /// <summary>Shows the drag that throws into <paramref name="basket"/>, once the search spread over the next few frames has found it.</summary>
    public void ShowFor(ThrowInputDisplay display, GiftBasket basket, MapPart? part)
    {
        if (thrower is null)
        {
            return;
        }

        search.Begin(display, thrower, basket, part);
    }

    public void Hide()
    {
        search.Cancel();
        showing = false;
        SetVisible(false);
    }

    public void OnFrame()
    {
        if (search.Searching && search.Advance(ThrowSearch.QUICK_THROWS_PER_FRAME, ThrowSearch.TRACED_THROWS_PER_FRAME))
        {
            Show(search.Result);
        }

        var visible = showing && thrower is { Enabled: true, Loaded: true, Aiming: false, throwPoint: not null };
        SetVisible(visible);
        if (!visible)
        {
            return;
        }

        elapsed += World.Time.UnscaledDeltaTime;
        var t = Math.Clamp(elapsed % PERIOD / (PERIOD * 0.75f), 0f, 1f);
        var eased = t * t * (3f - 2f * t);
        var start = thrower!.throwPoint!.Position + direction * START_GAP;
        var fade = 1f - MathF.Max(0f, (elapsed % PERIOD / PERIOD - 0.75f) * 4f);
        if (finger is not null)
        {
            finger.Transform.Position = start + direction * (length * eased);
            finger.Color = finger.Color.WithAlpha(fade);
        }

        for (var i = 0; i < trail.Length; i++)
        {
            var share = (i + 1f) / (trail.Length + 1f);
            var dot = trail[i];
            dot.Transform.Position = start + direction * (length * share);
            dot.Enabled = share <= eased;
            dot.Color = dot.Color.WithAlpha(fade);
        }

        if (arrowHead is not null)
        {
            arrowHead.Transform.Position = start + direction * (length + 0.2f);
            arrowHead.Transform.Rotation = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) - 90f;
            arrowHead.Enabled = eased >= 0.999f;
            arrowHead.Color = arrowHead.Color.WithAlpha(fade);
        }
    }

    /// <summary>Builds the hint: a fingertip with a ring, a trail of dots and an arrowhead, following <paramref name="thrower"/>.</summary>
    public static DragHint Build(Scene scene, GiftThrower thrower)
    {
        var root = scene.CreateObject("Drag Hint");
        var hint = root.AddComponent<DragHint>();
        hint.thrower = thrower;
        hint.trail = new SpriteRenderer[TRAIL_DOTS];
        for (var i = 0; i < TRAIL_DOTS; i++)
        {
            hint.trail[i] = ArtShapes.Add(root, "Trail", Sprite.Circle, new Vector2(0.14f, 0.14f), Color.White, Vector2.Zero, 92, outline: 0.04f, outlineColor: Palette.AimOutline);
        }

        hint.arrowHead = ArtShapes.Add(root, "Arrow Head", ArtShapes.Polygon(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0f, 0.5f)), new Vector2(0.4f, 0.4f), Palette.Gold, Vector2.Zero, 93, outline: 0.04f, outlineColor: Palette.AimOutline);
        hint.finger = ArtShapes.Add(root, "Fingertip", Sprite.Circle, new Vector2(0.42f, 0.42f), Palette.Gold, Vector2.Zero, 94, outline: 0.06f, outlineColor: Palette.AimOutline);
        hint.SetVisible(false);
        return hint;
    }

    /// <summary>Dots along the hint's trail.</summary>
    public const int TRAIL_DOTS = 6;

    private void SetVisible(bool visible)
    {
        if (finger is not null)
        {
            finger.Enabled = visible;
        }

        if (arrowHead is not null)
        {
            arrowHead.Enabled = visible && arrowHead.Enabled;
        }

        for (var i = 0; i < trail.Length; i++)
        {
            trail[i].Enabled = visible && trail[i].Enabled;
        }
    }
}
