using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Text;

namespace Tallowick;

/// <summary>
/// An on-screen console for diagnosis on a device: the most recent log lines in a panel over the left
/// third of the screen, on its own top-most canvas, with a Show/Hide button at the left edge under the top row, clear of the game's counters.
/// The entries are shared by every console: the log is listened to once while any console lives, so two
/// consoles never record a line twice. Lines may arrive on any thread; the entries are kept under a lock
/// and a panel's text is replaced on the main thread, only in frames after a line arrived. Secret values
/// are masked.
/// </summary>
public sealed class MyLog : Component, IFrameUpdate
{
    /// <summary>The stored setting (1 on, 0 off) that turns the console on outside development builds.</summary>
    public const string SHOW_LOG_CONSOLE_KEY = "ShowLogConsole";

    public const int DefaultMaxLines = 30;

    /// <summary>The canvas sort order that keeps the console above every game canvas.</summary>
    public const int CanvasSortOrder = int.MaxValue;

    /// <summary>The screen's shorter side at which one canvas unit is one pixel; larger screens scale up.</summary>
    public const float ReferenceShortSide = 540f;

    private const float MinimumScale = 0.5f;
    private const float FontSize = 14f;
    private const float ButtonLabelMinimumSize = 10f;
    private const float TextInset = 4f;
    private const string ShowLabel = "Show";
    private const string HideLabel = "Hide";
    private static readonly Color PanelColor = new(0f, 0f, 0f, 0.6f);
    private static readonly Color ButtonColor = new(0.2f, 0.2f, 0.2f, 0.85f);

    private static readonly object gate = new();
    private static readonly Queue<string> myLogQueue = new();
    private static readonly Action<LogLine> handler = HandleLine;
    private static string? text;
    private static int textVersion;
    private static string lastOutput = string.Empty;
    private static string lastStack = string.Empty;
    private static int retainedLines = DefaultMaxLines;
    private static int listeners;
    private static int generation;

    /// <summary>The show/hide button: x and y are its distance from the screen's left and top edges, in canvas units.</summary>
    public RectF rect = new(4, 100, 50, 50);

    public bool hidden = true;

    private int listeningGeneration = -1;
    private SceneObject? consoleRoot;
    private Canvas? canvas;
    private SceneObject? panel;
    private UiText? panelText;
    private UiText? buttonLabel;
    private int shownVersion = -1;
    private bool shownHidden;

    /// <summary>The last message.</summary>
    public string output
    {
        get
        {
            lock (gate)
            {
                return lastOutput;
            }
        }
    }

    /// <summary>The last stack trace (empty unless the last line was an exception).</summary>
    public string stack
    {
        get
        {
            lock (gate)
            {
                return lastStack;
            }
        }
    }

    /// <summary>The number of entries retained, shared with every console; at least one.</summary>
    public int maxLines
    {
        get => Volatile.Read(ref retainedLines);
        set => Volatile.Write(ref retainedLines, Math.Max(1, value));
    }

    /// <summary>The text shown: every retained entry in order, or null before the first line.</summary>
    public static string? myLog
    {
        get
        {
            lock (gate)
            {
                return text;
            }
        }
    }

    /// <summary>The retained entries, oldest first.</summary>
    public static string[] Entries
    {
        get
        {
            lock (gate)
            {
                return [.. myLogQueue];
            }
        }
    }

    /// <summary>Whether this build is a development build, where the console is always available.</summary>
    public static bool IsDevelopmentBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>The console's panel, for tests and layout checks.</summary>
    public SceneObject? Panel => panel;

    /// <summary>The show/hide button.</summary>
    public Button? ToggleButton { get; private set; }

    /// <summary>Whether the console may be shown: in development builds, or when "ShowLogConsole" is stored on.</summary>
    public static bool IsAvailable() => IsAvailable(IsDevelopmentBuild || DevelopmentRun);

    /// <summary>Set for a run started with the development tools: the console is available whatever the build.</summary>
    public static bool DevelopmentRun { get; set; }

    public static bool IsAvailable(bool developmentBuild) =>
        developmentBuild || PersistentData.GetInt(SHOW_LOG_CONSOLE_KEY, 0) != 0;

    /// <summary>The name a line's kind is shown under.</summary>
    public static string TypeName(LogLine line) => line.IsException
        ? "Exception"
        : line.Level switch
        {
            LogLevel.Error => "Error",
            LogLevel.Warning => "Warning",
            _ => "Log",
        };

    public void Hide(bool shouldHide)
    {
        hidden = shouldHide;
        RefreshView();
    }

    protected override void OnCreate()
    {
        if (!IsAvailable())
        {
            return;
        }

        BuildView();
        lock (gate)
        {
            listeningGeneration = generation;
            if (listeners++ == 0)
            {
                Log.LineWritten += handler;
            }
        }
    }

    protected override void OnEnable() => consoleRoot?.SetActive(true);

