/*
 * Tests for several small widgets: progress bar, progress ring, line, object spawner and link
 * button. Each class owns a UiTestHost, builds its widget on it and disposes it afterwards. Time
 * moves only through host.Step, and a step is 0.125 s, so durations in seconds turn into exact
 * frame counts: 0.5 s is four steps. Expected widths, spawn frames and triangle counts follow from
 * that and from the sizes set up here.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;
using Polyfit.Framework.Ui;
using EngineColor = Polyfit.Engine.Basics.Color;

namespace Polyfit.Tests.Framework.Ui.Widgets;

/// <summary>
/// The fill widths follow 60 + 240 × progress on the 300-wide area, so 0.5 gives 180. Values above
/// 1 are not cut off: 1.5 gives 420.
/// </summary>
public sealed class ProgressBarTests : IDisposable
{
    private readonly UiTestHost host = new();
    private readonly ProgressBar progress;
    private readonly RectTransform bar;

    public ProgressBarTests()
    {
        var area = UiTestHost.Obj("area", UiTestHost.Canvas());
        area.Rect.SizeDelta = new Vector2(300f, 40f);
        progress = area.AddComponent<ProgressBar>();
        bar = UiTestHost.Obj("bar", area).Rect;
        bar.SizeDelta = new Vector2(10f, 40f);
        progress.barFillArea = area.Rect;
        progress.bar = bar;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(0.5f, 180f)]
    [InlineData(1f, 300f)]
    [InlineData(1.5f, 420f)]
    public void SetProgress_SetsTheFillWidthAtTheEndOfTheFrame(float value, float width)
    {
        progress.SetProgress(value);
        // Still the width from the constructor: SetProgress only notes the value, and the bar is
        // resized during the frame.
        Assert.Equal(10f, bar.SizeDelta.X);

        host.Step();

        Assert.Equal(width, bar.SizeDelta.X);
        Assert.Equal(40f, bar.SizeDelta.Y);
    }

    [Fact]
    public void SetProgress_WhileInactive_AppliesOnlyTheLastValueOnceActive()
    {
        progress.SceneObject.SetActive(false);
        progress.SetProgress(0.2f);
        progress.SetProgress(0.5f);
        host.Step();
        // The frame passes without a resize while the object is inactive; the pending value waits,
        // and the later 0.5 has replaced 0.2.
        Assert.Equal(10f, bar.SizeDelta.X);

        progress.SceneObject.SetActive(true);
        host.Step();

        Assert.Equal(180f, bar.SizeDelta.X);
    }

    [Fact]
    public void SetProgressAnimated_Twice_RemovesTheFirstTweenAndStartsFromItsOwnFrom()
    {
        // Arguments are from, to, duration and delay. Two steps are 0.25 s of a 1 s tween, so
        // progress is 0.25 and the width 60 + 240 × 0.25 = 120.
        progress.SetProgressAnimated(0f, 1f, 1f, 0f);
        host.Step(2);
        Assert.Equal(120f, bar.SizeDelta.X);

        progress.SetProgressAnimated(0.5f, 1f, 0.5f, 0.25f);
        // The new start value shows at once, without a step and in spite of the delay, replacing
        // the 120 that the first tween had reached.
        Assert.Equal(180f, bar.SizeDelta.X);
        // Destroyed components are filtered out because the first tween may still be listed until
        // the frame ends; only one live tween may remain.
        Assert.Single(bar.SceneObject.GetComponents<UIAnimation>(), a => !a.IsDestroyed);

        var widths = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            widths.Add(bar.SizeDelta.X);
        }

        // Two frames of delay, then four of the tween: the first tween never writes again.
        Assert.Equal([180f, 180f, 210f, 240f, 270f, 300f], widths);
        // A finished tween removes itself from the bar.
        Assert.Empty(bar.SceneObject.GetComponents<UIAnimation>());
    }
}

/// <summary>
/// Checks the two halves of the ring. The first turns from 180 to 0 degrees while progress goes
/// from 0 to 0.5, the second does the same from 0.5 to 1, and values outside 0 to 1 are clamped. At
/// 0.75 the first is done at 0 and the second is halfway, at 90.
/// </summary>
public sealed class ProgressRingTests : IDisposable
{
    private readonly UiTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0.25f, 90f, 180f)]
    [InlineData(0.5f, 0f, 180f)]
    [InlineData(0.75f, 0f, 90f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 180f, 180f)]
    [InlineData(2f, 0f, 0f)]
    public void SetProgress_TurnsEachHalfOverItsOwnRange(float percent, float first, float second)
    {
        var obj = UiTestHost.Obj("ring");
        obj.SetActive(false);
        var ring = obj.AddComponent<ProgressRing>();
        ring.firstHalf = UiTestHost.Obj("first", obj).Rect;
        ring.secondHalf = UiTestHost.Obj("second", obj).Rect;
        obj.SetActive(true);
        // Activation alone puts the first half at its empty position, before SetProgress is
        // called.
        Assert.Equal(180f, ring.firstHalf.Rotation);

        ring.SetProgress(percent);

        Assert.Equal(first, ring.firstHalf.Rotation, 4);
        Assert.Equal(second, ring.secondHalf.Rotation, 4);
    }
}

/// <summary>
/// Checks the mesh that UILine builds. Triangles come in a fixed order that the index ranges below
/// depend on: start cap, two per segment, joint fan, end cap. A cap or a fan has lineRoundness
/// triangles, and with the roundness left unset there are none.
/// </summary>
public sealed class UILineTests : IDisposable
{
    private readonly UiTestHost host = new();
    private readonly UILine line;

    public UILineTests()
    {
        line = UiTestHost.Obj("line", UiTestHost.Canvas()).AddComponent<UILine>();
        line.thickness = 2f;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives the corners of triangle t by way of the index list, three indices per triangle.
    /// </summary>
    private IEnumerable<Vector2> Triangle(int t) => [line.MeshVertices[line.MeshIndices[3 * t]], line.MeshVertices[line.MeshIndices[(3 * t) + 1]], line.MeshVertices[line.MeshIndices[(3 * t) + 2]]];

    [Fact]
    public void SetPoints_DropsARepeatedPoint_LeavingOneSegmentAndTwoCaps()
    {
        line.lineRoundness = 4;

        line.SetPoints([new Vector2(0, 0), new Vector2(0, 0), new Vector2(10, 0)]);

        Assert.Equal([new Vector2(0, 0), new Vector2(10, 0)], line.LinePoints);
        Assert.Equal(2 + 4 + 4, line.TriangleCount);
        Assert.Equal(
            [new Vector2(0, 2), new Vector2(10, 2), new Vector2(10, -2), new Vector2(0, -2)],
            line.MeshVertices.Skip(12).Take(4));
    }

    [Fact]
    public void SetPoints_KeepsAPointThatOnlyRepeatsAnEarlierOne()
    {
        // Only a point equal to the one directly before it is dropped; going back to an earlier
        // point is a real segment.
        line.SetPoints([new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 0)]);

        Assert.Equal(3, line.LinePoints.Count);
    }

    [Fact]
    public void Caps_AreHalfDiscsPointingAwayFromTheLine()
    {
        line.lineRoundness = 6;
        line.SetPoints([new Vector2(0, 0), new Vector2(10, 0)]);

        for (var t = 0; t < 6; t++)
        {
            foreach (var v in Triangle(t))
            {
                Assert.True(v.X <= 1e-4f, $"start cap vertex {v}");
                Assert.True(v.Length() <= 2f + 1e-4f);
            }
        }

        // Triangles 0 to 5 are the start cap and 6 and 7 the segment, so the end cap is 8 to 13.
        for (var t = 8; t < 14; t++)
        {
            foreach (var v in Triangle(t))
            {
                Assert.True(v.X >= 10f - 1e-4f, $"end cap vertex {v}");
            }
        }
    }

    [Fact]
    public void WithoutRoundness_ThereAreNoCapsAndNoJointFans()
    {
        line.SetPoints([new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10)]);

        Assert.Equal(4, line.TriangleCount);
    }

    [Fact]
    public void ATurn_FillsTheOuterSideOfTheJointWithAFan()
    {
        line.lineRoundness = 3;

        // A left turn at (10, 0): the gap opens on the lower right.
        line.SetPoints([new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10)]);

        Assert.Equal(3 + 2 + 2 + 3 + 3, line.TriangleCount);
        // The start cap takes triangles 0 to 2 and the two segments 3 to 6, so the fan is 7 to 9,
        // before the end cap.
        for (var t = 7; t < 10; t++)
        {
            foreach (var v in Triangle(t))
            {
                Assert.True(v.X >= 10f - 1e-4f && v.Y <= 1e-4f, $"joint vertex {v}");
                Assert.True(Vector2.Distance(v, new Vector2(10, 0)) <= 2f + 1e-4f);
            }
        }
    }

    [Fact]
    public void AStraightJoint_NeedsNoFan()
    {
        line.lineRoundness = 3;

        line.SetPoints([new Vector2(0, 0), new Vector2(10, 0), new Vector2(20, 0)]);

        Assert.Equal(3 + 2 + 2 + 3, line.TriangleCount);
    }

    [Fact]
    public void ZeroLengthSegmentsLeftByADirectEdit_AreSkipped()
    {
        // Editing LinePoints directly goes round the filter in SetPoints, so the repeated point
        // reaches the mesh builder. LinePointsUpdated must follow to rebuild the mesh, and only
        // the two real segments give triangles.
        line.LinePoints.AddRange([new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 0), new Vector2(10, 10)]);
        line.LinePointsUpdated();

        Assert.Equal(4, line.TriangleCount);
    }

    [Fact]
    public void Draw_EmitsTheTrianglesInWorldSpaceInTheLinesColour()
    {
        line.lineRoundness = 2;
        line.color = new EngineColor(1f, 0f, 0f, 0.5f);
        line.SetPoints([new Vector2(0, 0), new Vector2(10, 0)]);

        host.Step();

        var cmd = Assert.Single(host.Host.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Triangles);
        Assert.Equal(3 * line.TriangleCount, cmd.VertexCount);
        var first = host.Host.DrawList.Vertices[cmd.VertexStart];
        Assert.Equal(new EngineColor(1f, 0f, 0f, 0.5f), first.Color);
        // Skips the start cap's 2 triangles to the segment's first corner, (0, 2) in local space,
        // which lands at (540, 962) because the line sits at the canvas centre (540, 960).
        Assert.Equal(new Vector2(540f, 962f), host.Host.DrawList.Vertices[cmd.VertexStart + (3 * 2)].Position);
    }

    [Fact]
    public void OnePoint_DrawsNothing()
    {
        line.SetPoints([new Vector2(3, 3)]);

        host.Step();

        Assert.Equal(0, line.TriangleCount);
        Assert.DoesNotContain(host.Host.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Triangles);
    }
}

public sealed class ObjectSpawnerTests : IDisposable
{
    private readonly UiTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Shared by every copy of the template (cloning keeps references to objects outside the copy).</summary>
    internal sealed class SpawnLog
    {
        public List<int> Frames { get; } = [];
    }

    /// <summary>
    /// Records the frame of each spawn. Spawned also runs when a pooled object is used again, so
    /// the log counts spawns rather than created objects.
    /// </summary>
    private sealed class Spark : SpawnObject
    {
        [Setting] public SpawnLog? log;
        [Setting] public float fadeOut;

        public override void Spawned()
        {
            log?.Frames.Add(Time.FrameCount);
            if (fadeOut > 0f)
            {
                FadeOut(fadeOut);
            }
        }
    }

    /// <summary>
    /// Builds a spawner around an inactive template, so only its copies run. The spawner too stays
    /// inactive until its template and rate are set.
    /// </summary>
    private (ObjectSpawner Spawner, SpawnLog Log) Build(float rate, float fadeOut = 0f)
    {
        var template = new SceneObject("spark");
        template.SetActive(false);
        var spark = template.AddComponent<Spark>();
        var log = new SpawnLog();
        spark.log = log;
        spark.fadeOut = fadeOut;
        var obj = UiTestHost.Obj("spawner");
        obj.SetActive(false);
        var spawner = obj.AddComponent<ObjectSpawner>();
        spawner.spawnObjectTemplate = spark;
        spawner.spawnRate = rate;
        obj.SetActive(true);
        return (spawner, log);
    }

    [Fact]
    public void Spawner_SpawnsOnTheFirstFrameThenEveryRateSeconds()
    {
        (_, var log) = Build(0.5f);

        host.Step(10);

        // At 0.125 s a frame, a rate of 0.5 s means a spawn every four frames, starting with the
        // first.
        Assert.Equal([1, 5, 9], log.Frames);
    }

    [Fact]
    public void FadingOut_HandsTheObjectBackToItsPoolForTheNextSpawn()
    {
        (var spawner, var log) = Build(0.5f, fadeOut: 0.25f);

        host.Step(10);

        Assert.Equal([1, 5, 9], log.Frames);
        var items = spawner.SceneObject.GetComponentsInChildren<PoolObject>(true);
        // The fade takes two frames and the next spawn comes after four, so one object serves all
        // three spawns. Inactive children are included in the search, as a pooled object may be
        // switched off.
        var item = Assert.Single(items);
        Assert.Same(spawner.SceneObject, item.SceneObject.Parent);
    }
}

public sealed class OpenLinkButtonTests : IDisposable
{
    private readonly RecordingOpener opener = new();
    private readonly UiTestHost host;

    /// <summary>
    /// The host is made here because a field initialiser cannot refer to another instance field
    /// such as opener.
    /// </summary>
    public OpenLinkButtonTests() => host = new UiTestHost(linkOpener: opener);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stands in for the platform's opener, so a click is recorded and no browser starts.
    /// </summary>
    private sealed class RecordingOpener : ILinkOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri uri)
        {
            Opened.Add(uri);
            return true;
        }
    }

    [Theory]
    [InlineData("https://example.org/more-games", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Click_OpensOnlyWebAddresses(string url, bool opened)
    {
        var obj = UiTestHost.Obj("link");
        obj.AddComponent<PlainGraphic>();
        var button = obj.AddComponent<Button>();
        obj.AddComponent<OpenLinkButton>().url = url;
        host.Step();

        button.Press();

        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        // An address that is not opened must leave exactly one error in the log, and an opened one
        // none.
        Assert.Equal(opened ? 0 : 1, host.Logs.Errors.Count);
    }
}
