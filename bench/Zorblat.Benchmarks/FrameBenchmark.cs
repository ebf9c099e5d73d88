/*
 * Measures the cost of one engine frame without a display. Setup builds the scene once and keeps
 * its HeadlessHost in a field; every Frame call then moves the pointer and steps that same host,
 * so state carries over from one frame to the next until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Benchmarks;

/// <summary>One headless frame of a busy screen: 300 objects, 40 texts, layout groups, the pointer moving.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private sealed class Spinner : Component
    {
        /// <summary>
        /// The angle follows device time at 30 degrees a second and wraps at 360, so second 13
        /// gives 30, and the spinners keep the scene changing between frames.
        /// </summary>
        protected override void Update() => Transform.LocalEulerAngles = new Vector3(0, 0, (float)(Device.Time.Time * 30 % 360));
    }

    private HeadlessHost host = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        using var _ = host.Enter();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        int objects = 1, texts = 0;
        for (int g = 0; g < 10; g++)
        {
            var group = new SceneObject($"group{g}", canvas);
            group.Transform.AnchoredPosition = new Vector2(-500 + g * 110, 0);
            group.Transform.SizeDelta = new Vector2(100, 700);
            group.AddComponent<Image>().CornerRadius = 8;
            group.AddComponent<VerticalLayoutGroup>().Spacing = 4;
            objects++;
            for (int i = 0; i < 29; i++)
            {
                var item = new SceneObject($"item{g}.{i}", group);
                item.Transform.SizeDelta = new Vector2(100, 20);
                // Items 0, 7, 14, 21 and 28 of a group carry text, so the first eight groups use
                // up the 40 and the last two get images in those places.
                if (texts < 40 && i % 7 == 0)
                {
                    var t = item.AddComponent<Text>();
                    t.Content = $"<b>Card</b> {g}.{i} <color=#FDCB6E>pear</color>";
                    t.FontSize = 14;
                    texts++;
                }
                else item.AddComponent<Image>();
                if (i % 5 == 0) item.AddComponent<Spinner>();
                if (i % 3 == 0) item.AddComponent<Button>();
                objects++;
            }
        }
        host.Step();
        // The count is 1 canvas + 10 groups + 290 items = 301.
        if (objects < 300 || texts != 40) throw new InvalidOperationException($"scene has {objects} objects and {texts} texts");
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        host.Input.MovePointer(new Vector2(100 + frame % 800, 200 + frame % 300));
        host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
