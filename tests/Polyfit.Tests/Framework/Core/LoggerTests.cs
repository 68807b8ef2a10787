/*
 * Checks the two places a line can reach through Logger's static calls: the engine log, read
 * through the inherited log, and an on-screen TextLabel. NewLogger builds a logger with its label.
 * Tests then call Logger directly, or add a Thrower and step the host so that the engine itself
 * reports an exception. Because the calls are static, the tests with two loggers check which label
 * receives the text and what changes once one logger is destroyed.
 */
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public sealed class LoggerTests : HostedTest
{
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Throws on each update, so one Step of the host is enough to produce an engine exception
        /// report with a stack trace.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("update broke");
    }

    private static (Logger Logger, TextLabel Label) NewLogger(bool colours)
    {
        var obj = new SceneObject("logger");
        var label = obj.AddComponent<TextLabel>();
        // The object stays inactive until the fields are set, so the logger finds its label and
        // colours in place when it is activated.
        obj.SetActive(false);
        var logger = obj.AddComponent<Logger>();
        logger.logText = label;
        logger.enableTextColor = colours;
        // These become the hex tags expected below: 0.5 of 255 rounds to 128, which is 80, and the
        // alpha 0.2 of 255 is 51, which is 33.
        logger.warningColor = new Color(1f, 0.5f, 0f);
        logger.errorColor = new Color(1f, 0f, 0f, 0.2f);
        obj.SetActive(true);
        return (logger, label);
    }

    [Fact]
    public void TaggedLines_GoToTheEngineLogAtTheirLevel()
    {
        Logger.Log("GameManager", "started");
        Logger.LogWarning("Tag", "careful");
        Logger.LogError("GameManager", "TryUseHint | Level data is null");

        Assert.Equal(["[GameManager] started"], log.Infos);
        Assert.Equal(["[Tag] careful"], log.Warnings);
        Assert.Equal(["[GameManager] TryUseHint | Level data is null"], log.Errors);
    }

    /// <summary>
    /// Each line is preceded by a line break, so the text starts with one. Plain log lines carry no
    /// colour tag even when colours are on.
    /// </summary>
    [Theory]
    [InlineData(true, "\n[A] one\n<color=#FF8000FF>[B] two</color>\n<color=#FF000033>[C] three</color>")]
    [InlineData(false, "\n[A] one\n[B] two\n[C] three")]
    public void OnScreenLog_AppendsEachLine_WrappingWarningsAndErrorsInTheirColour(bool colours, string expected)
    {
        (_, var label) = NewLogger(colours);
        Logger.Log("A", "one");
        Logger.LogWarning("B", "two");
        Logger.LogError("C", "three");
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void ALineFromAWorker_GoesToTheEngineLog_AndLeavesTheSceneAlone()
    {
        (_, var label) = NewLogger(false);
        Logger.Log("A", "main");
        var worker = new Thread(() => Logger.LogError("B", "from a worker"));
        worker.Start();
        // Joining first guarantees that the worker's line has been handled before the label and
        // the log are read.
        worker.Join();

        Assert.Equal("\n[A] main", label.Text);
        Assert.Equal(["[B] from a worker"], log.Errors);
    }

    [Fact]
    public void SecondLogger_Warns_AndIsNotSubscribed()
    {
        (_, var label) = NewLogger(false);
        (_, var secondLabel) = NewLogger(false);
        Assert.Equal(["[Logger] There is more than one Logger in the scene."], log.Warnings);

        new SceneObject("thrower").AddComponent<Thrower>();
        host.Host.Step();

        // Splitting on the message gives two pieces when it occurs exactly once, so this fails
        // both for a missing report and for a doubled one.
        Assert.Equal(2, label.Text.Split("update broke").Length);
        Assert.Equal("", secondLabel.Text);
    }

    [Fact]
    public void EngineExceptionReports_AppearAsErrors_ButPlainEngineErrorsDoNot()
    {
        (_, var label) = NewLogger(true);
        // An error sent straight to the engine log carries no exception, and the label must stay
        // empty. This has to be checked before the thrower adds its report.
        Log.Error("[Somewhere] plain error without a trace");
        Assert.Equal("", label.Text);

        new SceneObject("thrower").AddComponent<Thrower>();
        host.Host.Step();

        var shown = label.Text;
        Assert.StartsWith("\n<color=#FF000033>[Thrower] Update failed: System.InvalidOperationException: update broke\n   at ", shown, StringComparison.Ordinal);
        Assert.EndsWith("</color>", shown, StringComparison.Ordinal);
        // The text opens with a line break, so piece 0 is empty, piece 1 is the message and piece
        // 2 is the first stack line, which must name the throwing class.
        Assert.Contains(nameof(Thrower), shown.Split('\n')[2], StringComparison.Ordinal);
    }

    [Fact]
    public void DestroyedLogger_StopsListening()
    {
        (var logger, var label) = NewLogger(false);
        logger.Destroy();
        host.Host.Step();

        new SceneObject("thrower").AddComponent<Thrower>();
        host.Host.Step();
        Logger.Log("A", "after");
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void WhenTheLoggerGoes_TheNextCallFindsTheOtherOneAndSubscribesIt()
    {
        (var first, _) = NewLogger(false);
        (_, var label) = NewLogger(false);
        first.Destroy();
        host.Host.Step();

        // This call comes before the thrower on purpose of order: it is what makes the remaining
        // logger take over, and only then can the engine's exception report reach its label.
        Logger.Log("A", "found");
        new SceneObject("thrower").AddComponent<Thrower>();
        host.Host.Step();

        Assert.StartsWith("\n[A] found\n[Thrower] Update failed", label.Text, StringComparison.Ordinal);
    }
}
