using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Raylib;
using Engine.Replays;
using Engine.Time;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pellam.Desktop.Replays;

/// <summary>
/// Plays a replay in the window: the recorded frames at the recorded pace, with a red frame and a tab at the top that
/// say it is a replay, and a close button; Escape or the button leaves at any time, and the end of the replay is
/// shown for a moment before the window closes. Watched from the end screen, the frames before the last
/// round are run first without drawing, with their progress shown.
/// </summary>
public sealed class ReplayWindow
{
    /// <summary>Seconds "End of the replay" stays before the window closes.</summary>
    public const double END_HOLD_SECONDS = 1.5;

    /// <summary>Real seconds between two progress pictures while frames are run ahead.</summary>
    public const double PROGRESS_SECONDS = 0.05;

    /// <summary>The tab's height as a share of the screen's shorter side, and its widest as a share of the screen's width.</summary>
    public const float BAR_SHARE = 0.06f;
    public const float BAR_WIDTH_SHARE = 0.6f;

    /// <summary>The landscape tab's distance from the right edge, as a share of the screen's shorter side.</summary>
    public const float BAR_MARGIN_SHARE = 0.03f;

    /// <summary>The red frame's width as a share of the screen's shorter side.</summary>
    public const float BORDER_SHARE = 0.008f;

    private static readonly Color RecordColour = new(235, 64, 64, 255);
    private static readonly Color ButtonColour = new(240, 240, 250, 255);
    private static readonly Color ButtonTextColour = new(20, 28, 60, 255);

    private readonly RaylibHost window;
    private readonly ReplayPlayer player;
    private readonly ManualClock clock;
    private readonly long startFrame;
    private readonly Translator translator;
    private bool ranAhead;
    private bool left;
    private long endedAt = -1;
    private Rectangle closeButton;

    /// <param name="translator">The translator the replayed game was composed with; the bar's texts come from it.</param>
    public ReplayWindow(RaylibHost window, ReplayPlayer player, ManualClock clock, long startFrame, Translator translator)
    {
        this.translator = translator;
        this.window = window;
        this.player = player;
        this.clock = clock;
        this.startFrame = startFrame;
    }

    /// <summary>Whether the player left before the end.</summary>
    public bool Left => left;

    /// <summary>Runs the replay in <paramref name="world"/>, which was made from the replay's setup and shown in the open window.</summary>
    public void Run(GameWorld world)
    {
        window.BeforeFrame = BeforeFrame;
        window.Renderer!.Overlays.Add(DrawBar);
        window.Run(world);
    }

    /// <summary>Shows why a replay cannot be played, in the player's language, until the window is closed.</summary>
    public static void ShowRefusal(RaylibHost window, ReplayException refusal, string contentPath, string language)
    {
        var texts = ReplayTexts.Load(contentPath, language);
        var title = ReplayTexts.Get(texts, "STR_REPLAY_REFUSED");
        var reason = ReplayTexts.Get(texts, refusal.Problem switch
        {
            ReplayProblem.OtherContent => "STR_REPLAY_OTHER_CONTENT",
            ReplayProblem.OtherGameVersion or ReplayProblem.OtherFormat => "STR_REPLAY_OTHER_VERSION",
            ReplayProblem.Truncated or ReplayProblem.Damaged => "STR_REPLAY_DAMAGED",
            _ => "STR_REPLAY_UNREADABLE",
        });
        var close = ReplayTexts.Get(texts, "STR_REPLAY_CLOSE");
        var fonts = window.Fonts!;
        fonts.RegisterCodepoints(title + reason + close + refusal.Message);
        while (!RL.WindowShouldClose())
        {
            var width = RL.GetScreenWidth();
            var height = RL.GetScreenHeight();
            var unit = Math.Min(width, height) / 20f;
            var button = new Rectangle(width / 2f - unit * 3, height * 0.62f, unit * 6, unit * 1.8f);
            if (RL.IsKeyPressed(KeyboardKey.Escape) || RL.IsKeyPressed(KeyboardKey.Enter)
                || (RL.IsMouseButtonPressed(MouseButton.Left) && RL.CheckCollisionPointRec(RL.GetMousePosition(), button)))
            {
                break;
            }

            RL.BeginDrawing();
            RL.ClearBackground(new Color(20, 28, 60, 255));
            fonts.ApplyPendingCodepoints();
            DrawCentred(fonts, title, height * 0.3f, Math.Min(unit * 1.1f, FitSize(fonts, title, width * 0.9f, true)), true, Color.White);
            DrawWrapped(fonts, reason, new Vector2(width * 0.08f, height * 0.4f), width * 0.84f, unit * 0.8f, new Color(220, 226, 245, 255));
            DrawWrapped(fonts, refusal.Message, new Vector2(width * 0.08f, height * 0.5f), width * 0.84f, unit * 0.5f, new Color(160, 170, 200, 255));
            RL.DrawRectangleRounded(button, 0.35f, 8, ButtonColour);
            DrawCentred(fonts, close, button.Y + (button.Height - unit * 0.9f) / 2, unit * 0.9f, true, ButtonTextColour);
            RL.EndDrawing();
        }
    }

