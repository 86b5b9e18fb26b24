using System.Collections;
using System.Numerics;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;

/// <summary>
/// A burst of exclamation marks over an interface rectangle: after <see cref="startDelay"/> it scatters
/// <see cref="createCount"/> copies of <see cref="exclamationTemplate"/> across three quarters of its rectangle,
/// one every <see cref="createDelay"/> seconds, each turned and sized at random. The marks of an earlier burst
/// are cleared when it starts again.
/// </summary>
public sealed class ExclamationAnimation : Component
{
    public const int DEFAULT_CREATE_COUNT = 100;
    public const float DEFAULT_START_DELAY = 1f;
    public const float DEFAULT_CREATE_DELAY = 0.1f;

    /// <summary>The share of the rectangle the marks are scattered over.</summary>
    public const float SPREAD = 0.75f;

    public SceneObject? exclamationTemplate;
    public int createCount = DEFAULT_CREATE_COUNT;
    public float startDelay = DEFAULT_START_DELAY;
    public float createDelay = DEFAULT_CREATE_DELAY;

    /// <summary>Minimum and maximum angle in degrees.</summary>
    public Vector2 rotationLimits = new(-20f, 20f);

    /// <summary>Minimum and maximum scale.</summary>
    public Vector2 sizeLimits = new(0.6f, 1.2f);

    private readonly List<SceneObject> marks = [];

    protected override void OnEnable()
    {
        for (var i = 0; i < marks.Count; i++)
        {
            if (!marks[i].IsDestroyed)
            {
                World.Destroy(marks[i]);
            }
        }

        marks.Clear();

        // Marks popping up ten times a second are the kind of flicker a player who asked for less motion is spared.
        if (!AccessibilityOptions.ReduceMotion)
        {
            StartRoutine(Burst());
        }
    }

    private IEnumerator Burst()
    {
        yield return new WaitForSeconds(startDelay);
        if (exclamationTemplate is null)
        {
            yield break;
        }

        var size = UiRect.Of(SceneObject).SizeDelta;
        var wait = new WaitForSeconds(createDelay);
        for (var i = 0; i < createCount; i++)
        {
            var mark = World.Instantiate(exclamationTemplate, SceneObject);
            mark.SetActive(true);
            var rect = UiRect.Of(mark);
            rect.AnchoredPosition = InsideUnitCircle() * size * SPREAD * 0.5f;
            mark.Transform.LocalRotation = Between(rotationLimits);
            var scale = Between(sizeLimits);
            mark.Transform.LocalScale = new Vector2(scale, scale);
            marks.Add(mark);
            yield return wait;
        }
    }

    private Vector2 InsideUnitCircle()
    {
        var angle = (float)World.Random.NextDouble() * MathF.Tau;
        var distance = MathF.Sqrt((float)World.Random.NextDouble());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
    }

    private float Between(Vector2 limits) => limits.X + (limits.Y - limits.X) * (float)World.Random.NextDouble();
}
