/*
 * Checks how a scroll view moves its content under drags, flings, the wheel, direct position
 * changes and its own settings. Build makes a list of button rows inside a masked viewport and
 * runs one frame, after which a test sends input through the host or sets the view's properties
 * and steps further frames. The results are read from the content's vertical offset, the view's
 * velocity and the recorded value changes. With 100 rows of 100 px in a viewport of 600 px the
 * offset runs from 0 at the top to 9400 at the end, a number many expectations rest on.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

public class ScrollViewTests
{
    private const float RowHeight = 100f;

    /// <summary>A 300 × 600 masked viewport at the screen's bottom-left with a column of rows (content hangs from the top).</summary>
    private sealed class ListScene
    {
        public required ScrollView View;
        public required RectTransform Content;
        public required List<Button> Rows;
        /// <summary>
        /// Stores the frame number with each value, so that a test can tell two events in one frame
        /// from events in two frames.
        /// </summary>
        public readonly List<(int Frame, Vector2 Value)> Changes = [];

        /// <summary>
        /// Is 0 when the first row is at the top of the viewport and grows as the content moves up
        /// to show later rows.
        /// </summary>
        public float Y => Content.AnchoredPosition.Y;
    }

    private static ListScene Build(UiFixture f, int rows, ScrollMovement movement = ScrollMovement.Elastic)
    {
        var viewport = UiFixture.ImageBox("viewport", f.Canvas, 0, 0, 300, 600);
        viewport.AddComponent<Mask>();
        var view = viewport.AddComponent<ScrollView>();
        var content = new SceneObject("content", viewport);
        // Anchors and pivot sit on the top edge, so when the size fitter makes the content taller
        // it grows downwards and the first row stays in place at offset 0.
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        content.AddComponent<VerticalLayout>().ControlChildWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var buttons = new List<Button>();
        for (var i = 0; i < rows; i++)
        {
            var row = new SceneObject("row" + i, content);
            row.Rect.SizeDelta = new Vector2(300, RowHeight);
            row.AddComponent<Image>();
            buttons.Add(row.AddComponent<Button>());
        }
        view.Content = content.Rect;
        view.MovementType = movement;
        var scene = new ListScene { View = view, Content = content.Rect, Rows = buttons };
        // Attached before the first frame, so a value change raised by the initial layout would be
        // recorded as well.
        view.onValueChanged.AddListener(v => scene.Changes.Add((Time.FrameCount, v)));
        // Layout has to run once before the content has its full height; callers read its size and
        // scroll range right after Build.
        f.Host.Step();
        return scene;
    }

    [Fact]
    public void DraggingAListOf100RowsScrollsRaisesValueChanged_AndStopsAtTheEnd()
    {
        using var f = new UiFixture();
        var s = Build(f, 100, ScrollMovement.Clamped);
        var clicks = 0;
        foreach (var b in s.Rows)
        {
            // One counter serves the whole list, so a drag that ends over any row would show up as
            // a false click.
            b.onClick.AddListener(() => clicks++);
        }

        Assert.Equal(100 * RowHeight, s.Content.Size.Y);

        f.Host.PointerDown(new Vector2(150, 100));
        f.Host.Step();
        for (var y = 150; y <= 500; y += 50)
        {
            f.Host.PointerMove(new Vector2(150, y));
            f.Host.Step();
        }
        // The drag starts once past the threshold (at the first step, 50 px up), so the content follows 350 px.
        Assert.Equal(350f, s.Y, 1e-3f);
        f.Host.PointerUp(new Vector2(150, 500));
        f.Host.Step();
        Assert.True(s.Y > 350f, "the release keeps the drag's velocity");
        Assert.NotEmpty(s.Changes);
        Assert.Equal(s.Changes.Count, s.Changes.Select(c => c.Frame).Distinct().Count()); // at most once a frame
        Assert.Equal(0, clicks);

        // Flings carry on after the release with inertia, and the content never passes its last row.
        for (var i = 0; i < 40; i++)
        {
            // Each drag takes three steps of 180 px. The first one only starts the drag, so the
            // content follows at least 360 px unless the end stops it. Forty drags make 14400 px,
            // well over the range of 9400, so the list surely reaches its end.
            f.Host.Drag(new Vector2(150, 50), new Vector2(150, 590), steps: 3);
            Assert.InRange(s.Y, 0f, 9400f);
        }
        f.Host.Advance(3f);
        Assert.Equal(9400f, s.Y, 1e-3f);
        // The normalized position runs against the offset: 1 is the top and 0 the end.
        Assert.Equal(0f, s.View.VerticalNormalizedPosition, 1e-4f);
        Assert.Equal(Vector2.Zero, s.View.Velocity);
        Assert.Equal(0f, s.Changes[^1].Value.Y, 1e-4f);
        Assert.Equal(0, clicks);

        // The last row is now at the bottom of the viewport, clipped in by the mask and clickable.
        f.Host.Click(new Vector2(150, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ElasticViewGives_WhenPulledPastItsEnd_AndSpringsBack()
    {
        using var f = new UiFixture();
        var s = Build(f, 20);
        f.Host.PointerDown(new Vector2(150, 500));
        f.Host.Step();
        f.Host.PointerMove(new Vector2(150, 480)); // past the threshold: the drag starts here
        f.Host.Step();
        f.Host.PointerMove(new Vector2(150, 280)); // 200 px down beyond the top
        f.Host.Step();
        var pulled = s.Y;
        // The content follows the pull only in part. For 200 px in a view of 600 the offset is
        // about -93, not -200.
        Assert.Equal(-ScrollView.RubberDelta(200, 600), pulled, 1e-3f);
        Assert.InRange(pulled, -200f, -1f);
        f.Host.PointerUp(new Vector2(150, 280));
        f.Host.Step();

        var previous = s.Y;
        for (var i = 0; i < 30; i++)
        {
            f.Host.Step();
            Assert.True(s.Y >= previous - 1e-3f, "the spring moves one way, back to the top");
            Assert.True(s.Y <= 0.001f, "and never overshoots");
            previous = s.Y;
        }
        // The spring slows down as it nears the top, so it gets another second and a wider
        // tolerance to arrive.
        f.Host.Advance(1f);
        Assert.Equal(0f, s.Y, 1e-2f);
    }

    [Fact]
    public void InertiaDecaysByTheDecelerationRatePerSecond()
    {
        using var f = new UiFixture();
        var s = Build(f, 100);
        // Starting at 2000 keeps the whole glide of some 430 px away from both ends, where the
        // elastic spring would change the velocity.
        s.Content.AnchoredPosition = new Vector2(0, 2000);
        s.View.Velocity = new Vector2(0, 1000);
        // Sixty frames are one second of engine time, so a rate of 0.135 leaves 135 of the 1000.
        f.Host.RunFrames(60);
        Assert.Equal(135f, s.View.Velocity.Y, 0.5f);
        // The distance is the integral of the decaying velocity: 1000 · (0.135 − 1) / ln 0.135 ≈ 432.
        Assert.InRange(s.Y - 2000, 420f, 435f);

        // Without inertia a velocity does not outlive the next frame.
        s.View.Inertia = false;
        s.View.Velocity = new Vector2(0, 500);
        f.Host.Step();
        Assert.Equal(Vector2.Zero, s.View.Velocity);
    }

    /// <summary>
    /// Two notches move the content 120 px, so one is worth 60. Six notches back are 360 px, which
    /// from 120 leads to -240; the clamped view stops at 0 instead.
    /// </summary>
    [Theory]
    [InlineData(ScrollMovement.Clamped, 0f)]
    [InlineData(ScrollMovement.Unrestricted, -240f)]
    public void WheelScrolls_AndClampingHoldsTheEnd(ScrollMovement movement, float expected)
    {
        using var f = new UiFixture();
        var s = Build(f, 30, movement);
        f.Host.Scroll(new Vector2(150, 300), new Vector2(0, -2)); // wheel down: content up
        f.Host.Step();
        Assert.Equal(120f, s.Y, 1e-3f);
        f.Host.Scroll(new Vector2(150, 300), new Vector2(0, 6));
        f.Host.Step();
        Assert.Equal(expected, s.Y, 1e-3f);
    }

    /// <summary>
    /// The offset is (1 - normalized) · 9400, so 0.5 gives 4700.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 9400f)]
    [InlineData(0.5f, 4700f)]
    public void NormalizedPositionMapsTheScrollRange(float normalized, float contentY)
    {
        using var f = new UiFixture();
        var s = Build(f, 100);
        // An offset and a velocity that match none of the cases show that the setter really moves
        // the content and also stops a running glide. No frame runs in between, so both happen at
        // once.
        s.Content.AnchoredPosition = new Vector2(0, 1234);
        s.View.Velocity = new Vector2(0, 300);
        s.View.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, s.Y, 1e-2f);
        Assert.Equal(normalized, s.View.VerticalNormalizedPosition, 1e-4f);
        Assert.Equal(0f, s.View.Velocity.Y);
    }

    /// <summary>
    /// Three rows are 300 px in a viewport of 600, so there is no range to scroll and 0 is the one
    /// resting place. The elastic spring brings the offset of 150 back to it.
    /// </summary>
    [Fact]
    public void ShortContentRestsAtTheTop()
    {
        using var f = new UiFixture();
        var s = Build(f, 3);
        s.Content.AnchoredPosition = new Vector2(0, 150);
        f.Host.Advance(2f);
        Assert.Equal(0f, s.Y, 2e-2f);
    }

    [Fact]
    public void ADisabledViewTakesNoDrag_AndStops()
    {
        using var f = new UiFixture();
        var s = Build(f, 50);
        s.View.Velocity = new Vector2(0, 800);
        s.View.Enabled = false;
        // Disabling clears the velocity at once, without waiting for a frame. Otherwise the
        // content could glide on when the view is enabled again.
        Assert.Equal(Vector2.Zero, s.View.Velocity);
        f.Host.Drag(new Vector2(150, 100), new Vector2(150, 500), steps: 5);
        Assert.Equal(0f, s.Y);

        s.View.Enabled = true;
        f.Host.Drag(new Vector2(150, 100), new Vector2(150, 500), steps: 5);
        Assert.True(s.Y > 0);
    }

    [Fact]
    public void ValueChangedIsRaisedOnlyInFramesWhereSomethingMoved()
    {
        using var f = new UiFixture();
        var s = Build(f, 50);
        f.Host.RunFrames(5);
        Assert.Empty(s.Changes);
        // An offset of 10 lies inside the range, so no spring follows and the three frames hold
        // just one change.
        s.Content.AnchoredPosition = new Vector2(0, 10);
        f.Host.RunFrames(3);
        Assert.Single(s.Changes);
    }

    [Fact]
    public void AHorizontalViewIgnoresVerticalMovement()
    {
        using var f = new UiFixture();
        var s = Build(f, 10);
        s.View.Horizontal = true;
        s.View.Vertical = false;
        // The ten rows are 1000 px high and could scroll by 400, so the offset stays at 0 because
        // of the Vertical setting and not for lack of range.
        s.Content.SetSizeWithCurrentAnchors(Axis.Horizontal, 300);
        f.Host.Drag(new Vector2(150, 100), new Vector2(150, 500), steps: 5);
        Assert.Equal(0f, s.Y);
    }

    /// <summary>
    /// The values fit view · (1 - 1 / (1 + 0.55 · pull / view)) for a positive pull: 100 in 600
    /// gives 50.38. A negative pull gives the same amount with its sign turned, and a view of size
    /// 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 600f, 0f)]
    [InlineData(100f, 600f, 50.381683f)]
    [InlineData(-600f, 600f, -212.90322f)]
    [InlineData(100f, 0f, 0f)]
    public void RubberDeltaGivesLessThanThePull(float pull, float view, float expected)
    {
        Assert.Equal(expected, ScrollView.RubberDelta(pull, view), 1e-3f);
    }
}
