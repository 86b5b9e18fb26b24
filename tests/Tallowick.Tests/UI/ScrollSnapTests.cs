/*
 * Checks a paged scroll view that settles on whole pages, by dragging it and by calling its
 * selection methods. Pager builds a view with equally sized pages along one axis and returns it
 * with the world, which the test must dispose. Page indexes map to a normalised position of index
 * / (pages - 1), so five pages rest at 0, 0.25, 0.5, 0.75 and 1.
 */
using System.Numerics;
using Engine.UI;
using Tallowick.Tests.Support;
using Tallowick.UI;

namespace Tallowick.Tests.UI;

public sealed class ScrollSnapTests
{
    /// <summary>
    /// Width of the view and of a page in both orientations; vertical paging advances by the height
    /// of 600 instead.
    /// </summary>
    private const float PageSize = 800;

    [Theory]
    [InlineData(-120f, 3, new[] { 3 })]
    [InlineData(12f, 2, new int[0])]
    public void A_released_drag_snaps_to_the_page_it_leans_toward_and_reports_a_change_once(float dragPixels, int page, int[] reported)
    {
        var (test, snap) = Pager(5, horizontal: true);
        using var _ = test;
        // Jumps before the listener is attached, so this change stays out of the reported list.
        snap.Jump(2);
        var changes = new List<int>();
        snap.onIndexChanged.AddListener(changes.Add);

        var start = new Vector2(300, 200);
        UiKit.Press(test, start);
        // From page 2, dragging 120 to the left is enough to reach page 3 at 3 / 4 = 0.75.
        // Dragging 12 to the right falls back to page 2 at 0.5 and reports nothing.
        UiKit.MoveTo(test, start + new Vector2(dragPixels, 0), steps: 12);
        Assert.False(snap.snapping);
        UiKit.Release(test);
        test.Host.Step(90);

        Assert.Equal(page, snap.CurrentIndex);
        Assert.Equal(reported, changes);
        Assert.Equal(page / 4f, snap.HorizontalNormalizedPosition, 3);
        Assert.Equal(Vector2.Zero, snap.Velocity);
    }

    [Fact]
    public void A_view_with_a_single_page_rests_on_it_whatever_is_asked()
    {
        var (test, snap) = Pager(1, horizontal: true);
        using var _ = test;
        var changes = new List<int>();
        snap.onIndexChanged.AddListener(changes.Add);

        UiKit.Press(test, new Vector2(300, 200));
        UiKit.MoveTo(test, new Vector2(150, 200), steps: 10);
        UiKit.Release(test);
        snap.Select(3);
        snap.Next();
        Assert.False(snap.TryIncrementIndex());
        test.Host.Step(60);

        Assert.Equal(0, snap.CurrentIndex);
        Assert.Equal(0f, snap.snapTarget);
        // With one page the divisor pages - 1 is zero, so an unguarded division would yield NaN
        // here.
        Assert.True(float.IsFinite(snap.HorizontalNormalizedPosition));
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Selection_is_kept_within_the_pages_in_either_direction(bool horizontal)
    {
        var (test, snap) = Pager(5, horizontal);
        using var _ = test;
        var changes = new List<int>();
        snap.onIndexChanged.AddListener(changes.Add);

        // Seven is clamped to the last index, 4, and the target becomes 4 / 4 = 1 without a frame
        // passing. Next at the end and Previous at the start change nothing, so two events are
        // reported in total.
        snap.Select(7);
        Assert.Equal((4, 1f), (snap.CurrentIndex, snap.snapTarget));
        snap.Next();
        snap.Select(-3);
        Assert.Equal((0, 0f), (snap.CurrentIndex, snap.snapTarget));
        snap.Previous();

        Assert.Equal([4, 0], changes);
    }

    [Fact]
    public void A_vertical_view_starts_over_at_the_top_and_steps_only_within_its_pages()
    {
        var (test, snap) = Pager(5, horizontal: false);
        using var _ = test;

        // The top is normalised position 1, so starting over selects the highest index and moving
        // down the view means decrementing.
        snap.ResetIndex();
        Assert.Equal(4, snap.CurrentIndex);
        Assert.Equal(1f, snap.VerticalNormalizedPosition, 4);
        Assert.False(snap.TryIncrementIndex());
        Assert.True(snap.TryDecrementIndex());
        // A single step glides to its page and needs frames to arrive, whereas Jump below is in
        // place at once.
        test.Host.Step(90);

        Assert.Equal(3, snap.CurrentIndex);
        Assert.Equal(0.75f, snap.VerticalNormalizedPosition, 3);
        snap.Jump(0);
        Assert.Equal(0f, snap.VerticalNormalizedPosition, 4);
        Assert.False(snap.TryDecrementIndex());
    }

    private static (TestWorld Test, ScrollSnap Snap) Pager(int pages, bool horizontal)
    {
        var (test, canvas) = UiKit.Game();
        var view = UiKit.Rect(test.World, canvas, "View", new RectF(100, 100, PageSize, 600));
        view.AddComponent<UiImage>();
        var snap = view.AddComponent<ScrollSnap>();
        snap.Horizontal = horizontal;
        snap.Vertical = !horizontal;
        var content = UiKit.Rect(test.World, view, "Content", horizontal ? new RectF(0, 0, PageSize * pages, 600) : new RectF(0, 0, PageSize, 600 * pages));
        snap.Content = UiRect.Of(content);
        for (var i = 0; i < pages; i++)
        {
            var area = horizontal ? new RectF(i * PageSize, 0, PageSize, 600) : new RectF(0, i * 600, PageSize, 600);
            UiKit.Rect(test.World, content, "Page " + i, area).AddComponent<UiImage>();
        }

        // Gives the view a frame with its content and pages in place before a test reads or
        // changes its position.
        test.Host.Step();
        return (test, snap);
    }
}
