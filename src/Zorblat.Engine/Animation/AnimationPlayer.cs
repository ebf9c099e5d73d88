using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Animation;

/// <summary>A keyframe: a time in seconds and a value.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>A named animation moving the anchored position and/or the canvas-group alpha over time.</summary>
public sealed class AnimationClip(string name)
{
    public string Name { get; } = name;
    public List<Keyframe<Vector2>> Position { get; } = [];
    public List<Keyframe<float>> Alpha { get; } = [];

    /// <summary>Ease in and out between keys rather than linear.</summary>
    public bool Smooth { get; set; } = true;

    public float Length => Math.Max(Position.Count > 0 ? Position[^1].Time : 0, Alpha.Count > 0 ? Alpha[^1].Time : 0);

    public AnimationClip Move(float time, Vector2 anchoredPosition) { Position.Add(new(time, anchoredPosition)); return this; }
    public AnimationClip Fade(float time, float alpha) { Alpha.Add(new(time, alpha)); return this; }
}

/// <summary>Plays named clips on its object; the last frame's values stay when a clip ends.</summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private float time;

    public void Add(AnimationClip clip) => clips[clip.Name] = clip;

    public bool Has(string name) => clips.ContainsKey(name);

    public string? CurrentClip => current?.Name;

    public bool IsPlaying => current != null && time < current.Length;

    /// <summary>Starts a clip from its beginning; an unknown name is logged and changes nothing.</summary>
    public void Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            Device.Log.Warning($"Animation '{name}' is not on '{Owner.Name}'.");
            return;
        }
        current = clip;
        time = 0;
        Sample();
    }

    protected internal override void Update()
    {
        if (current == null || time >= current.Length) return;
        time = Math.Min(current.Length, time + Device.Time.DeltaTime);
        Sample();
    }

    private void Sample()
    {
        if (current == null) return;
        if (current.Position.Count > 0) Transform.AnchoredPosition = Evaluate(current.Position, time, Vector2.Lerp, current.Smooth);
        if (current.Alpha.Count > 0)
        {
            var group = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
            group.Alpha = Evaluate(current.Alpha, time, (a, b, t) => a + (b - a) * t, current.Smooth);
        }
    }

    private static T Evaluate<T>(List<Keyframe<T>> keys, float t, Func<T, T, float, T> lerp, bool smooth)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float u = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1;
                if (smooth) u = u * u * (3 - 2 * u);
                return lerp(a.Value, b.Value, u);
            }
        }
        return keys[^1].Value;
    }
}
