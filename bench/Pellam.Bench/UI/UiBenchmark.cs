/*
 * Measures the bytes allocated and the mean time per frame of a busy widget screen. Run builds the
 * grid once, then repeats one step: Script moves the mouse for the current frame number, the host
 * advances, and PrepareDrawing does the read-only work a window would do before drawing. The frame
 * number carries on from warm-up into measurement, so the pointer's path is continuous. A click
 * counter fed by the buttons proves that the script really reached the widgets.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Pellam.Bench.UI;

/// <summary>
/// A screen of 50 widgets (buttons with labels, toggles, sliders, an input field and a scroll view)
/// hovered, pressed, dragged and clicked by a scripted mouse for many frames, headless, with the
/// drawing preparation (canvas walks and text layouts) each frame as the window does it.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    private const int Columns = 5;
    private const int Rows = 10;
    /// <summary>
    /// One full sweep of the grid: 50 cells at 12 frames each is 600 frames, so every cell has been
    /// visited before measuring, and the 6000 measured frames are ten whole sweeps.
    /// </summary>
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 6000;
    private const float CellWidth = 200;
    private const float CellHeight = 160;

    public string Name => "ui";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960, Seed = 7 });
        var world = host.World;
        var clicks = 0;
        Build(world, () => clicks++);
        host.Step();

        var frame = 0;
        // The input must be set before the host steps, so that the step handles this frame's
        // pointer; drawing preparation then sees the state after the step.
        void Step()
        {
            Script(host, frame++);
            host.Step();
            PrepareDrawing(world);
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            Step();
        }

        Measure.Settle();
        // Holds the starting count first and the difference later. The counter covers this thread
        // only, so allocations made on other threads would not show.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            Step();
        }

        var elapsed = Stopwatch.GetElapsedTime(started);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Warm-up clicks count as well, because the counter is not reset between the two loops.
        if (clicks == 0)
        {
            throw new InvalidOperationException("The scripted pointer clicked nothing; the benchmark measures an idle screen.");
        }

        report.Add("ui.alloc_bytes_per_frame", allocated / (double)MeasuredFrames, "B");
        report.Add("ui.frame_mean_us", elapsed.TotalMicroseconds / MeasuredFrames, "us");
    }

    private static void Build(GameWorld world, Action clicked)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var group = canvas.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var index = row * Columns + column;
                var cell = world.CreateObject("Widget " + index, canvas);
                var rect = UiRect.Of(cell);
                // Anchored and pivoted at the top left, so offsets grow rightwards and, being
                // negative, downwards. Widget 7 (row 1, column 2) sits at (440, -200).
                rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
                rect.Pivot = new Vector2(0, 1);
                rect.AnchoredPosition = new Vector2(40 + column * CellWidth, -40 - row * CellHeight);
                rect.SizeDelta = new Vector2(CellWidth - 20, CellHeight - 20);
                cell.AddComponent<UiImage>();
                var label = world.CreateObject("Label", cell);
                UiRect.Of(label).Stretch();
                var text = label.AddComponent<UiText>();
                text.Text = $"<b>Item</b> {index}";
                text.FontSize = 30;
                // Each block of ten gets one toggle, one slider, one input field and seven
                // buttons; over 50 cells that makes 5, 5, 5 and 35.
                switch (index % 10)
                {
                    case 7:
                        cell.AddComponent<Toggle>().Group = group;
                        break;
                    case 8:
                        var slider = cell.AddComponent<Slider>();
                        var handle = world.CreateObject("Handle", cell);
                        UiRect.Of(handle).SizeDelta = new Vector2(30, CellHeight - 20);
                        handle.AddComponent<UiImage>();
                        slider.HandleRect = UiRect.Of(handle);
                        break;
                    case 9:
                        var field = cell.AddComponent<InputField>();
                        // The field edits the cell's own label, which is why the label is created
                        // before the switch.
                        field.TextComponent = text;
                        field.MaxLength = 12;
                        break;
                    default:
                        cell.AddComponent<Button>().OnClick.AddListener(clicked);
                        break;
                }
            }
        }
    }

    /// <summary>The mouse sweeps over the grid, pressing and releasing every few frames and sometimes dragging.</summary>
    private static void Script(HeadlessHost host, int frame)
    {
        const int period = 12;
        var cell = frame / period % (Rows * Columns);
        var column = cell % Columns;
        var row = cell / Columns;
        var phase = frame % period;
        var scale = 0.5f;
        // Layout units are halved to give mouse coordinates, with y counted down from the top.
        // Frame 98 is cell 8 (row 1, column 3) at phase 2, giving x = (40 + 600 + 20 + 20) / 2 =
        // 340 and y = (40 + 160 + 60) / 2 = 130.
        var x = (40 + column * CellWidth + 20 + phase * 10) * scale;
        var y = (40 + row * CellHeight + 60) * scale;
        host.Input.MoveMouse(new Vector2(x, y));
        // Between press and release the pointer travels 60 layout units but stays inside the
        // 180-unit cell, so buttons get a click and sliders a drag.
        if (phase == 2)
        {
            host.Input.PressMouse();
        }
        else if (phase == 8)
        {
            host.Input.ReleaseMouse();
        }
    }

    private static void PrepareDrawing(GameWorld world)
    {
        world.UI.Prepare();
        var canvases = world.UI.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var elements = canvases[c].Elements;
            for (var i = 0; i < elements.Count; i++)
            {
                // The values are thrown away; they are read so that the cost of getting them falls
                // inside the measured frame.
                _ = elements[i].Graphic.Rect.ScreenRect;
                if (elements[i].Graphic is UiText text)
                {
                    _ = text.Layout;
                }
            }
        }
    }
}
