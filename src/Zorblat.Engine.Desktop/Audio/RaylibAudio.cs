using Raylib_cs;
using Zorblat.Engine.Desktop.Platform;
using Zorblat.Engine.Audio;
using Zorblat.Engine.Diagnostics;

namespace Zorblat.Engine.Desktop.Audio;

/// <summary>
/// Plays clips through Raylib's audio device. Each clip becomes a few voices (one sound and its
/// aliases) so quick repeats overlap rather than cut each other off. Without a sound device every
/// play is silent and the log says so once.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Sound[]> voices = new(ReferenceEqualityComparer.Instance);
    private readonly Log log;
    private bool failureLogged;

    public RaylibAudio(Log log)
    {
        this.log = log;
        try
        {
            // The audio stack's complaints about a missing device go to the log as one line, below.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            QuietStderr.During(Raylib.InitAudioDevice);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsAvailable = false;
        }
        if (!IsAvailable) LogOnce("No audio device is available; sounds will be silent.");
    }

    /// <summary>False when no sound device could be opened (plays are then silent).</summary>
    public bool IsAvailable { get; }

    public void Play(AudioClip clip, float pitch, float volume)
    {
        if (!IsAvailable || clip.Samples.Length == 0) return;
        try
        {
            if (!voices.TryGetValue(clip, out var set)) voices[clip] = set = Load(clip);
            var voice = set[0];
            foreach (var v in set)
            {
                if (!Raylib.IsSoundPlaying(v)) { voice = v; break; }
            }
            Raylib.SetSoundPitch(voice, Math.Clamp(pitch, 0.05f, 8f));
            Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(voice);
        }
        catch (Exception e)
        {
            LogOnce($"Playing sound '{clip.Name}' failed: {e.Message}");
        }
    }

    private static Sound[] Load(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var set = new Sound[VoicesPerClip];
        set[0] = sound;
        for (int i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(sound);
        return set;
    }

    private void LogOnce(string message)
    {
        if (failureLogged) return;
        failureLogged = true;
        log.Warning(message);
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (var set in voices.Values)
        {
            for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