    private bool BeforeFrame(GameWorld world)
    {
        if (left || RL.IsKeyPressed(KeyboardKey.Escape) || (RL.IsMouseButtonPressed(MouseButton.Left) && RL.CheckCollisionPointRec(RL.GetMousePosition(), closeButton)))
        {
            left = true;
            world.Input.Source = null;
            return false;
        }

        if (!ranAhead)
        {
            ranAhead = true;
            if (!RunAhead(world))
            {
                left = true;
                return false;
            }
        }

        if (player.Finished)
        {
            // Nothing more happens: the world holds still (no time passes, nothing is pressed) under the last words.
            world.Input.Source = null;
            if (endedAt < 0)
            {
                endedAt = Stopwatch.GetTimestamp();
            }

            return Stopwatch.GetElapsedTime(endedAt).TotalSeconds < END_HOLD_SECONDS;
        }

        player.BeginFrame(world, clock);
        var (width, height) = player.Screen;
        // The window keeps the recorded size, so the picture is the one the player saw; full screen (when the
        // run went full screen, so does its replay) shows it at the monitor's size instead.
        if (!window.IsFullScreen && (RL.GetScreenWidth() != width || RL.GetScreenHeight() != height))
        {
            RL.SetWindowSize(width, height);
        }

        return true;
    }

    /// <summary>Runs the frames before the start without drawing or sound, showing how far it got; false when the player left meanwhile.</summary>
    private bool RunAhead(GameWorld world)
    {
        var total = Math.Min(startFrame - 1, player.Header.Frames);
        if (total <= 0)
        {
            return true;
        }

        var drawing = world.RenderBackend;
        var sound = world.Audio.Backend;
        world.RenderBackend = null;
        world.Audio.Backend = new Engine.Audio.SilentAudioBackend();
        var shown = Stopwatch.GetTimestamp();
        var format = translator.Translate("STR_REPLAY_PREPARING");
        try
        {
            while (player.Played < total)
            {
                player.BeginFrame(world, clock);
                world.Tick();
                if (Stopwatch.GetElapsedTime(shown).TotalSeconds >= PROGRESS_SECONDS)
                {
                    shown = Stopwatch.GetTimestamp();
                    if (RL.WindowShouldClose() || RL.IsKeyPressed(KeyboardKey.Escape))
                    {
                        return false;
                    }

                    DrawProgress(string.Format(CultureInfo.CurrentCulture, format, player.Played * 100 / total), player.Played / (float)total);
                }
            }
        }
        finally
        {
            world.RenderBackend = drawing;
            world.Audio.Backend = sound;
        }

        return true;
    }

    private void DrawProgress(string text, float share)
    {
        var fonts = window.Fonts!;
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        var unit = Math.Min(width, height) / 20f;
        RL.BeginDrawing();
        RL.ClearBackground(new Color(20, 28, 60, 255));
        DrawCentred(fonts, text, height * 0.45f, Math.Min(unit, FitSize(fonts, text, width * 0.9f, true)), true, Color.White);
        var bar = new Rectangle(width * 0.15f, height * 0.55f, width * 0.7f, unit * 0.6f);
        RL.DrawRectangleRounded(bar, 0.5f, 8, new Color(60, 70, 110, 255));
        RL.DrawRectangleRounded(bar with { Width = bar.Width * Math.Clamp(share, 0.02f, 1f) }, 0.5f, 8, RecordColour);
        RL.EndDrawing();
    }

