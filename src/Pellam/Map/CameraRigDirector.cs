using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// Moves the camera on its object to the framing of the most recently activated <see cref="CameraRig"/>:
/// the very first framing is taken at once, later ones are blended to over <see cref="blendSeconds"/> with an
/// ease in and out. <see cref="onFramed"/> runs when a framing is reached (bind the boundary to it).
/// </summary>
public sealed class CameraRigDirector : Component, IAfterFrameUpdate
{
    public const float DefaultBlendSeconds = 1f;
    private const int ExpectedRigs = 4;

    public float blendSeconds = DefaultBlendSeconds;

    /// <summary>Invoked when the camera has reached a rig's framing.</summary>
    public CallbackList onFramed = new();

    /// <summary>Invoked every frame the camera moves toward a framing, so what follows the view keeps up with it.</summary>
    public CallbackList onMoved = new();

    private readonly List<CameraRig> rigs = new(ExpectedRigs);
    private Camera? camera;
    private CameraRig? target;
    private System.Numerics.Vector2 fromCentre;
    private float fromSize;
    private float blendElapsed;
    private bool blending;
    private bool framedOnce;

    /// <summary>The rig being framed, or null.</summary>
    public CameraRig? Target => target;

    public bool IsBlending => blending;

    protected override void OnEnable()
    {
        camera = GetComponent<Camera>();

        // Rigs may have come alive first (a map laid while the scene starts); those already told us stay in order.
        var found = new List<CameraRig>();
        World.FindObjectsOfType(found);
        for (var i = 0; i < found.Count; i++)
        {
            if (found[i].IsActiveAndEnabled && !rigs.Contains(found[i]))
            {
                rigs.Add(found[i]);
            }
        }

        for (var i = rigs.Count - 1; i >= 0; i--)
        {
            if (!rigs[i].IsActiveAndEnabled)
            {
                rigs.RemoveAt(i);
            }
        }

        target = null;
        Retarget(cut: !framedOnce);
    }

    /// <summary>A rig became active: it takes over the view.</summary>
    public void Add(CameraRig rig)
    {
        rigs.Remove(rig);
        rigs.Add(rig);
        if (IsActiveAndEnabled)
        {
            Retarget(cut: !framedOnce);
        }
    }

    /// <summary>A rig stopped: the view goes back to the most recent rig still active.</summary>
    public void Remove(CameraRig rig)
    {
        if (rigs.Remove(rig) && rig == target && IsActiveAndEnabled)
        {
            target = null;
            Retarget(cut: false);
        }
    }

    public void OnAfterFrame()
    {
        if (!blending || target is null || camera is null)
        {
            return;
        }

        blendElapsed += World.Time.DeltaTime;
        var t = blendSeconds > 0f ? Math.Clamp(blendElapsed / blendSeconds, 0f, 1f) : 1f;
        var eased = t * t * (3f - 2f * t);
        Transform.Position = System.Numerics.Vector2.Lerp(fromCentre, target.Centre, eased);
        camera.OrthographicSize = fromSize + (target.orthographicSize - fromSize) * eased;
        if (t >= 1f)
        {
            blending = false;
            onFramed.Invoke();
        }
        else
        {
            onMoved.Invoke();
        }
    }

    private void Retarget(bool cut)
    {
        var next = rigs.Count == 0 ? null : rigs[^1];
        if (next is null || camera is null)
        {
            target = next;
            blending = false;
            return;
        }

        target = next;
        if (cut)
        {
            framedOnce = true;
            Transform.Position = next.Centre;
            camera.OrthographicSize = next.orthographicSize;
            blending = false;
            onFramed.Invoke();
            return;
        }

        fromCentre = Transform.Position;
        fromSize = camera.OrthographicSize;
        blendElapsed = 0f;
        blending = true;
    }
}
