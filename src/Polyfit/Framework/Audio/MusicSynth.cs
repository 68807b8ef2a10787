using Polyfit.Engine.Services;


namespace Polyfit.Framework.Audio;

/// <summary>
/// The background music, composed and rendered by code. A track is a seeded composition over a chord
/// progression: a pad holding the chords, an electric piano breaking them, a bass line, a lead melody built from
/// repeated phrases, and soft percussion (kick, rim, shaker), mixed through a small reverb with a fade at both
/// ends. Rendering is deterministic: the same track gives the same samples on every run, and a shorter render is
/// exactly the start of a longer one.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = 32000;
    public const int Channels = 2;

    /// <summary>Bumped whenever the rendering changes, so cached renders of an older synth are rebuilt.</summary>
    public const int Revision = 2;

    public const float FadeInSeconds = 2.5f;
    public const float FadeOutSeconds = 6f;

    /// <summary>Seconds of silence-bound tail after the last bar, for releases and the reverb.</summary>
    public const float TailSeconds = 2.5f;

    public enum Lead
    {
        Marimba = 0,
        Flute = 1,
        Bell = 2,
    }

    public enum Quality
    {
        Major = 0,
        Minor = 1,
        Major7 = 2,
        Minor7 = 3,
        Add9 = 4,
        Sus2 = 5,
    }

    /// <summary>A chord: its root in semitones above the key and its quality.</summary>
    public readonly record struct Chord(int Root, Quality Quality);

    /// <summary>
    /// One track: a key (MIDI note of the tonic), a tempo, the chords of the verse and of the bridge (one a bar),
    /// the lead's sound, the piano's and the bass's patterns, and the seed of the melody.
    /// </summary>
    public sealed record Track(
        string Name,
        int Seed,
        int Key,
        float Tempo,
        Chord[] Verse,
        Chord[] Bridge,
        Lead LeadSound,
        int[] PianoPattern,
        int[] BassPattern,
        bool Swing = false)
    {
        public const int IntroBars = 4;
        public const int OutroBars = 4;

        public float BarSeconds => 240f / Tempo;

        /// <summary>Intro, verse twice, bridge twice, verse twice, outro.</summary>
        public int Bars => IntroBars + (4 * Verse.Length) + (2 * Bridge.Length) + OutroBars;

        public float Seconds => (Bars * BarSeconds) + TailSeconds;

        public int Frames => (int)MathF.Ceiling(Seconds * SampleRate);
    }

    private static Chord C(int root, Quality q) => new(root, q);

    /// <summary>The game's tracks, in the order they are listed in the music folder.</summary>
    public static IReadOnlyList<Track> Tracks { get; } =
    [
        new Track("morning-tiles", Seed: 11, Key: 60, Tempo: 92f,
            Verse: [C(0, Quality.Add9), C(7, Quality.Major), C(9, Quality.Minor7), C(5, Quality.Major7)],
            Bridge: [C(5, Quality.Major7), C(7, Quality.Major), C(4, Quality.Minor7), C(9, Quality.Minor7),
                C(2, Quality.Minor7), C(7, Quality.Sus2), C(0, Quality.Major), C(0, Quality.Add9)],
            LeadSound: Lead.Marimba, PianoPattern: [0, 2, 1, 2, 3, 2, 1, 2], BassPattern: [0, -1, -1, 7, 0, -1, 12, -1]),
        new Track("quiet-corners", Seed: 23, Key: 65, Tempo: 84f,
            Verse: [C(0, Quality.Major7), C(9, Quality.Minor7), C(2, Quality.Minor7), C(7, Quality.Sus2)],
            Bridge: [C(5, Quality.Major7), C(4, Quality.Minor7), C(2, Quality.Minor7), C(7, Quality.Major),
                C(5, Quality.Major7), C(9, Quality.Minor7), C(7, Quality.Sus2), C(0, Quality.Major7)],
            LeadSound: Lead.Flute, PianoPattern: [0, 1, 2, 3, 2, 1, 2, 3], BassPattern: [0, -1, -1, -1, 7, -1, -1, -1]),
        new Track("bright-hexes", Seed: 37, Key: 67, Tempo: 102f,
            Verse: [C(0, Quality.Major), C(9, Quality.Minor), C(5, Quality.Add9), C(7, Quality.Major)],
            Bridge: [C(2, Quality.Minor7), C(7, Quality.Major), C(0, Quality.Major7), C(5, Quality.Major7),
                C(4, Quality.Minor7), C(9, Quality.Minor7), C(2, Quality.Minor7), C(7, Quality.Sus2)],
            LeadSound: Lead.Bell, PianoPattern: [0, 2, 3, 2, 1, 2, 3, 2], BassPattern: [0, -1, 0, 7, -1, 0, 7, 5], Swing: true),
    ];

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>Renders a whole track as a stereo clip.</summary>
    public static AudioClip Render(Track track) => Render(track, track.Frames);

    /// <summary>Renders the first <paramref name="frames"/> frames of a track (the same samples a whole render starts with).</summary>
    public static AudioClip Render(Track track, int frames)
    {
        ArgumentNullException.ThrowIfNull(track);
        frames = Math.Clamp(frames, 0, track.Frames);
        var mix = new Mix(frames, track.Frames);
        foreach (var note in Compose(track))
        {
            mix.Add(note);
        }

        return new AudioClip(track.Name, mix.Finish(), SampleRate, Channels);
    }

    /// <summary>The track as a 16-bit WAV file; its bytes are the same on every run.</summary>
    public static byte[] RenderWav(Track track) => Wav.Encode16(Render(track));

    // ---- composition ----------------------------------------------------------------------------------

    internal enum Voice
    {
        Pad = 0,
        Piano,
        Bass,
        Lead,
        Kick,
        Rim,
        Shaker,
    }

    /// <summary>One note: when, how long (seconds), which MIDI pitch, how loud, which voice, where in the stereo field.</summary>
    internal readonly record struct Note(double Start, double Length, int Pitch, float Velocity, Voice Voice, float Pan, Lead LeadSound = Lead.Marimba);

    private static int[] Intervals(Quality q) => q switch
    {
        Quality.Minor => [0, 3, 7],
        Quality.Major7 => [0, 4, 7, 11],
        Quality.Minor7 => [0, 3, 7, 10],
        Quality.Add9 => [0, 4, 7, 14],
        Quality.Sus2 => [0, 2, 7],
        _ => [0, 4, 7],
    };

    internal static List<Note> Compose(Track track)
    {
        var notes = new List<Note>();
        var random = new Prng((uint)track.Seed);
        double bar = track.BarSeconds;
        var eighth = bar / 8;

        // The chords bar by bar, and which parts play in each bar.
        var chords = new List<Chord>();
        var sections = new List<char>();
        void Section(char name, Chord[] progression, int times)
        {
            for (var t = 0; t < times; t++)
            {
                foreach (var chord in progression)
                {
                    chords.Add(chord);
                    sections.Add(name);
                }
            }
        }

        Section('i', track.Verse, 1);
        Section('a', track.Verse, 2);
        Section('b', track.Bridge, 2);
        Section('a', track.Verse, 2);
        Section('o', [track.Verse[0], track.Verse[^1], track.Verse[0], track.Verse[0]], 1);

        // Melodies: a verse phrase and a bridge phrase, each with a second ending, reused where they return.
        var verse = Melody(track, track.Verse, ref random, second: false);
        var verseAnswer = Answer(track, track.Verse, verse, ref random);
        var bridge = Melody(track, track.Bridge, ref random, second: false);

        for (var b = 0; b < chords.Count; b++)
        {
            var at = b * bar;
            var chord = chords[b];
            var part = sections[b];
            var root = track.Key + chord.Root;
            var intervals = Intervals(chord.Quality);

            // Pad: the chord held across the bar, voiced around the octave below middle C and above.
            var padVoicing = Voicing(root - 12, intervals, 52, 67);
            var padLevel = part is 'i' or 'o' ? 0.5f : 0.38f;
            for (var i = 0; i < padVoicing.Length; i++)
            {
                notes.Add(new Note(at, bar * 1.02, padVoicing[i], padLevel, Voice.Pad, ((i % 2) * 2 - 1) * 0.45f));
            }

            // Electric piano: the chord broken in eighths; in the intro only the downbeats, in the outro a thinning line.
            var keys = Voicing(root, intervals, 57, 74);
            for (var e = 0; e < 8; e++)
            {
                if ((part == 'i' && b < 2 && e % 4 != 0) || (part == 'o' && e % 2 == 1 && b >= chords.Count - 2))
                {
                    continue;
                }

                var index = track.PianoPattern[e % track.PianoPattern.Length] % keys.Length;
                var accent = e % 4 == 0 ? 1f : e % 2 == 0 ? 0.8f : 0.65f;
                var start = at + (e * eighth) + Swing(track, e, eighth);
                notes.Add(new Note(start, eighth * 1.6, keys[index], 0.42f * accent * (0.92f + (0.16f * random.NextFloat())), Voice.Piano,
                    (index - (keys.Length / 2f)) * 0.18f));
            }

            // Bass from the first verse on: the pattern's intervals over the chord's root, an approach note into the next bar.
            if (part != 'i')
            {
                var bassRoot = Wrap(root - 24, 36, 48);
                for (var e = 0; e < 8; e++)
                {
                    var step = track.BassPattern[e % track.BassPattern.Length];
                    if (step < 0)
                    {
                        continue;
                    }

                    var length = 1;
                    while (e + length < 8 && track.BassPattern[(e + length) % track.BassPattern.Length] < 0)
                    {
                        length++;
                    }

                    var pitch = bassRoot + step;
                    if (e == 7 && b + 1 < chords.Count && part != 'o')
                    {
                        // Lead into the next root from a scale step above or below.
                        var next = Wrap(track.Key + chords[b + 1].Root - 24, 36, 48);
                        pitch = next + (next > bassRoot ? -1 : 2);
                        pitch = SnapToScale(pitch, track.Key);
                    }

                    notes.Add(new Note(at + (e * eighth) + Swing(track, e, eighth), eighth * length * 0.92, pitch, e == 0 ? 0.9f : 0.72f, Voice.Bass, 0f));
                }
            }

            // Percussion: soft kick and rim from the first verse on, a shaker from the intro's second half.
            var drums = part is 'a' or 'b' || (part == 'o' && b < chords.Count - 2);
            if (drums)
            {
                notes.Add(new Note(at, 0.3, 0, 0.85f, Voice.Kick, 0f));
                notes.Add(new Note(at + (4 * eighth), 0.3, 0, part == 'b' ? 0.75f : 0.6f, Voice.Kick, 0f));
                if (track.Swing || part == 'b')
                {
                    notes.Add(new Note(at + (7 * eighth) + Swing(track, 7, eighth), 0.3, 0, 0.4f, Voice.Kick, 0f));
                }

                notes.Add(new Note(at + (2 * eighth), 0.2, 0, 0.55f, Voice.Rim, 0.15f));
                notes.Add(new Note(at + (6 * eighth), 0.2, 0, 0.6f, Voice.Rim, 0.15f));
            }

            if (drums || (part == 'i' && b >= 2))
            {
                for (var e = 0; e < 8; e++)
                {
                    var level = e % 2 == 1 ? 0.55f : 0.3f;
                    notes.Add(new Note(at + (e * eighth) + Swing(track, e, eighth), 0.12, 0, level * (0.85f + (0.3f * random.NextFloat())),
                        Voice.Shaker, 0.35f));
                }
            }
        }

        // The lead: verse phrases (second time with their answer), bridge phrases, and a last quiet quote in the outro.
        var barIndex = Track.IntroBars;
        void PlacePhrase(List<(int Step, int Length, int Pitch)> phrase, int startBar, float level, int transpose)
        {
            foreach ((var step, var length, var pitch) in phrase)
            {
                var start = (startBar * bar) + (step * eighth) + Swing(track, step, eighth);
                var accent = step % 8 == 0 ? 1f : step % 2 == 0 ? 0.88f : 0.78f;
                notes.Add(new Note(start, length * eighth * 0.95, pitch + transpose, level * accent, Voice.Lead, -0.1f, track.LeadSound));
            }
        }

        for (var half = 0; half < 2; half++)
        {
            PlacePhrase(verse, barIndex, 0.55f, 0);
            PlacePhrase(verseAnswer, barIndex + track.Verse.Length, 0.55f, 0);
            barIndex += 2 * track.Verse.Length;
            if (half == 0)
            {
                PlacePhrase(bridge, barIndex, 0.58f, 0);
                PlacePhrase(bridge, barIndex + track.Bridge.Length, 0.5f, 0);
                barIndex += 2 * track.Bridge.Length;
            }

        }

        // The outro quotes the verse's first bar an octave up, quietly.
        PlacePhrase(verse.Where(n => n.Step < 8).ToList(), barIndex, 0.32f, 12);

        notes.Sort((x, y) => x.Start.CompareTo(y.Start));
        return notes;
    }

    // Rhythms of one bar in eighths; negative entries are rests.
    private static readonly int[][] Rhythms =
    [
        [2, 2, 4],
        [1, 1, 2, 4],
        [3, 1, 2, 2],
        [2, 1, 1, 4],
        [4, 2, 2],
        [2, 2, 2, 2],
        [3, 3, 2],
        [-2, 2, 2, 2],
        [1, 1, 1, 1, 4],
        [2, -1, 1, 4],
    ];

    // Phrase endings: a long note, or a note and a rest.
    private static readonly int[][] Endings =
    [
        [2, 6],
        [4, 4],
        [8],
        [2, 2, 4],
    ];

    /// <summary>
    /// A phrase over the progression: chord tones on the strong beats, steps of the scale between them, within an
    /// octave and a half above middle C, closing on the tonic's chord tone nearest the last note.
    /// </summary>
    private static List<(int Step, int Length, int Pitch)> Melody(Track track, Chord[] progression, ref Prng random, bool second)
    {
        var phrase = new List<(int, int, int)>();
        var low = track.Key + 2;
        var high = track.Key + 21;
        var pitch = track.Key + 7 + (random.Next(3) == 0 ? 5 : 0);
        for (var b = 0; b < progression.Length; b++)
        {
            var last = b == progression.Length - 1 || (b % 4 == 3 && !second);
            var rhythm = last ? Endings[random.Next(Endings.Length)] : Rhythms[random.Next(Rhythms.Length)];
            var chord = progression[b];
            var tones = Intervals(chord.Quality).Select(i => (track.Key + chord.Root + i) % 12).ToArray();
            var step = 0;
            for (var n = 0; n < rhythm.Length; n++)
            {
                var length = Math.Abs(rhythm[n]);
                if (rhythm[n] < 0)
                {
                    step += length;
                    continue;
                }

                // An arch over every four bars: up from the fifth towards the tenth, and back down.
                var progress = (((b % 4) * 8) + step) / 32.0;
                var arch = track.Key + 7 + (int)Math.Round(8 * Math.Sin(Math.PI * progress));
                var direction = arch > pitch ? 1 : arch < pitch ? -1 : (random.Next(2) * 2) - 1;
                if (random.Next(5) == 0)
                {
                    direction = -direction;
                }

                var strong = step % 4 == 0;
                pitch = strong || n == rhythm.Length - 1
                    ? ChordToneToward(pitch, direction, 1 + random.Next(5), tones, low, high)
                    : ScaleStep(pitch, direction * (random.Next(4) == 0 ? 2 : 1), track.Key);
                pitch = Math.Clamp(pitch, low, high);
                phrase.Add(((b * 8) + step, length, pitch));
                step += length;
            }
        }

        return phrase;
    }

    /// <summary>The verse's phrase again with its last bar closing on the tonic: the answer to the first time.</summary>
    private static List<(int Step, int Length, int Pitch)> Answer(Track track, Chord[] progression, List<(int Step, int Length, int Pitch)> verse,
        ref Prng random)
    {
        var lastBar = (progression.Length - 1) * 8;
        var answer = verse.Where(n => n.Step < lastBar).ToList();
        var previous = answer.Count > 0 ? answer[^1].Pitch : track.Key + 12;
        var ending = Endings[random.Next(Endings.Length)];
        int[] tonic = [track.Key % 12, (track.Key + 4) % 12, (track.Key + 7) % 12];
        var step = 0;
        for (var n = 0; n < ending.Length; n++)
        {
            var pitch = n == ending.Length - 1
                ? NearestChordTone(previous, [track.Key % 12], track.Key + 4, track.Key + 21)
                : NearestChordTone(previous + 1, tonic, track.Key + 4, track.Key + 21);
            answer.Add((lastBar + step, ending[n], pitch));
            previous = pitch;
            step += ending[n];
        }

        return answer;
    }

    private static double Swing(Track track, int eighthIndex, double eighth) => track.Swing && eighthIndex % 2 == 1 ? eighth * 0.16 : 0;

    /// <summary>The chord's tones placed between <paramref name="low"/> and <paramref name="high"/>, lowest first.</summary>
    private static int[] Voicing(int root, int[] intervals, int low, int high) =>
        intervals.Select(i => Wrap(root + i, low, high)).Distinct().Order().ToArray();

    private static int Wrap(int pitch, int low, int high)
    {
        while (pitch < low)
        {
            pitch += 12;
        }

        while (pitch > high)
        {
            pitch -= 12;
        }

        return pitch;
    }

    /// <summary>The chord tone nearest to <paramref name="reach"/> semitones from the pitch in the direction, never the pitch itself.</summary>
    private static int ChordToneToward(int pitch, int direction, int reach, int[] pitchClasses, int low, int high)
    {
        var target = pitch + (direction * reach);
        var best = pitch;
        var bestDistance = int.MaxValue;
        for (var p = low; p <= high; p++)
        {
            if (p != pitch && Array.IndexOf(pitchClasses, ((p % 12) + 12) % 12) >= 0 && Math.Abs(p - target) < bestDistance)
            {
                best = p;
                bestDistance = Math.Abs(p - target);
            }
        }

        return best;
    }

    private static int NearestChordTone(int pitch, int[] pitchClasses, int low, int high)
    {
        var best = pitch;
        var bestDistance = int.MaxValue;
        for (var p = low; p <= high; p++)
        {
            if (Array.IndexOf(pitchClasses, ((p % 12) + 12) % 12) >= 0 && Math.Abs(p - pitch) < bestDistance)
            {
                best = p;
                bestDistance = Math.Abs(p - pitch);
            }
        }

        return best;
    }

    private static bool InScale(int pitch, int key) => Array.IndexOf(MajorScale, (((pitch - key) % 12) + 12) % 12) >= 0;

    private static int SnapToScale(int pitch, int key) => InScale(pitch, key) ? pitch : pitch - 1;

    private static int ScaleStep(int pitch, int steps, int key)
    {
        var direction = Math.Sign(steps);
        for (var s = 0; s < Math.Abs(steps); s++)
        {
            pitch += direction;
            while (!InScale(pitch, key))
            {
                pitch += direction;
            }
        }

        return pitch;
    }

    // ---- sound ----------------------------------------------------------------------------------------

    /// <summary>The stereo mix: a dry bus and a reverb send, faded at both ends and kept clear of clipping.</summary>
    private sealed class Mix
    {
        private const int TableSize = 4096;
        private const float MasterGain = 1.6f;
        private static readonly float[] SineTable = BuildSine();

        private readonly int frames;
        private readonly int trackFrames;
        private readonly float[] dryL;
        private readonly float[] dryR;
        private readonly float[] send;
        private uint noise = 0x9E3779B9u;

        public Mix(int frames, int trackFrames)
        {
            this.frames = frames;
            this.trackFrames = trackFrames;
            dryL = new float[frames];
            dryR = new float[frames];
            send = new float[frames];
        }

        private static float[] BuildSine()
        {
            var table = new float[TableSize + 1];
            for (var i = 0; i <= TableSize; i++)
            {
                table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
            }

            return table;
        }

        /// <summary>sin(2π·phase) for a phase in turns, from the table with linear interpolation.</summary>
        private static float Sin(double phase)
        {
            var p = (phase - Math.Floor(phase)) * TableSize;
            var i = (int)p;
            var f = (float)(p - i);
            return SineTable[i] + ((SineTable[i + 1] - SineTable[i]) * f);
        }

        private static double Frequency(int pitch) => 440.0 * Math.Pow(2.0, (pitch - 69) / 12.0);

        private float Noise()
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            return ((noise & 0xFFFFFF) / (float)0x800000) - 1f;
        }

        public void Add(Note note)
        {
            var start = (int)Math.Round(note.Start * SampleRate);
            if (start >= frames)
            {
                return;
            }

            // Equal-power panning.
            var angle = (note.Pan + 1) * Math.PI / 4;
            var left = (float)Math.Cos(angle);
            var right = (float)Math.Sin(angle);
            switch (note.Voice)
            {
                case Voice.Pad:
                    Pad(note, start, left, right);
                    break;
                case Voice.Piano:
                    Piano(note, start, left, right);
                    break;
                case Voice.Bass:
                    Bass(note, start);
                    break;
                case Voice.Lead:
                    LeadNote(note, start, left, right);
                    break;
                case Voice.Kick:
                    Kick(note, start);
                    break;
                case Voice.Rim:
                    Rim(note, start, left, right);
                    break;
                case Voice.Shaker:
                    Shaker(note, start, left, right);
                    break;
            }
        }

        private int End(int start, double seconds) => Math.Min(frames, start + (int)(seconds * SampleRate));

        // Two voices a few cents apart, one each side, with soft second and third partials; slow swell and release.
        private void Pad(Note note, int start, float left, float right)
        {
            var f = Frequency(note.Pitch);
            const double attack = 0.6, release = 1.4;
            var end = End(start, note.Length + release);
            var spread = Math.Pow(2, 5.0 / 1200);
            var gain = 0.055f * note.Velocity;
            for (var i = start; i < end; i++)
            {
                var t = (double)(i - start) / SampleRate;
                var env = Swell(t, attack, note.Length, release);
                var a = f * t / spread;
                var b = f * t * spread;
                var va = Sin(a) + (0.35f * Sin(2 * a)) + (0.15f * Sin(3 * a)) + (0.06f * Sin(4 * a));
                var vb = Sin(b) + (0.35f * Sin(2 * b)) + (0.15f * Sin(3 * b)) + (0.06f * Sin(4 * b));
                var s = gain * env;
                dryL[i] += s * ((va * left) + (vb * (1 - left) * 0.5f));
                dryR[i] += s * ((vb * right) + (va * (1 - right) * 0.5f));
                send[i] += s * (va + vb) * 0.6f;
            }
        }

        // A two-operator FM electric piano: the modulator's index fades, so the attack is bright and the tail round.
        private void Piano(Note note, int start, float left, float right)
        {
            var f = Frequency(note.Pitch);
            const double release = 0.35;
            var end = End(start, note.Length + release);
            var gain = 0.13f * note.Velocity;
            var decay = (float)Math.Exp(-2.2 / SampleRate);
            var indexDecay = (float)Math.Exp(-4.0 / SampleRate);
            var amp = 1f;
            var index = 1.3f;
            for (var i = start; i < end; i++)
            {
                var t = (double)(i - start) / SampleRate;
                var env = amp * Edge(t, 0.004, note.Length, release);
                var mod = (index + 0.12f) * Sin(f * t);
                var v = Sin((f * t) + (mod / (2 * Math.PI))) + (0.12f * Sin((14 * f * t)) * index * index);
                var s = gain * env * v;
                dryL[i] += s * left;
                dryR[i] += s * right;
                send[i] += s * 0.5f;
                amp *= decay;
                index *= indexDecay;
            }
        }

        // A round sine bass with a little second harmonic and a soft pluck.
        private void Bass(Note note, int start)
        {
            var f = Frequency(note.Pitch);
            const double release = 0.08;
            var end = End(start, note.Length + release);
            var gain = 0.1f * note.Velocity;
            var decay = (float)Math.Exp(-1.6 / SampleRate);
            var amp = 1f;
            for (var i = start; i < end; i++)
            {
                var t = (double)(i - start) / SampleRate;
                var env = amp * Edge(t, 0.008, note.Length, release);
                var pluck = (float)Math.Exp(-t * 30);
                var v = Sin(f * t) + ((0.22f + (0.25f * pluck)) * Sin(2 * f * t)) + (0.06f * Sin(3 * f * t));
                var s = gain * env * v;
                dryL[i] += s;
                dryR[i] += s;
                amp *= decay;
            }
        }

        private void LeadNote(Note note, int start, float left, float right)
        {
            var f = Frequency(note.Pitch);
            var release = note.LeadSound == Lead.Flute ? 0.18 : 0.6;
            var end = End(start, note.Length + release);
            var gain = 0.22f * note.Velocity;
            for (var i = start; i < end; i++)
            {
                var t = (double)(i - start) / SampleRate;
                float v;
                switch (note.LeadSound)
                {
                    case Lead.Flute:
                        {
                            // A breathy sine with a late, gentle vibrato.
                            var vibrato = 0.0035 * Math.Min(1, Math.Max(0, (t - 0.25) * 3)) * Math.Sin(2 * Math.PI * 5.2 * t);
                            var phase = f * t * (1 + vibrato);
                            var env = Edge(t, 0.07, note.Length, release);
                            v = env * (Sin(phase) + (0.18f * Sin(2 * phase)) + (0.05f * Sin(3 * phase)) + (0.015f * Noise()));
                            v *= 0.62f;
                            break;
                        }

                    case Lead.Bell:
                        {
                            // A glockenspiel: the fundamental and two quickly fading inharmonic partials.
                            var env = Edge(t, 0.002, note.Length + 0.4, release) * (float)Math.Exp(-t * 2.4);
                            v = env * (Sin(f * t) + (0.35f * (float)Math.Exp(-t * 9) * Sin(2.76 * f * t)) +
                                (0.16f * (float)Math.Exp(-t * 16) * Sin(5.4 * f * t)));
                            v *= 0.9f;
                            break;
                        }

                    default:
                        {
                            // A marimba: FM at four times the pitch, its index falling away within a few hundredths.
                            var env = Edge(t, 0.002, note.Length + 0.3, release) * (float)Math.Exp(-t * 3.2);
                            var index = 2.2f * (float)Math.Exp(-t * 22);
                            v = env * (Sin((f * t) + (index * Sin(4 * f * t) / (2 * Math.PI))) + (0.2f * Sin(2 * f * t) * (float)Math.Exp(-t * 6)));
                            break;
                        }
                }

                var s = gain * v;
                dryL[i] += s * left;
                dryR[i] += s * right;
                send[i] += s * 0.7f;
            }
        }

        // A soft kick: a sine falling from about 110 Hz to 48 Hz.
        private void Kick(Note note, int start)
        {
            var end = End(start, 0.28);
            var gain = 0.13f * note.Velocity;
            double phase = 0;
            for (var i = start; i < end; i++)
            {
                var t = (double)(i - start) / SampleRate;
                var f = 48 + (62 * Math.Exp(-t * 28));
                phase += f / SampleRate;
                var env = (float)(Math.Min(1, t / 0.002) * Math.Exp(-t * 13));
                var s = gain * env * Sin(phase);
                dryL[i] += s;
                dryR[i] += s;
            }
        }

        // A rim knock: a short wooden tone and a pinch of filtered noise.
        private void Rim(Note note, int start, float left, float right)
        {
            var end = End(start, 0.12);
            var gain = 0.07f * note.Velocity;
            var low = 0f;
            for (var i = start; i < end; i++)
            {
                var t = (double)(i - start) / SampleRate;
                var n = Noise();
                low += 0.35f * (n - low);
                var env = (float)(Math.Min(1, t / 0.001) * Math.Exp(-t * 45));
                var v = (0.8f * Sin(1650 * t) * (float)Math.Exp(-t * 25)) + (0.6f * (n - low));
                var s = gain * env * v;
                dryL[i] += s * left;
                dryR[i] += s * right;
                send[i] += s * 0.4f;
            }
        }

        // A shaker: high-passed noise with a quick swell and fall.
        private void Shaker(Note note, int start, float left, float right)
        {
            var end = End(start, note.Length);
            var gain = 0.05f * note.Velocity;
            var low = 0f;
            for (var i = start; i < end; i++)
            {
                var t = (double)(i - start) / SampleRate;
                var n = Noise();
                low += 0.5f * (n - low);
                var env = (float)(Math.Min(1, t / 0.012) * Math.Exp(-t * 38));
                var s = gain * env * (n - low);
                dryL[i] += s * left;
                dryR[i] += s * right;
            }
        }

        /// <summary>A linear attack, a hold to the note's end and a linear release.</summary>
        private static float Edge(double t, double attack, double length, double release)
        {
            if (t < attack)
            {
                return (float)(t / attack);
            }

            return t <= length ? 1f : (float)Math.Max(0, 1 - ((t - length) / release));
        }

        /// <summary>A raised-cosine swell and fade, for the pad.</summary>
        private static float Swell(double t, double attack, double length, double release)
        {
            if (t < attack)
            {
                return (float)(0.5 - (0.5 * Math.Cos(Math.PI * t / attack)));
            }

            if (t <= length)
            {
                return 1f;
            }

            var u = (t - length) / release;
            return u >= 1 ? 0f : (float)(0.5 + (0.5 * Math.Cos(Math.PI * u)));
        }

        /// <summary>Adds the reverb, applies the fades and the limiter, and interleaves the two channels.</summary>
        public float[] Finish()
        {
            var reverb = new Reverb();
            var output = new float[frames * 2];
            var fadeIn = (int)(FadeInSeconds * SampleRate);
            var fadeOut = (int)(FadeOutSeconds * SampleRate);
            for (var i = 0; i < frames; i++)
            {
                (var wetL, var wetR) = reverb.Process(send[i]);
                var l = MasterGain * (dryL[i] + (0.32f * wetL));
                var r = MasterGain * (dryR[i] + (0.32f * wetR));
                var fade = 1f;
                if (i < fadeIn)
                {
                    fade = (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / fadeIn)));
                }

                var fromEnd = trackFrames - 1 - i;
                if (fromEnd < fadeOut)
                {
                    fade *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * Math.Max(0, fromEnd) / fadeOut)));
                }

                output[2 * i] = Limit(l * fade);
                output[(2 * i) + 1] = Limit(r * fade);
            }

            return output;
        }

        /// <summary>Transparent below 0.7; above it a smooth knee that never reaches 0.95.</summary>
        private static float Limit(float x)
        {
            const float knee = 0.7f, room = 0.25f;
            var a = Math.Abs(x);
            if (a <= knee)
            {
                return x;
            }

            var over = (a - knee) / room;
            var y = knee + (room * over / (1 + over));
            return Math.Sign(x) * y;
        }
    }

    /// <summary>A small Schroeder reverb: four combs and two all-passes per side, the right side's delays a little longer.</summary>
    private sealed class Reverb
    {
        private readonly Comb[] left;
        private readonly Comb[] right;
        private readonly AllPass[] leftPasses;
        private readonly AllPass[] rightPasses;

        public Reverb()
        {
            int[] combs = [1116, 1188, 1277, 1356];
            int[] passes = [556, 441];
            var scale = SampleRate / 44100.0;
            left = combs.Select(c => new Comb((int)(c * scale), 0.80f, 0.3f)).ToArray();
            right = combs.Select(c => new Comb((int)((c + 23) * scale), 0.80f, 0.3f)).ToArray();
            leftPasses = passes.Select(p => new AllPass((int)(p * scale))).ToArray();
            rightPasses = passes.Select(p => new AllPass((int)((p + 23) * scale))).ToArray();
        }

        public (float Left, float Right) Process(float input)
        {
            var x = input * 0.25f;
            float l = 0f, r = 0f;
            for (var i = 0; i < left.Length; i++)
            {
                l += left[i].Process(x);
                r += right[i].Process(x);
            }

            foreach (var p in leftPasses)
            {
                l = p.Process(l);
            }

            foreach (var p in rightPasses)
            {
                r = p.Process(r);
            }

            return (l, r);
        }

        private sealed class Comb(int length, float feedback, float damp)
        {
            private readonly float[] buffer = new float[Math.Max(1, length)];
            private int index;
            private float store;

            public float Process(float input)
            {
                var output = buffer[index];
                store = (output * (1 - damp)) + (store * damp);
                buffer[index] = input + (store * feedback);
                index = (index + 1) % buffer.Length;
                return output;
            }
        }

        private sealed class AllPass(int length)
        {
            private readonly float[] buffer = new float[Math.Max(1, length)];
            private int index;

            public float Process(float input)
            {
                var delayed = buffer[index];
                var output = delayed - input;
                buffer[index] = input + (delayed * 0.5f);
                index = (index + 1) % buffer.Length;
                return output;
            }
        }
    }

    /// <summary>A small seeded generator (xorshift), the same sequence on every platform.</summary>
    private struct Prng(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed * 2654435761u;

        public int Next(int count)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (int)(state % (uint)count);
        }

        public float NextFloat() => Next(1 << 20) / (float)(1 << 20);
    }
}
