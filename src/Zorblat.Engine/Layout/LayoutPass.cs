/*
 * Walks the active scene tree depth-first from the roots, running an object's own canvas, group
 * and scroll components before visiting its children, so a nested group measures the size its
 * parent has just given it.
 */
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Layout;

/// <summary>Fits root canvases to the window and applies layout groups, parents before children.</summary>
public static class LayoutPass
{
    public static void Run(Device device)
    {
        var roots = device.Scenes.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private static void Visit(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        // Components run in list order, so a group listed before a scroll view resizes first.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c.IsRoot: c.FitToScreen(); break;
                case LayoutGroup g when g.Enabled: g.Apply(); break;
                case ScrollView s when s.Enabled: s.Clamp(); break;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].Owner);
    }
}
