using Zorblat.Engine.Audio;

namespace Zorblat.Engine.Desktop.Gallery;

/// <summary>Sounds made in code for the gallery's buttons.</summary>
internal static class GallerySounds
{
    /// <summary>A short two-note chime with a soft attack and decay.</summary>
    public static AudioClip Chime()
    {
        const int rate = 44100;
        var samples = new float[rate * 35 / 100];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float f = t < 0.12f ? 660f : 880f;
            float envelope = MathF.Min(1, t * 200) * MathF.Exp(-t * 9);
            samples[i] = 0.35f * envelope * MathF.Sin(MathF.Tau * f * t);
        }
        return new AudioClip("chime", samples, rate);
    }
}
