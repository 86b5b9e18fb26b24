using System.Text;
using Engine.Core;
using Engine.UI;

namespace Pellam.Tests.Support;

/// <summary>
/// Looks over what the interface draws now, canvas by canvas: every visible text must fit its box at its
/// size (the best fit shrinks it first) without a word cut inside, and no two visible buttons of one canvas
/// may overlap.
/// </summary>
public static class InterfaceAudit
{
    /// <summary>Alpha below which a graphic counts as not shown (a panel faded out).</summary>
    public const float VISIBLE_ALPHA = 0.05f;

    public static List<string> Problems(GameWorld world, string where)
    {
        var problems = new List<string>();
        var canvases = new List<Canvas>();
        world.FindObjectsOfType(canvases);
        foreach (var canvas in canvases)
        {
            canvas.BuildElements();
            var buttons = new List<(Button Button, RectF Area)>();
            foreach (var element in canvas.Elements)
            {
                if (element.Alpha < VISIBLE_ALPHA)
                {
                    continue;
                }

                if (element.Graphic is UiText text && !IsBlank(text.PlainText))
                {
                    var layout = text.Layout;
                    if (layout.BrokeWord || !layout.Fits)
                    {
                        problems.Add($"{where}: '{text.PlainText.ToString()}' in {PathOf(text.SceneObject)} {(layout.BrokeWord ? "breaks inside a word" : "overflows")} at size {layout.FontSize:0} ({layout.Width:0} x {layout.Height:0} in {text.Rect.LayoutRect.Width:0} x {text.Rect.LayoutRect.Height:0})");
                    }
                }

                if (element.Graphic.SceneObject.GetComponent<Button>() is { } button && element.Graphic is UiImage)
                {
                    buttons.Add((button, element.Graphic.Rect.ScreenRect));
                }
            }

            for (var i = 0; i < buttons.Count; i++)
            {
                for (var j = i + 1; j < buttons.Count; j++)
                {
                    var a = buttons[i].Area;
                    var b = buttons[j].Area;
                    var width = Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X);
                    var height = Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y);
                    if (width > 1f && height > 1f)
                    {
                        problems.Add($"{where}: the buttons {PathOf(buttons[i].Button.SceneObject)} and {PathOf(buttons[j].Button.SceneObject)} overlap");
                    }
                }
            }
        }

        return problems;
    }

    private static bool IsBlank(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c) && c != '\0')
            {
                return false;
            }
        }

        return true;
    }

    private static string PathOf(Engine.Scenes.SceneObject sceneObject)
    {
        var path = new StringBuilder(sceneObject.Name);
        for (var parent = sceneObject.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            path.Insert(0, parent.SceneObject.Name + "/");
        }

        return path.ToString();
    }
}
