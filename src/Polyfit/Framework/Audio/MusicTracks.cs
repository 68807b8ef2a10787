using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Audio;

/// <summary>
/// Puts the synthesised tracks into the music folder without holding up start-up: each track is read from the
/// data folder's cache when a render of this synth's revision is there, and otherwise rendered and cached, on a
/// worker thread. A track joins the folder on the main thread as soon as it is ready; the tracks are made one
/// after another, so the first is ready soonest and only one render is in memory at a time.
/// </summary>
public sealed class MusicTracks : Component
{
    public const string CacheFolder = "music";

    [Setting] public List<MusicSynth.Track> tracks = [.. MusicSynth.Tracks];
    [Setting] public string folder = MusicPlayer.MusicFolder;

    private readonly Queue<MusicSynth.Track> queue = new();
    private string dataPath = "";
    private int pending;
    private bool rendered;

    /// <summary>Tracks not made yet.</summary>
    public int Pending => pending;

    /// <summary>Where a track's render is cached.</summary>
    public static string CachePath(string dataPath, MusicSynth.Track track)
    {
        ArgumentNullException.ThrowIfNull(track);
        return Path.Combine(dataPath, CacheFolder, track.Name + ".r" + MusicSynth.Revision + ".wav");
    }

    protected override void Start()
    {
        dataPath = Storage.DataPath;
        foreach (var track in tracks)
        {
            queue.Enqueue(track);
        }

        pending = queue.Count;
        StartNext();
    }

    private void StartNext()
    {
        if (!queue.TryDequeue(out var track))
        {
            return;
        }

        var watcher = WorkerBehaviour.StartWorker(new TrackWorker(track, CachePath(dataPath, track)), OnTrackReady);

        // The watcher reports on the main thread; a scene load in between must not take it away.
        watcher.SceneObject.KeepAcrossLoads();
    }

    private void OnTrackReady(Worker worker)
    {
        pending--;
        var job = (TrackWorker)worker;
        foreach (var line in job.Errors)
        {
            Logger.LogError(nameof(MusicTracks), line);
        }

        if (job.error != null || job.Clip == null)
        {
            Logger.LogError(nameof(MusicTracks), "The track " + job.Track.Name + " could not be made: " + job.error);
        }
        else
        {
            AudioLibrary.Register(folder, job.Clip);
            Logger.Log("MusicTracks", job.Track.Name + (job.FromCache ? " read from the cache" : " rendered and cached") + " in " +
                job.Milliseconds + " ms (" + job.Clip.Length.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " s)");
        }

        rendered |= !job.FromCache;
        MusicPlayer.Instance?.TracksChanged();
        if (IsLive(this))
        {
            StartNext();
        }

        // A render held the track twice over (its floats and its file's bytes, 40 MB for a long one) on the large
        // object heap, which the collector keeps mapped once it is free: give it back now that the last is made.
        if (pending == 0 && rendered)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    /// <summary>
    /// Opens a track's cached render or renders and caches it. A cached track plays from its file (only its header is
    /// read here); a render that cannot be cached plays from memory, as 16-bit samples.
    /// </summary>
    internal sealed class TrackWorker(MusicSynth.Track track, string path) : Worker
    {
        public MusicSynth.Track Track { get; } = track;

        public AudioClip? Clip { get; private set; }

        public bool FromCache { get; private set; }

        public long Milliseconds { get; private set; }

        /// <summary>Problems met on the way, logged on the main thread; the track may still be ready.</summary>
        public List<string> Errors { get; } = [];

        protected override void Begin()
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            RemoveLeftovers();
            Clip = ReadCache();
            FromCache = Clip != null;
            if (Clip == null)
            {
                var bytes = MusicSynth.RenderWav(Track);
                Clip = Write(bytes) ? Wav.Open(path, Track.Name, out _) : null;
                Clip ??= Wav.Decode(Track.Name, bytes, out _);
            }

            Milliseconds = clock.ElapsedMilliseconds;
        }

        protected override void DoWork() => Stop();

        // A run that stopped while writing (killed, or the disk filled) leaves its temporary file: it is removed
        // before this track is written again, so the cache never fills the disk with them.
        private void RemoveLeftovers()
        {
            var temp = path + ".tmp";
            try
            {
                if (File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Errors.Add("Cannot remove the unfinished " + temp + ": " + e.Message);
            }
        }

        private AudioClip? ReadCache()
        {
            // Only a regular file is opened: a FIFO would block the open and a device (a link to /dev/zero) never ends.
            switch (Polyfit.Formats.SafeFile.KindOf(path))
            {
                case Polyfit.Formats.PathKind.Missing:
                    return null;
                case Polyfit.Formats.PathKind.Directory:
                    Errors.Add("The cached " + path + " is a folder, not a file; it is rendered again");
                    return null;
                case Polyfit.Formats.PathKind.Other:
                    Errors.Add("The cached " + path + " is a device or a FIFO, not a file; it is rendered again");
                    return null;
            }

            var clip = Wav.Open(path, Track.Name, out var error);
            if (clip == null || clip.Channels != MusicSynth.Channels || clip.SampleRate != MusicSynth.SampleRate || clip.Frames != Track.Frames)
            {
                Errors.Add("The cached " + path + " is not this track's render (" + (clip == null ? error : "wrong format or length") +
                    "); it is rendered again");
                return null;
            }

            return clip;
        }

        // Written beside and moved into place, so a run that stops half-way never leaves a short file behind; a write
        // that fails takes its temporary file away again.
        private bool Write(byte[] bytes)
        {
            var temp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, path, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Errors.Add("Cannot cache " + Track.Name + " at " + path + " (" + e.Message + "); it plays from memory");
                try
                {
                    File.Delete(temp);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    Errors.Add("Cannot remove the unfinished " + temp + ": " + again.Message);
                }

                return false;
            }
        }
    }
}
