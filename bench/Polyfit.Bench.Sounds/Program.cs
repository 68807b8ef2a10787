using System.Globalization;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;

// The levels of every sound effect as it plays (its clip times its volume in the sound list) beside the levels of
// the music tracks as they play (times the music player's volume, given as the first argument, 0.7 by default as
// the game's): peak, RMS and the RMS of the loudest 100 ms, in dBFS. An effect sits over the music when its loudest
// 100 ms stand a few dB above the music's body RMS and its peak stays clear of full scale.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var musicVolume = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 0.7f;

Console.WriteLine("sound              volume  length   peak dBFS  RMS dBFS  loudest 100 ms RMS dBFS");
foreach (var info in SoundSynth.CreateSoundInfos())
{
    var clip = info.audioClip!;
    var l = SoundLevels.Of(info);
    Console.WriteLine($"{info.id,-18} {info.clipVolume,6:0.00}  {clip.Length,5:0.00} s  {l.PeakDb,9:0.0}  {l.RmsDb,8:0.0}  {l.LoudestDb,8:0.0}");
}

Console.WriteLine();
Console.WriteLine($"music (volume {musicVolume:0.00})   length   peak dBFS  body RMS dBFS  loudest 100 ms RMS dBFS");
foreach (var track in MusicSynth.Tracks)
{
    var clip = MusicSynth.Render(track);
    // The body: after the fade-in, before the outro's fade.
    var l = SoundLevels.Measure(clip.Samples, clip.Channels, clip.SampleRate, musicVolume, 5 * clip.SampleRate, clip.Frames - (8 * clip.SampleRate));
    Console.WriteLine($"{track.Name,-20} {clip.Length,6:0.0} s  {l.PeakDb,9:0.0}  {l.RmsDb,13:0.0}  {l.LoudestDb,8:0.0}");
}
