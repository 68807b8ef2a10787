using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Framework.Core;
using Polyfit.Framework.Localisation;
using Polyfit.Levels.Daily;

namespace Polyfit.Game.Flow;

/// <summary>
/// The daily puzzle: today's level (the local date of the engine's clock) is made on a worker thread as soon as
/// the game runs, and again when the date changes, so the home screen's button is ready without a frame waiting
/// for it. It is played through <see cref="GameManager.StartLevel"/> as a pack of one level that is not saved, so
/// nothing of it enters the "game" section; solving it counts the day in the streak of <see cref="StatsManager"/>.
/// </summary>
public sealed class DailyManager : SingletonComponent<DailyManager>
{
    public enum DailyState
    {
        /// <summary>Nothing made yet.</summary>
        Idle = 0,

        /// <summary>The worker is making today's level.</summary>
        Making = 1,

        /// <summary>Today's level can be played.</summary>
        Ready = 2,

        /// <summary>No level came out for today.</summary>
        Failed = 3,
    }

    /// <summary>The pack's name, as the top bar shows it.</summary>
    public static string PackName => Texts.Get("daily.title");

    /// <summary>The pack's description, its date ("Thu 24 Dec"), shown beside the name where there is room.</summary>
    public static string DateFormat => Texts.Get("daily.date");

    private DailyPuzzleWorker? worker;
    private (PackInfo Pack, DateOnly Day)? playing;
    private bool listening;

    public DailyState State { get; private set; }

    /// <summary>Makes a date's level text on the worker's thread; null when none comes out.</summary>
    public Func<DateOnly, CancellationToken, string?> Generator { get; set; } = static (day, cancel) => DailyPuzzle.Generate(day, cancel)?.Text;

    /// <summary>The date the level being made, or ready, is for.</summary>
    public DateOnly? Day { get; private set; }

    /// <summary>Today's pack of one level while <see cref="State"/> is <see cref="DailyState.Ready"/>.</summary>
    public PackInfo? Pack { get; private set; }

    /// <summary>Today by the engine's clock, in local time.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(Clock.UtcNow.ToLocalTime());

    /// <summary>The streak as it stands today.</summary>
    public static int Streak => StatsManager.Exists() ? StatsManager.Instance!.StreakOn(Today) : 0;

    /// <summary>True when today's daily puzzle is already solved.</summary>
    public static bool SolvedToday => StatsManager.Exists() && StatsManager.Instance!.LastDailySolved == Today;

    protected override void Start()
    {
        var events = GameEventManager.Instance;
        if (events != null)
        {
            events.RegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, OnActiveLevelCompleted);
            listening = true;
        }

        MakeIfNeeded();
    }

    protected override void Update() => MakeIfNeeded();

    protected override void OnDestroy()
    {
        worker?.Cancel();
        worker = null;
        if (listening && GameEventManager.Exists())
        {
            GameEventManager.Instance!.UnRegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, OnActiveLevelCompleted);
        }

        listening = false;
    }

    /// <summary>Starts today's level; false (logged) while it is not ready.</summary>
    public bool Play()
    {
        var game = GameManager.Instance;
        if (State != DailyState.Ready || Pack == null || Day == null || game == null)
        {
            Logger.LogError(nameof(DailyManager), "Play | Today's puzzle is not ready (" + State + ")");
            return false;
        }

        playing = (Pack, Day.Value);
        game.StartLevel(Pack, Pack.LevelDatas[0]);
        return true;
    }

    /// <summary>A pack of one level over <paramref name="levelText"/>, the daily puzzle of <paramref name="day"/>.</summary>
    public static PackInfo PackOf(DateOnly day, string levelText)
    {
        var id = DailyPuzzle.IdOf(day);
        return new PackInfo
        {
            packId = id,
            packName = PackName,
            packDescription = string.Format(Texts.Culture, DateFormat, day.ToDateTime(TimeOnly.MinValue)),
            saved = false,
            levelFiles = [LevelTextResource.FromString(id, levelText)],
        };
    }

    // A new day (or the first frame) starts a new worker; the one of an earlier day is dropped.
    private void MakeIfNeeded()
    {
        var today = Today;
        if (Day == today)
        {
            return;
        }

        worker?.Cancel();
        Day = today;
        Pack = null;
        State = DailyState.Making;
        var job = new DailyPuzzleWorker(today, Generator);
        worker = job;
        WorkerBehaviour.StartWorker(job, finished => OnMade((DailyPuzzleWorker)finished));
    }

    private void OnMade(DailyPuzzleWorker finished)
    {
        if (!ReferenceEquals(finished, worker) || !IsLive(this))
        {
            return; // a worker of a day gone by
        }

        worker = null;
        if (finished.error != null || finished.LevelText == null)
        {
            State = DailyState.Failed;
            Logger.LogError(nameof(DailyManager), "OnMade | No daily puzzle for " + finished.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) +
                (finished.error != null ? ": " + finished.error : ""));
            return;
        }

        Pack = PackOf(finished.Date, finished.LevelText);
        State = DailyState.Ready;
        Logger.Log("DailyManager", "The daily puzzle of " + finished.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " is ready");
    }

    private void OnActiveLevelCompleted(string eventId, object[] data)
    {
        if (playing is { } daily && ReferenceEquals(GameManager.Instance?.ActivePackInfo, daily.Pack) && StatsManager.Exists())
        {
            StatsManager.Instance!.DailySolved(daily.Day);
        }
    }
}
