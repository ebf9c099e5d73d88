using Zorblat.Engine.Input;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;

namespace Zorblat.Game.TeamGame;

/// <summary>A team's column in the team editor: a name tag dropped on it joins its list.</summary>
public sealed class ItemSlot : Component, IDropHandler
{
    public VerticalLayoutGroup? verticalLayoutGroup;

    protected override void Awake() => verticalLayoutGroup = Owner.GetComponent<VerticalLayoutGroup>();

    public void OnDrop(PointerEvent e)
    {
        if (e.Dragged?.GetComponent<DragDrop>() is not { } tag) return;
        if (verticalLayoutGroup != null)
        {
            verticalLayoutGroup.Enabled = false;
            verticalLayoutGroup.Enabled = true;
        }
        tag.Transform.SetParent(Transform, true);
    }
}
