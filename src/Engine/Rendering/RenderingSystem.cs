namespace Engine.Rendering;

/// <summary>
/// The world's render model: the enabled renderers and cameras, the screen size and the screenshot
/// requests. <see cref="PrepareFrame"/> sorts the renderers into drawing order without allocating.
/// </summary>
public sealed class RenderingSystem
{
    private readonly List<Renderer> renderers = [];
    private readonly List<Renderer> drawList = [];
    private readonly List<Camera> cameras = [];
    private readonly Queue<string> screenshotRequests = new();
    // A cached delegate: sorting with an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Renderer> Order = RendererOrder.Compare;
    private long nextSequence;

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
    public void RequestScreenshot(string path) => screenshotRequests.Enqueue(path);

    public bool TryTakeScreenshotRequest(out string path) => screenshotRequests.TryDequeue(out path!);

    public void ReportScreenshotWritten(string path) => LastScreenshotPath = path;

    public void PrepareFrame()
    {
        drawList.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            drawList.Add(renderers[i]);
        }

        drawList.Sort(Order);
    }

    internal void Register(Renderer renderer)
    {
        renderer.Sequence = nextSequence++;
        renderers.Add(renderer);
    }

    internal void Unregister(Renderer renderer) => renderers.Remove(renderer);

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
