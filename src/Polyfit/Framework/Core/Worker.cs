namespace Polyfit.Framework.Core;

/// <summary>
/// A job that runs on its own thread: <see cref="Begin"/> once, then <see cref="DoWork"/> step by step until
/// <see cref="Stop"/> is requested. A failure ends the job with <see cref="error"/> set.
/// </summary>
public abstract class Worker
{
    public string? error;

    public Action? OnStopped;

    private readonly Lock stopLock = new();
    private readonly Lock progressLock = new();
    private bool stopping;
    private bool stopped;
    private float progress;

    public bool Stopping
    {
        get
        {
            lock (stopLock)
            {
                return stopping;
            }
        }
    }

    public bool Stopped
    {
        get
        {
            lock (stopLock)
            {
                return stopped;
            }
        }
    }

    public float Progress
    {
        get
        {
            lock (progressLock)
            {
                return progress;
            }
        }

        protected set
        {
            lock (progressLock)
            {
                progress = value;
            }
        }
    }

    /// <summary>One step of the job.</summary>
    protected abstract void DoWork();

    /// <summary>Set-up, run once on the job's thread before the first step.</summary>
    protected abstract void Begin();

    public virtual void StartWorker()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = GetType().Name };
        thread.Start();
    }

    /// <summary>Requests a stop; the step in progress completes first.</summary>
    public void Stop()
    {
        lock (stopLock)
        {
            stopping = true;
        }
    }

    public void Run()
    {
        try
        {
            Begin();
            while (!Stopping)
            {
                DoWork();
            }
        }
#pragma warning disable CA1031 // any failure of the job ends it and is reported through error
        catch (Exception e)
#pragma warning restore CA1031
        {
            error = e.Message + "\n" + e.StackTrace;
        }
        finally
        {
            SetStopped();
        }
    }

    protected virtual void SetStopped()
    {
        lock (stopLock)
        {
            stopped = true;
        }

        OnStopped?.Invoke();
    }
}
