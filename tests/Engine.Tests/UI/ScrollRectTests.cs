/*
 * Checks how a scroll view moves its content under a drag and after it: snapping to pages, pulling
 * past the edge, gliding on and jumping. Pager builds the view that all the tests use, and those
 * about free scrolling turn snapping off first. The movement after a release takes many frames, so
 * the tests step the host until it has settled before they read the final position.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>
    /// A page is as wide as the view, so page i starts at i × 800 and drags can be given in pages.
    /// </summary>
    private const float PageWidth = 800;

    /// <summary>
    /// Makes a view that scrolls only sideways, with the pages laid side by side. With 0 pages the
    /// content has no width at all.
    /// </summary>
    private static (UiFixture Ui, ScrollRect Scroll) Pager(int pages)
    {
        var ui = new UiFixture();
        var view = ui.Add("View", new RectF(100, 100, PageWidth, 600));
        view.AddComponent<UiImage>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.PageSnapping = true;
        var content = ui.Add("Content", new RectF(0, 0, PageWidth * pages, 600), view);
        scroll.Content = UiRect.Of(content);
        for (var i = 0; i < pages; i++)
        {
            ui.Add("Page " + i, new RectF(i * PageWidth, 0, PageWidth, 600), content).AddComponent<UiImage>();
        }

        ui.Host.Step();
        return (ui, scroll);
    }

    /// <summary>
    /// Dragging left is negative and leads to the next page. A quarter page, 200 pixels, is enough
    /// for that, while 40 pixels fall back. Pulling right on the first page has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, 1)]
    [InlineData(-0.25f, 1)]
    [InlineData(-0.05f, 0)]
    [InlineData(0.4f, 0)]
    public void ADragSnapsToThePageItLeansToward(float pagesDragged, int expectedPage)
    {
        var (ui, scroll) = Pager(5);
        var changes = new List<int>();
        scroll.OnPageChanged.AddListener(changes.Add);

        ui.Press(new Vector2(500, 400));
        ui.MoveTo(new Vector2(500 + pagesDragged * PageWidth, 400), steps: 6);
        Assert.True(scroll.IsDragging);
        ui.Release();
        Assert.False(scroll.IsDragging);
        ui.Host.Step(90);

        Assert.Equal(expectedPage, scroll.CurrentPage);
        Assert.False(scroll.IsSnapping);
        // Five pages leave four steps between the ends, so page 1 sits at 0.25.
        Assert.Equal(expectedPage / 4f, scroll.HorizontalNormalizedPosition, 3);
        // Returning to the page the drag began on raises no event.
        Assert.Equal(expectedPage == 0 ? [] : new[] { expectedPage }, changes);
    }

    [Fact]
    public void PullingPastTheEdgeRubberBandsAndSpringsBack()
    {
        var (ui, scroll) = Pager(3);
        // With snapping off, only the springing edge can bring the content back.
        scroll.PageSnapping = false;

        ui.Press(new Vector2(300, 400));
        ui.MoveTo(new Vector2(700, 400), steps: 4);
        var pulled = scroll.Content!.AnchoredPosition.X;
        // The finger moved 400 pixels past the start, and the content followed by less than that.
        Assert.InRange(pulled, 1, 399);
        ui.Release();
        ui.Host.Step(120);

        Assert.Equal(0, scroll.Content.AnchoredPosition.X, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void AFlingGlidesOnAndDecelerates()
    {
        // Six pages leave 4000 units to travel, so the 500 pixel drag ends well away from the
        // edge.
        var (ui, scroll) = Pager(6);
        scroll.PageSnapping = false;

        ui.Press(new Vector2(800, 400));
        ui.MoveTo(new Vector2(300, 400), steps: 5);
        ui.Release();
        var released = scroll.Content!.AnchoredPosition.X;
        var speed = scroll.Velocity.X;
        ui.Host.Step(30);
        var later = scroll.Content.AnchoredPosition.X;

        Assert.True(speed < 0);
        Assert.True(later < released);
        Assert.True(MathF.Abs(scroll.Velocity.X) < MathF.Abs(speed));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void ASinglePageOrNoneNeverDividesByZero(int pages)
    {
        // One page leaves no distance to scroll, so a position given as a share of that distance
        // would divide by zero.
        var (ui, scroll) = Pager(pages);

        scroll.SnapToPage(3);
        ui.Press(new Vector2(500, 400));
        ui.MoveTo(new Vector2(200, 400), steps: 3);
        ui.Release();
        ui.Host.Step(60);

        Assert.Equal(0, scroll.CurrentPage);
        Assert.Equal(0, scroll.FractionalPage);
        Assert.True(float.IsFinite(scroll.HorizontalNormalizedPosition));
        Assert.Equal(0, scroll.Content!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void SnapToPageGlidesAndJumpIsImmediate()
    {
        var (ui, scroll) = Pager(5);

        scroll.SnapToPage(2);
        ui.Host.Step();
        Assert.True(scroll.IsSnapping);
        // One frame in, the view is between the pages: it has left 0 and has not yet reached 2.
        Assert.InRange(scroll.FractionalPage, 0.01f, 1.99f);
        ui.Host.Step(60);
        Assert.Equal(2, scroll.CurrentPage);

        scroll.SnapToPage(4, smooth: false);
        Assert.Equal(4, scroll.FractionalPage, 3);
        // A page past the end is limited to the last one.
        scroll.SnapToPage(99, smooth: false);
        Assert.Equal(4, scroll.TargetPage);
    }
}
