using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Board;

/// <summary>Moves board objects by program: they glide to a panel and are dropped there by the usual rules.</summary>
public sealed class AIManager : Component
{
    /// <summary>Glide speed of programmatic moves (1 takes about a second).</summary>
    public float MovementSpeed = 1;

    /// <summary>Sends every registered object with <paramref name="ObjectId"/> gliding to the panel <paramref name="PanelId"/>.</summary>
    public void AIDragDrop(string ObjectId, string PanelId)
    {
        var ddm = Owner.GetComponent<DragDropManager>() ?? DragDropManager.Find(Device);
        if (ddm == null)
        {
            Device.Log.Error($"No board registry to move '{ObjectId}' to '{PanelId}'.");
            return;
        }
        foreach (var o in ddm.ObjectsWithId(ObjectId)) o.PointerDown(ObjectSettings.AIState, PanelId);
    }

    /// <summary>As <see cref="AIDragDrop"/>, but every object lands on the panel at once, in this frame.</summary>
    public void AIDropAt(string ObjectId, string PanelId)
    {
        var ddm = Owner.GetComponent<DragDropManager>() ?? DragDropManager.Find(Device);
        var panel = ddm?.AllPanels.Find(p => p.Id == PanelId);
        if (ddm == null || panel == null)
        {
            Device.Log.Error($"No board panel '{PanelId}' to put '{ObjectId}' on.");
            return;
        }
        foreach (var o in ddm.ObjectsWithId(ObjectId)) o.DropAt(panel);
    }
}