    private void DrawBar(GameWorld world)
    {
        var fonts = window.Fonts!;
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        var side = Math.Min(width, height);

        // A red frame round the whole picture, as a recording is marked, with a tab on its edge where the
        // interface leaves room: hanging from the top in portrait (above the counters and the menu's
        // buttons), standing on the bottom at the right in landscape (where the counters reach the top).
        RL.DrawRectangleLinesEx(new Rectangle(0, 0, width, height), Math.Max(2, side * BORDER_SHARE), RecordColour);
        var barHeight = side * BAR_SHARE;
        var pad = barHeight * 0.25f;
        var label = player.Finished ? translator.Translate("STR_REPLAY_OVER") : translator.Translate("STR_REPLAY");
        var close = translator.Translate("STR_REPLAY_CLOSE");
        var textSize = barHeight * 0.5f;
        var closeWidth = fonts.MeasureText(close, textSize * 0.9f, true) + barHeight * 0.6f;
        var labelWidth = fonts.MeasureText(label, textSize, true);
        var landscape = width > height;
        var barWidth = Math.Min(width * (landscape ? BAR_WIDTH_SHARE / 2 : BAR_WIDTH_SHARE), barHeight * 0.9f + labelWidth + pad * 2 + closeWidth);
        var bar = landscape
            ? new Rectangle(width - barWidth - side * BAR_MARGIN_SHARE, height - barHeight, barWidth, barHeight)
            : new Rectangle((width - barWidth) / 2, 0, barWidth, barHeight);
        RL.DrawRectangleRounded(bar with { Y = landscape ? bar.Y : -barHeight, Height = barHeight * 2 }, 0.5f, 8, RecordColour);
        var middle = bar.Y + barHeight / 2;
        if ((Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 2)) % 2 == 0)
        {
            RL.DrawCircle((int)(bar.X + pad + barHeight * 0.2f), (int)middle, barHeight * 0.18f, Color.White);
        }

        closeButton = new Rectangle(bar.X + bar.Width - closeWidth - pad * 0.6f, bar.Y + pad * 0.5f, closeWidth, barHeight - pad);
        var labelLeft = bar.X + pad + barHeight * 0.55f;
        var labelSize = Math.Min(textSize, FitSize(fonts, label, closeButton.X - labelLeft - pad, true));
        fonts.DrawText(label, new Vector2(labelLeft, middle - labelSize * 0.6f), labelSize, true, Color.White);
        RL.DrawRectangleRounded(closeButton, 0.5f, 8, ButtonColour);
        fonts.DrawText(close, new Vector2(closeButton.X + barHeight * 0.3f, closeButton.Y + (closeButton.Height - textSize * 0.9f * 1.2f) / 2), textSize * 0.9f, true, ButtonTextColour);
    }

    private static float FitSize(Engine.Raylib.Text.FontLibrary fonts, string text, float width, bool bold)
    {
        var atOne = fonts.MeasureText(text, 1f, bold);
        return atOne <= 0 ? width : width / atOne;
    }

    private static void DrawCentred(Engine.Raylib.Text.FontLibrary fonts, string text, float top, float size, bool bold, Color tint)
    {
        var width = fonts.MeasureText(text, size, bold);
        fonts.DrawText(text, new Vector2((RL.GetScreenWidth() - width) / 2, top), size, bold, tint);
    }

    /// <summary>Draws <paramref name="text"/> in lines no wider than <paramref name="width"/>, breaking between words.</summary>
    private static void DrawWrapped(Engine.Raylib.Text.FontLibrary fonts, string text, Vector2 topLeft, float width, float size, Color tint)
    {
        var line = string.Empty;
        var y = topLeft.Y;
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && fonts.MeasureText(candidate, size, false) > width)
            {
                fonts.DrawText(line, topLeft with { Y = y }, size, false, tint);
                y += size * 1.35f;
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        if (line.Length > 0)
        {
            fonts.DrawText(line, topLeft with { Y = y }, size, false, tint);
        }
    }
}
