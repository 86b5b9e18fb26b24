using System.Collections;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;

/// <summary>
/// A travelling reveal along the aim line: every <see cref="delay"/> seconds another <see cref="step"/> of
/// the path becomes visible; past the end the whole path shows for a moment, then the reveal starts over.
/// </summary>
public sealed class ThrowDisplayAnimation : Component
{
    public const float DefaultDelay = 0.1f;
    public const float DefaultStep = 0.1f;

    /// <summary>Once the revealed share passes this, the reveal starts over (above 1 the whole path shows).</summary>
    public const float RESTART_AFTER = 1.5f;

    /// <summary>Blending width that stands in for a hard step between the shown and hidden part.</summary>
    private const float EdgeWidth = 1e-4f;

    // The gradient multiplies the line's own colour, so the reveal is an alpha mask that keeps the colour as it is.
    private static readonly Color Shown = Color.White;
    private static readonly Color Hidden = Color.White.WithAlpha(0f);

    /// <summary>Seconds between reveal steps.</summary>
    public float delay = DefaultDelay;

    /// <summary>The share of the path each step reveals.</summary>
    public float step = DefaultStep;

    /// <summary>The line revealed; the one on this object unless set.</summary>
    public LineRenderer? line;

    // One gradient per reveal step, built once for the current step size so the reveal allocates nothing.
    private Gradient[] gradients = [];
    private float gradientsStep = float.NaN;
    private WaitForSeconds? wait;
    private RoutineHandle reveal;

    /// <summary>The reveal gradient for a revealed share <paramref name="revealed"/>: opaque up to it, clear after it.</summary>
    public static Gradient RevealGradient(float revealed)
    {
        if (revealed >= 1f)
        {
            return new Gradient(new GradientKey(0f, Shown));
        }

        return new Gradient(
            new GradientKey(0f, Shown),
            new GradientKey(revealed, Shown),
            new GradientKey(revealed + EdgeWidth, Hidden),
            new GradientKey(1f, Hidden));
    }

    protected override void OnCreate() => line ??= GetComponent<LineRenderer>();

    protected override void OnEnable() => reveal = StartRoutine(Reveal());

    protected override void OnDisable() => StopRoutine(reveal);

    private IEnumerator Reveal()
    {
        if (line is null)
        {
            yield break;
        }

        if (!(step > 0f) || float.IsInfinity(step))
        {
            Log.Warning($"{this} needs a positive step; the whole aim line shows.");
            line.Gradient = RevealGradient(1f);
            yield break;
        }

        BuildGradients();
        wait ??= new WaitForSeconds(delay);
        var index = 1;
        while (true)
        {
            index++;
            if (index >= gradients.Length)
            {
                index = 1;
            }

            line.Gradient = gradients[index];
            wait.Seconds = delay;
            yield return wait;
        }
    }

    private void BuildGradients()
    {
        if (gradientsStep == step)
        {
            return;
        }

        // Shares step, 2 step, ... up to the restart point; index i holds i steps.
        var count = (int)MathF.Floor(RESTART_AFTER / step + EdgeWidth) + 1;
        gradients = new Gradient[Math.Max(count, 2)];
        for (var i = 0; i < gradients.Length; i++)
        {
            gradients[i] = RevealGradient(i * step);
        }

        gradientsStep = step;
    }
}
