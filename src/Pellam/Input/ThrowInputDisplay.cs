using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Control.UserInput;

/// <summary>
/// The dotted preview of the throw's flight, drawn while the player holds the throw button with a gift in
/// hand. It predicts the whole path the way the physics will fly it (gravity, the gift's gravity scale and
/// drag, the played part's wind and suction) up to the first thing the gift would touch, draws it as evenly
/// spaced dots over a dark outline so it reads against any sky, and fades in as the throw gets stronger.
/// </summary>
public sealed class ThrowInputDisplay : Component, IFrameUpdate, IAfterFrameUpdate
{
    /// <summary>Below this throw strength the preview is fully transparent; at 1 it is opaque.</summary>
    public const float MIN_LINE_SIZE = 0.25f;

    /// <summary>The throw strength at which the preview is fully opaque: half the longest drag, so every real throw is drawn clearly.</summary>
    public const float FULL_LINE_SIZE = 0.5f;

    /// <summary>The longest path the preview is expected to draw, in metres.</summary>
    public const float MAX_LINE_LENGTH = 6f;

    /// <summary>Dashes along the preview; the line's width also grows as one dash's share of its length.</summary>
    public const int POINT_COUNT = 8;

    /// <summary>Metres between the dots along the path.</summary>
    public const float DOT_SPACING = 0.32f;

    /// <summary>The longest flight the preview follows, in seconds (a throw that touches nothing is cut here).</summary>
    public const float MAX_PREDICTION_SECONDS = 4f;

    /// <summary>The most dots drawn; a path longer than this many spacings is cut.</summary>
    public const int MAX_DOTS = 64;

    public const int DefaultPositionCount = 10;
    public const float DefaultCalculationTimestep = 0.1f;

    /// <summary>Transparent white: the preview's colour at no strength.</summary>
    public static readonly Color clearColor = new(1f, 1f, 1f, 0f);

    /// <summary>The input source the throw is read from.</summary>
    public object? inputObject;

    public string fireKey = "Fire1";
    public string throwXKey = "Horizontal";
    public string throwYKey = "Vertical";

    /// <summary>Number of predicted points.</summary>
    public int positionCount = DefaultPositionCount;

    /// <summary>Seconds between predicted points.</summary>
    public float calculationTimestep = DefaultCalculationTimestep;

    /// <summary>The body whose drag and gravity scale the prediction uses; the held gift's when unset.</summary>
    public Rigidbody2D? rbody;

    public GiftThrower? thrower;

    /// <summary>The display follows it.</summary>
    public Transform? throwPoint;

    /// <summary>Where the predicted path starts.</summary>
    public Transform? displayPoint;

    public LineRenderer? lineRenderer;

    /// <summary>A wider, dark copy of the line drawn under it, so the dots stand out on a light sky.</summary>
    public LineRenderer? outlineRenderer;

    /// <summary>The layers whose colliders end the preview (everything but the gifts).</summary>
    public int contactMask = LayerMask.AllLayers;

    /// <summary>The length of the last predicted path, in metres.</summary>
    public float lineLength;

    private readonly FlightForces forces = new();
    private IInput? input;
    private Vector2[] points = [];
    private int pointCount;

    /// <summary>The resolved input source; resolved on first use.</summary>
    public IInput? Input => input ??= InputReference.Resolve(ref inputObject, this);

    /// <summary>The predicted path of the last shown or predicted throw (up to and including the first contact).</summary>
    public ReadOnlySpan<Vector2> PredictedPath => points.AsSpan(0, pointCount);

    /// <summary>What the last predicted path ends on, or null when it touched nothing.</summary>
    public Collider2D? PredictedContact { get; private set; }

    /// <summary>The zone forces of the part being played, which the preview bends the path by.</summary>
    public FlightForces Forces => forces;

    void IFrameUpdate.OnFrame()
    {
        if (throwPoint is not null)
        {
            Transform.Position = throwPoint.Position;
        }

        if (lineRenderer is null)
        {
            return;
        }

        var input = Input;
        if (input is not null && thrower is { Loaded: true, Aiming: true } && input.GetButton(fireKey))
        {
            Show(input, lineRenderer);
        }
        else
        {
            Hide(lineRenderer);
            if (outlineRenderer is not null)
            {
                Hide(outlineRenderer);
            }
        }
    }

