/*
 * Computes the puzzle's sounds as sample arrays at 44,100 samples a second. The public methods
 * build a new clip on each call: Tone makes one note with its envelope, Sequence strings notes
 * together and Concat joins parts end to end. No state is kept between calls.
 */
using Zorblat.Engine.Audio;

namespace Zorblat.Game.Scenes;

/// <summary>The puzzle's sounds, synthesised at start-up: short tones with soft attacks and decays.</summary>
public static class SoloSounds
{
    private const int RATE = 44100;

    public static AudioClip Letter() => new("letter", Tone(660, 660, 0.09f, 30f));

    public static AudioClip Completion() => new("completion", Sequence(0.085f, 523.25f, 659.25f, 783.99f, 1046.5f));

    public static AudioClip Incorrect() => new("incorrect", Concat(Tone(233, 220, 0.16f, 6f, square: true), Tone(196, 185, 0.22f, 6f, square: true)));

    public static AudioClip Tick() => new("tick", Tone(1500, 1400, 0.05f, 80f));

    public static AudioClip GameOver() => new("gameover", Sequence(0.22f, 392f, 329.63f, 261.63f));

    public static AudioClip PowerUsed() => new("powerused", Tone(420, 940, 0.18f, 10f));

    public static AudioClip Refilled() => new("refilled", Concat(Tone(1318.5f, 1318.5f, 0.12f, 12f), Tone(1975.5f, 1975.5f, 0.35f, 8f)));

    /// <summary>
    /// The last note is held three times as long: four notes of 0.085 s give 3 × 0.085 + 0.255 =
    /// 0.51 s.
    /// </summary>
    private static float[] Sequence(float noteSeconds, params float[] notes) =>
        Concat(notes.Select((f, i) => Tone(f, f, i == notes.Length - 1 ? noteSeconds * 3 : noteSeconds, 9f)).ToArray());

    private static float[] Tone(float fromHz, float toHz, float seconds, float decay, bool square = false)
    {
        int n = (int)(seconds * RATE);
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float hz = fromHz + (toHz - fromHz) * (i / (float)n);
            // Adding up the phase sample by sample keeps the wave continuous while the pitch
            // glides from one frequency to the other.
            phase += 2 * Math.PI * hz / RATE;
            float wave = square ? MathF.Sign(MathF.Sin((float)phase)) * 0.5f : MathF.Sin((float)phase) + 0.3f * MathF.Sin(2 * (float)phase);
            float attack = Math.Min(1f, t / 0.004f);
            // Fades out over the last 441 samples (10 ms), so the note ends near zero and the next
            // one joins without a click.
            float release = Math.Min(1f, (n - i) / (0.01f * RATE));
            samples[i] = 0.45f * wave * attack * release * MathF.Exp(-decay * t);
        }
        return samples;
    }

    private static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();
}
