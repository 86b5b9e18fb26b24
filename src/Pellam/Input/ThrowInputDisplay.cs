using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Control.UserInput;

/// <summary>
/// The dotted preview of the throw's flight, drawn while the player holds the throw button with a gift in
/// hand. It predicts the path the way the physics will fly it (gravity, the gift's gravity scale and drag),
/// keeps a fixed number of dashes along it whatever its length, and fades in as the throw gets stronger.
/// </summary>
public sealed class ThrowInputDisplay : Component, IFrameUpdate
{
    /// <summary>Below this throw strength the preview is fully transparent; at 1 it is opaque.</summary>
    public const float MIN_LINE_SIZE = 0.25f;

    /// <summary>The throw strength at which the preview is fully opaque.</summary>
    public const float FULL_LINE_SIZE = 1f;

    /// <summary>The longest path the preview is expected to draw, in metres.</summary>
    public const float MAX_LINE_LENGTH = 6f;

    /// <summary>Dashes along the preview; the line's width also grows as one dash's share of its length.</summary>
    public const int POINT_COUNT = 8;

    /// <summary>The preview limits the horizontal part to this many times the vertical part.</summary>
    public const float MAX_HORIZONTAL_RATIO = 2f;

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

    /// <summary>The length of the last predicted path, in metres.</summary>
    public float lineLength;

    private IInput? input;
    private Vector2[] points = [];
    private float baseStartWidth;
    private float baseEndWidth;
    private bool widthsRecorded;

    /// <summary>The resolved input source; resolved on first use.</summary>
    public IInput? Input => input ??= InputReference.Resolve(ref inputObject, this);

    private int CountToDraw => Math.Max(positionCount, 1);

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
            lineRenderer.Points.Clear();
            lineRenderer.Enabled = false;
        }
    }

    /// <summary>Predicts the path for throw axes (<paramref name="x"/>, <paramref name="y"/>) and returns its length.</summary>
    public float Predict(float x, float y)
    {
        var count = CountToDraw;
        if (points.Length < count)
        {
            points = new Vector2[count];
        }

        var limit = MAX_HORIZONTAL_RATIO * MathF.Abs(y);
        var clampedX = Math.Clamp(x, -limit, limit);
        var body = rbody ?? thrower?.Gift?.Rbody;
        var drag = body?.LinearDrag ?? 0f;
        var gravityScale = body?.GravityScale ?? 1f;
        var gravity = (World.Physics as PhysicsWorld2D)?.Gravity ?? PhysicsWorld2D.DefaultGravity;
        var velocity = thrower?.GetVelocity(clampedX, y) ?? Vector2.Zero;
        var start = (displayPoint ?? Transform).Position;
        lineLength = FlightPrediction.Predict(start, velocity, gravity * gravityScale, drag, calculationTimestep, points.AsSpan(0, count));
        return lineLength;
    }

    /// <summary>0 at or below <see cref="MIN_LINE_SIZE"/> of throw strength, 1 at or above full strength.</summary>
    public static float Visibility(float x, float y) =>
        Math.Clamp((MathF.Sqrt(x * x + y * y) - MIN_LINE_SIZE) / (FULL_LINE_SIZE - MIN_LINE_SIZE), 0f, 1f);

    protected override void OnCreate()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        RecordWidths();
    }

    private void Show(IInput input, LineRenderer line)
    {
        RecordWidths();
        line.Enabled = true;
        var x = input.GetAxis(throwXKey);
        var y = input.GetAxis(throwYKey);
        Predict(x, y);
        var drawn = line.Points;
        drawn.Clear();
        var count = CountToDraw;
        for (var i = 0; i < count; i++)
        {
            drawn.Add(points[i]);
        }

        // A fixed number of dashes along the path, so the pattern keeps its look as the path grows.
        var dash = lineLength / (2 * POINT_COUNT);
        line.DashLength = dash;
        line.GapLength = dash;
        var widthMultiplier = lineLength / POINT_COUNT;
        line.StartWidth = baseStartWidth * widthMultiplier;
        line.EndWidth = baseEndWidth * widthMultiplier;
        line.Color = Color.Lerp(clearColor, Color.White, Visibility(x, y));
    }

    private void RecordWidths()
    {
        if (widthsRecorded || lineRenderer is null)
        {
            return;
        }

        baseStartWidth = lineRenderer.StartWidth;
        baseEndWidth = lineRenderer.EndWidth;
        widthsRecorded = true;
    }
}
