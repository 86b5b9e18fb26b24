using Engine.Logging;

namespace Engine.Rendering;

/// <summary>
/// The world's render model: the enabled renderers and cameras, the screen size and the screenshot
/// requests. Enabling and disabling a renderer costs the same however many there are; the drawing order
/// is sorted again only when a renderer came, went or changed its order, and only by a backend that draws
/// (<see cref="PrepareFrame"/>), so a headless run never sorts.
/// </summary>
public sealed class RenderingSystem
{
    // Room for a full scene from the start, so objects coming and going in play do not grow the lists.
    private const int ExpectedRenderers = 1024;
    private readonly List<Renderer> renderers = new(ExpectedRenderers);
    private readonly List<Renderer> drawList = new(ExpectedRenderers);
    private readonly List<Camera> cameras = [];
    private readonly Queue<ScreenCaptureRequest> captureRequests = new();
    // A cached delegate: sorting with an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Renderer> Order = RendererOrder.Compare;
    private long nextSequence;
    private bool orderChanged;
    private bool warnedCapturesDropped;

    public SortingLayers SortingLayers { get; } = new();

    /// <summary>Drawable area in pixels; set by the host (the window's size, or the headless size).</summary>
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>The highest-depth enabled camera, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (best is null || cameras[i].Depth > best.Depth)
                {
                    best = cameras[i];
                }
            }

            return best;
        }
    }

    /// <summary>Renderers in drawing order, valid after <see cref="PrepareFrame"/>.</summary>
    public IReadOnlyList<Renderer> DrawList => drawList;

    public int RendererCount => renderers.Count;

    /// <summary>Path of the last screenshot written by the backend.</summary>
    public string? LastScreenshotPath { get; private set; }

    /// <summary>Asks the backend to save the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => RequestScreenCapture(new ScreenCaptureRequest(path));

    /// <summary>
    /// Asks the backend to save the next drawn frame as described; a multiplier below 1 counts as 1. Without a
    /// backend that draws (headless) the request is dropped at the end of the frame.
    /// </summary>
    public void RequestScreenCapture(ScreenCaptureRequest request)
    {
        ArgumentException.ThrowIfNullOrEmpty(request.Path, nameof(request));
        captureRequests.Enqueue(request.SizeMultiplier < 1 ? request with { SizeMultiplier = 1 } : request);
    }

    public bool TryTakeScreenCaptureRequest(out ScreenCaptureRequest request) => captureRequests.TryDequeue(out request);

    /// <summary>Capture requests waiting for the next drawn frame.</summary>
    public int PendingCaptureCount => captureRequests.Count;

    /// <summary>
    /// Forgets the frame's capture requests when nothing draws the frame (headless), with one warning for the
    /// world's life: a recording asks every frame and would otherwise fill the log and the queue.
    /// </summary>
    public void DropUndrawnCaptures()
    {
        if (captureRequests.Count == 0)
        {
            return;
        }

        captureRequests.Clear();
        if (!warnedCapturesDropped)
        {
            warnedCapturesDropped = true;
            Log.Warning("Screen captures were requested but no window draws the frames; they are dropped.");
        }
    }

    public void ReportScreenshotWritten(string path) => LastScreenshotPath = path;

    /// <summary>Brings <see cref="DrawList"/> up to date; sorts only when the set of renderers or an order changed since the last call.</summary>
    public void PrepareFrame()
    {
        if (!orderChanged)
        {
            return;
        }

        orderChanged = false;
        drawList.Clear();
        drawList.AddRange(renderers);
        drawList.Sort(Order);
    }

    /// <summary>A renderer's sorting layer, order or depth changed: the next drawn frame sorts again.</summary>
    internal void MarkOrderChanged() => orderChanged = true;

    internal void Register(Renderer renderer)
    {
        if (IsRegistered(renderer))
        {
            return;
        }

        renderer.Sequence = nextSequence++;
        renderer.RegistryIndex = renderers.Count;
        renderers.Add(renderer);
        orderChanged = true;
    }

    /// <summary>Takes the renderer out in constant time: the last one fills its place (the drawing order is sorted apart).</summary>
    internal void Unregister(Renderer renderer)
    {
        if (!IsRegistered(renderer))
        {
            return;
        }

        var index = renderer.RegistryIndex;
        var last = renderers.Count - 1;
        if (index != last)
        {
            var moved = renderers[last];
            renderers[index] = moved;
            moved.RegistryIndex = index;
        }

        renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
        orderChanged = true;
    }

    // Checked by identity: a copy of a live renderer carries its source's index until it is registered itself.
    private bool IsRegistered(Renderer renderer)
    {
        var index = renderer.RegistryIndex;
        return index >= 0 && index < renderers.Count && renderers[index] == renderer;
    }

    internal void RegisterCamera(Camera camera) => cameras.Add(camera);

    internal void UnregisterCamera(Camera camera) => cameras.Remove(camera);

    private static class RendererOrder
    {
        public static int Compare(Renderer x, Renderer y)
        {
            var c = x.SortingLayer.CompareTo(y.SortingLayer);
            if (c != 0)
            {
                return c;
            }

            c = x.SortingOrder.CompareTo(y.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            c = y.Transform.Depth.CompareTo(x.Transform.Depth);
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        }
    }
}
