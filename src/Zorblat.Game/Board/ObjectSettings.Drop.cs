/*
 * Decides what happens when a dragged object is released over the board's panels. DropTest passes
 * each panel under the release point to Offer, which either refuses or hands over to Drop; if none
 * accepts, the object goes back to CurrentPos. Drop settles position, then the previous occupant
 * through SwapWith or SendHome, then piles, and writes the new occupancy entry near the end. These
 * steps find the object's former panel by its id in IdManager, so their order matters.
 */
using System.Numerics;
using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Board;

public sealed partial class ObjectSettings
{
    private void DropTest(DragDropManager ddm)
    {
        PDown = false;
        CheckStatus = false;
        // Every panel under the release point gets its offer, even after an earlier drop moved the object.
        var releasedAt = Transform.Position;
        // When plain empty panels 0 and 1 overlap, the object ends registered on 1 only: the
        // second Drop clears entry 0 before writing entry 1.
        for (int i = 0; i < ddm.AllPanels.Count; i++)
        {
            var panel = ddm.AllPanels[i];
            if (!DragDropManager.Contains(panel, releasedAt)) continue;
            // With FilterPanels on, an empty AllowedPanels refuses every panel.
            if (!FilterPanels) Offer(ddm, i);
            else foreach (var allowed in AllowedPanels) if (allowed == panel.Id) Offer(ddm, i);
        }
        if (!CheckStatus)
        {
            if (ReturnSmoothly) StartGlide(Transform, CurrentPos, ReturnSpeed, UserState);
            else
            {
                Transform.Position = CurrentPos;
                ddm.SavePosition(Id, CurrentPos.X, CurrentPos.Y);
            }
            Transform.LocalScale = FirstScale;
            OnDragDropFailed.Invoke();
        }
        // Runs after acceptance and refusal alike, taking the object off the layer used while it
        // is picked up.
        if (ddm.FirstCanvas != null) Transform.SetParent(ddm.FirstCanvas.Transform, true);
    }

    private void Offer(DragDropManager ddm, int i)
    {
        // A panel without an occupancy entry refuses, since there is nowhere to record the object.
        if (i >= ddm.ScanCount) return;
        string entry = ddm.IdManager[i];
        // The object's own id passes, so it can be put back on a NotAllowed panel it already
        // occupies.
        if (entry != "" && entry != Id && ddm.AllPanels[i].ObjectReplacement == ObjectReplace.NotAllowed) return;
        CheckStatus = true;
        Drop(ddm, i);
    }

    private void Drop(DragDropManager ddm, int i)
    {
        var panel = ddm.AllPanels[i];
        if (ReturnObject) Transform.Position = CurrentPos;
        else Dropped = true;
        Transform.LocalScale = FirstScale;
        if (!StayDroppedPos && !ReturnObject && panel.ObjectPosition != ObjectPosStates.DroppedPosition)
            PlaceAt(Transform, panel.Transform.Position);
        var at = Transform.Position;
        ddm.SavePosition(Id, at.X, at.Y);

        bool swapped = false;
        string occupant = ddm.IdManager[i];
        // On a pile the occupant stays put and is covered instead.
        if (occupant != "" && occupant != Id && panel.ObjectReplacement == ObjectReplace.Allowed)
        {
            if (SwitchObjects || DefaultPanel || ddm.ObjectsWithId(occupant).Any(o => o.DefaultPanel))
                swapped = SwapWith(ddm, occupant);
            // Also the fallback when a swap was wanted but this object came from no panel, leaving
            // no place to trade.
            if (!swapped) SendHome(ddm, occupant);
        }

        for (int k = 0; k < ddm.ScanCount; k++)
        {
            if (ddm.IdManager[k] != Id || !ddm.AllPanels[k].IsPile) continue;
            // After a swap, SwapWith has already taken the object out of its former pile.
            if (!swapped) ddm.AllPanels[k].RemoveMultiObject(Id);
            ClearRegistrations(ddm);
        }
        if (panel.IsPile)
        {
            ClearRegistrations(ddm);
            panel.SetMultiObject(Id);
        }
        if (Dropped && ScaleOnDropped) Transform.LocalScale = DropScale;
        if ((!SwitchObjects && !DefaultPanel) || ddm.IdManager[i] == "") ClearRegistrations(ddm);
        ddm.SetPanelObject(i, Id);
        if (panel.ObjectPosition == ObjectPosStates.PanelPosition) PlaceAt(Transform, panel.Transform.Position);
        panel.SetupPanelEvents();
        // Raised after the occupancy is written, so listeners read the new state, but before
        // DropTest changes the parent.
        OnDroppedSuccessfully.Invoke();
    }

    /// <summary>The occupant takes this object's former place; false when this object lay on no panel.</summary>
    private bool SwapWith(DragDropManager ddm, string occupant)
    {
        // Must run before Drop writes the target entry, or the target would pass for the former
        // panel. With A on panel 0 and B on panel 2, dropping A on 2 turns [A, "", B] into [B, "",
        // B] here; Drop then writes A to entry 2.
        bool cameFromPanel = false;
        for (int j = 0; j < ddm.ScanCount; j++)
        {
            if (ddm.IdManager[j] != Id) continue;
            cameFromPanel = true;
            var former = ddm.AllPanels[j];
            foreach (var other in ddm.ObjectsWithId(occupant))
            {
                if (former.IsPile)
                {
                    former.RemoveMultiObject(Id);
                    former.SetMultiObject(occupant);
                }
                ddm.SetPanelObject(j, occupant);
                other.Transform.SetAsLastSibling();
                if (MoveSmoothly) StartGlide(other.Transform, CurrentPos, MovementSpeed, UserState);
                else
                {
                    PlaceAt(other.Transform, CurrentPos);
                    ddm.SavePosition(occupant, CurrentPos.X, CurrentPos.Y);
                }
            }
        }
        return cameFromPanel;
    }

    private void SendHome(DragDropManager ddm, string occupant)
    {
        foreach (var other in ddm.ObjectsWithId(occupant))
        {
            // The occupant's entry is left alone here because Drop overwrites it with the
            // newcomer's id.
            if (!other.Dropped) continue;
            other.Dropped = false;
            other.Transform.LocalScale = other.FirstScale;
            if (ReplaceSmoothly) StartGlide(other.Transform, other.FirstPos, ReplacementSpeed, UserState);
            else
            {
                other.Transform.Position = other.FirstPos;
                ddm.SavePosition(occupant, other.FirstPos.X, other.FirstPos.Y);
            }
        }
    }

    /// <summary>Every panel still naming this object shows its pile's new top, or nothing.</summary>
    private void ClearRegistrations(DragDropManager ddm)
    {
        // The object must leave its pile's list first, or it could be named again as the top. With
        // [a, b] left in the list, the entry becomes b.
        for (int k = 0; k < ddm.ScanCount; k++)
        {
            if (ddm.IdManager[k] != Id) continue;
            var p = ddm.AllPanels[k];
            ddm.SetPanelObject(k, p.IsPile && p.PanelIdManager.Count > 0 ? p.PanelIdManager[^1] : "");
        }
    }

    /// <summary>Moves x and y only; the object keeps its depth.</summary>
    private static void PlaceAt(RectTransform t, Vector3 target) =>
        t.Position = new Vector3(target.X, target.Y, t.Position.Z);
}
