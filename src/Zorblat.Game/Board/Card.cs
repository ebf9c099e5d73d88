using System.Numerics;
using Zorblat.Engine.Core;

namespace Zorblat.Game.Board;

/// <summary>
/// The team game's card: a card view that is also a draggable object, recounts the piles it
/// leaves and lands on, and turns to its back once dropped.
/// </summary>
public sealed class Card : CardView
{
    private static readonly DeviceSlot<Func<bool>> ownsMatch = new();

    /// <summary>
    /// Whether this device owns the team game's controller object; the team game sets it. Unset
    /// (no team game, as on a demo board) counts as owning, so the cards stay draggable.
    /// </summary>
    public static Func<bool>? OwnsMatchObject { get => ownsMatch.Value; set => ownsMatch.Value = value; }

    /// <summary>The board registry.</summary>
    public DragDropManager? ddmanager;

    protected override void Start()
    {
        ddmanager = DragDropManager.Find(Device);
        if (Owner.GetComponent<ObjectEvents>() is { } events) events.Enabled = OwnsMatchObject?.Invoke() ?? true;
    }

    /// <summary>Turns the card by <paramref name="direction"/> × <paramref name="toAngle"/> degrees about y over <paramref name="duration"/> seconds, unless a flip runs.</summary>
    public void FlipTheCard(float duration, int direction, float toAngle)
    {
        if (isFlipping) return;
        flipStep = StartStep(Rotation(Transform, new Vector3(0, direction * toAngle, 0), duration));
    }

    /// <summary>Handler of the card's pick-up: the pile it leaves counts one card less.</summary>
    public void OnBeginDragging()
    {
        if (nowBelongsTo != "")
        {
            PileCounter(nowBelongsTo)?.OnObjectPicked();
            Device.Log.Info("BELNGS TO: " + nowBelongsTo);
        }
        Device.Log.Info("Picked up " + Owner.Name);
    }

    /// <summary>Handler of a successful drop: records the pile, lets it recount, hides the clue and shows the back.</summary>
    public void DroppedOff()
    {
        var ddm = ddmanager ??= DragDropManager.Find(Device);
        string id = Owner.GetComponent<ObjectSettings>()?.Id ?? "";
        nowBelongsTo = ddm?.GetObjectPanel(id) ?? "";
        if (nowBelongsTo != "") PileCounter(nowBelongsTo)?.CalculatePoints();
        RecountPiles();
        frontClue?.SetActive(false);
        if (back is { ActiveSelf: false }) FlipTheCard(1, -1, 180);
    }

    /// <summary>Every pile shows what it holds: the one a card left, or the one a lifted card went back to.</summary>
    public void RecountPiles()
    {
        var ddm = ddmanager ??= DragDropManager.Find(Device);
        if (ddm == null) return;
        foreach (var panel in ddm.AllPanels) panel.Owner.GetComponent<IPileCounter>()?.RefreshCount();
    }

    /// <summary>The counter of the first panel with the id, or null.</summary>
    private IPileCounter? PileCounter(string panelId)
    {
        var ddm = ddmanager ??= DragDropManager.Find(Device);
        var panel = ddm?.AllPanels.Find(p => p.Id == panelId);
        return panel?.Owner.GetComponent<IPileCounter>();
    }
}