    protected override void OnDisable()
    {
        if (consoleRoot is { IsDestroyed: false })
        {
            consoleRoot.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        lock (gate)
        {
            if (listeningGeneration == generation && --listeners == 0)
            {
                Log.LineWritten -= handler;
            }

            listeningGeneration = -1;
        }

        if (consoleRoot is { IsDestroyed: false })
        {
            World.Destroy(consoleRoot);
        }
    }

    void IFrameUpdate.OnFrame()
    {
        if (canvas is null)
        {
            return;
        }

        var rendering = World.Rendering;
        var shortSide = Math.Min(rendering.ScreenWidth, rendering.ScreenHeight);
        canvas.ConstantScale = Math.Max(MinimumScale, shortSide / ReferenceShortSide);
        if (Volatile.Read(ref textVersion) != shownVersion || hidden != shownHidden)
        {
            RefreshView();
        }
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static MyLog() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests()
    {
        DevelopmentRun = false;
        lock (gate)
        {
            Log.LineWritten -= handler;
            listeners = 0;
            generation++;
            myLogQueue.Clear();
            text = null;
            textVersion++;
            lastOutput = string.Empty;
            lastStack = string.Empty;
            retainedLines = DefaultMaxLines;
        }
    }

    private static void HandleLine(LogLine line)
    {
        var message = LogRedaction.Redact(line.Message);
        var trace = LogRedaction.Redact(line.StackTrace);
        var entry = "\n [" + TypeName(line) + "] : " + message;
        lock (gate)
        {
            lastOutput = message;
            lastStack = trace;
            myLogQueue.Enqueue(entry);
            if (line.IsException)
            {
                myLogQueue.Enqueue("\n" + trace);
            }

            while (myLogQueue.Count > retainedLines)
            {
                myLogQueue.Dequeue();
            }

            text = string.Concat(myLogQueue);
            textVersion++;
        }
    }

    private void RefreshView()
    {
        if (panel is null || panelText is null || buttonLabel is null)
        {
            return;
        }

        string? shown;
        lock (gate)
        {
            shown = text;
            shownVersion = textVersion;
        }

        shownHidden = hidden;
        var any = shown is not null;
        if (any)
        {
            panelText.Text = shown!;
        }

        panel.SetActive(!hidden && any);
        buttonLabel.Text = hidden ? ShowLabel : HideLabel;
    }

    private void BuildView()
    {
        var scene = SceneObject.Scene!;
        consoleRoot = scene.CreateObject("Log console");
        canvas = consoleRoot.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;

        panel = scene.CreateObject("Log panel", consoleRoot);
        var panelRect = UiRect.Of(panel);
        panelRect.AnchorMin = Vector2.Zero;
        panelRect.AnchorMax = new Vector2(1f / 3f, 1f);
        panelRect.SizeDelta = Vector2.Zero;
        var background = panel.AddComponent<UiImage>();
        background.Sprite = Sprite.Square;
        background.Color = PanelColor;
        panel.AddComponent<RectMask>();

        var textObject = scene.CreateObject("Log text", panel);
        var textRect = UiRect.Of(textObject);
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = new Vector2(-TextInset * 2f, -TextInset * 2f);
        panelText = textObject.AddComponent<UiText>();
        panelText.FontSize = FontSize;
        panelText.Color = Color.White;
        panelText.Wrap = true;
        panelText.RichText = false;
        panelText.RaycastTarget = false;
        panelText.HorizontalAlignment = TextAlignment.Left;

        // The newest lines sit at the bottom; when they do not all fit the oldest are cut off at the top.
        panelText.VerticalAlignment = VerticalAlignment.Bottom;
        panelText.VerticalOverflow = VerticalOverflow.Overflow;

        var buttonObject = scene.CreateObject("Log button", consoleRoot);
        var buttonRect = UiRect.Of(buttonObject);
        // At the left edge under the top row: the corners and the bottom hold the game's own counters,
        // buttons and banner.
        buttonRect.AnchorMin = new Vector2(0f, 1f);
        buttonRect.AnchorMax = new Vector2(0f, 1f);
        buttonRect.Pivot = new Vector2(0f, 1f);
        buttonRect.AnchoredPosition = new Vector2(rect.X, -rect.Y);
        buttonRect.SizeDelta = rect.Size;
        var buttonImage = buttonObject.AddComponent<UiImage>();
        buttonImage.Sprite = Sprite.RoundedSquare;
        buttonImage.Color = ButtonColor;
        ToggleButton = buttonObject.AddComponent<Button>();
        ToggleButton.OnClick.AddListener(() => Hide(!hidden));

        var labelObject = scene.CreateObject("Label", buttonObject);
        var labelRect = UiRect.Of(labelObject);
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        buttonLabel = labelObject.AddComponent<UiText>();
        buttonLabel.FontSize = FontSize;

        // A player's larger text grows the word as far as the small button allows, never past its edge.
        buttonLabel.BestFit = true;
        buttonLabel.MinimumSize = ButtonLabelMinimumSize;
        buttonLabel.MaximumSize = FontSize;
        buttonLabel.Color = Color.White;
        buttonLabel.RaycastTarget = false;
        buttonLabel.HorizontalAlignment = TextAlignment.Center;
        buttonLabel.VerticalAlignment = VerticalAlignment.Middle;
        RefreshView();
    }
}
