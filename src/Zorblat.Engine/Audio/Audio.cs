using Zorblat.Engine.Scenes;

namespace Zorblat.Engine.Audio;

/// <summary>A sound held as mono samples from −1 to 1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float LengthSeconds => Samples.Length / (float)SampleRate;
}

/// <summary>The device's sound output.</summary>
public interface IAudio
{
    /// <summary>Plays a clip once; <paramref name="pitch"/> 1 is the clip's own speed. Never throws.</summary>
    void Play(AudioClip clip, float pitch, float volume);
}

/// <summary>Plays nothing and remembers what it was asked to play (headless runs, no sound device).</summary>
public sealed class SilentAudio : IAudio
{
    private readonly List<(string Clip, float Pitch, float Volume)> played = [];

    public IReadOnlyList<(string Clip, float Pitch, float Volume)> Played => played;

    public void Play(AudioClip clip, float pitch, float volume) => played.Add((clip.Name, pitch, volume));
}

/// <summary>A sound source on an object: a clip, a pitch and a volume.</summary>
public sealed class SoundSource : Component
{
    private double playingUntil;

    public AudioClip? Clip { get; set; }
    public float Pitch { get; set; } = 1f;
    public float Volume { get; set; } = 1f;

    /// <summary>True while the last clip started here would still be sounding.</summary>
    public bool IsPlaying => Device.Time.Time < playingUntil;

    public void Play()
    {
        if (Clip == null) return;
        Device.Audio.Play(Clip, Pitch, Volume);
        playingUntil = Device.Time.Time + Clip.LengthSeconds / Math.Max(0.01f, Pitch);
    }

    /// <summary>Plays another clip through this source without changing <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Device.Audio.Play(clip, Pitch, Volume * volumeScale);
}