    /// <summary>Predicts the path for throw axes (<paramref name="x"/>, <paramref name="y"/>) and returns its length.</summary>
    public float Predict(float x, float y)
    {
        var setup = SetupFor(x, y, contacts: true);
        var count = Math.Max(1, (int)MathF.Ceiling(MAX_PREDICTION_SECONDS / setup.Step));
        if (points.Length < count)
        {
            points = new Vector2[count];
        }

        pointCount = FlightPrediction.Trace(setup, points.AsSpan(0, count), out var contact);
        PredictedContact = contact;
        lineLength = FlightPrediction.PathLength(setup.Start, points.AsSpan(0, pointCount));
        return lineLength;
    }

    /// <summary>
    /// The flight the preview predicts for throw axes (<paramref name="x"/>, <paramref name="y"/>): from the
    /// display point, with the held gift's body, the played part's zones and, when asked, the colliders that end it.
    /// </summary>
    public FlightSetup SetupFor(float x, float y, bool contacts)
    {
        var body = rbody ?? thrower?.Gift?.Rbody;
        var physics = World.Physics as PhysicsWorld2D;
        forces.Gather(MapGenerator.RegisteredInstance?.currentPart);
        return new FlightSetup
        {
            Start = (displayPoint ?? throwPoint ?? Transform).Position,
            Velocity = thrower?.GetVelocity(x, y) ?? Vector2.Zero,
            Gravity = (physics?.Gravity ?? PhysicsWorld2D.DefaultGravity) * (body?.GravityScale ?? 1f),
            Drag = body?.LinearDrag ?? 0f,
            Step = World.Time.PhysicsStep,
            Mass = body?.Mass ?? 1f,
            Reach = body is null ? 0f : Reach(body),
            Forces = forces,
            Contacts = contacts ? physics : null,
            ContactMask = contactMask,
        };
    }

    /// <summary>0 at or below <see cref="MIN_LINE_SIZE"/> of throw strength, 1 at or above full strength.</summary>
    public static float Visibility(float x, float y) =>
        Math.Clamp((MathF.Sqrt(x * x + y * y) - MIN_LINE_SIZE) / (FULL_LINE_SIZE - MIN_LINE_SIZE), 0f, 1f);

    /// <summary>How far a body's shapes reach from its centre: the half-extent of its colliders' bounds.</summary>
    public static float Reach(Rigidbody2D body)
    {
        var reach = 0f;
        var sceneObject = body.SceneObject;
        for (var i = 0; i < sceneObject.ComponentCount; i++)
        {
            switch (sceneObject.GetComponentAt(i))
            {
                case CircleCollider2D circle:
                    reach = MathF.Max(reach, circle.Radius);
                    break;
                case BoxCollider2D box:
                    reach = MathF.Max(reach, MathF.Min(box.Size.X, box.Size.Y) * 0.5f);
                    break;
            }
        }

        return reach;
    }

    protected override void OnCreate()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
    }

    private void Show(IInput input, LineRenderer line)
    {
        var x = input.GetAxis(throwXKey);
        var y = input.GetAxis(throwYKey);
        Predict(x, y);
        var start = (displayPoint ?? throwPoint ?? Transform).Position;
        // The chosen palette's dots and ring, faded in together as the throw gets stronger.
        var palette = AccessibilityOptions.Palette;
        var colour = palette.AimDots.WithAlpha(Visibility(x, y));
        Dots(line, start, colour);
        if (outlineRenderer is not null)
        {
            Dots(outlineRenderer, start, palette.AimOutline.WithAlpha(colour.A));
        }
    }

    /// <summary>The outline follows the line's reveal, so both show the same stretch of the path (the reveal steps before this).</summary>
    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (outlineRenderer is not null && lineRenderer is not null)
        {
            outlineRenderer.Gradient = lineRenderer.Gradient;
        }
    }

    /// <summary>Dots every <see cref="DOT_SPACING"/> metres along the predicted path, ending on its last point.</summary>
    private void Dots(LineRenderer line, Vector2 start, Color colour)
    {
        line.Enabled = true;
        line.Color = colour;
        var drawn = line.Points;
        drawn.Clear();
        var travelled = 0f;
        var next = DOT_SPACING;
        var previous = start;
        for (var i = 0; i < pointCount && drawn.Count < MAX_DOTS; i++)
        {
            var point = points[i];
            travelled += Vector2.Distance(previous, point);
            previous = point;
            if (travelled >= next)
            {
                drawn.Add(point);
                next += DOT_SPACING;
            }
        }

        if (pointCount > 0 && drawn.Count < MAX_DOTS && (drawn.Count == 0 || drawn[^1] != points[pointCount - 1]))
        {
            drawn.Add(points[pointCount - 1]);
        }
    }

    private static void Hide(LineRenderer line)
    {
        line.Points.Clear();
        line.Enabled = false;
    }
}
