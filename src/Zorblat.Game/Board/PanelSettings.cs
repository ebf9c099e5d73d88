using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Board;

/// <summary>A drop panel of the board: a slot, or a pile in <see cref="ObjectReplace.MultiObjectMode"/>.</summary>
public sealed class PanelSettings : Component
{
    /// <summary>The board registry, looked up by the pile operations each time they run.</summary>
    public DragDropManager? DDM;

    /// <summary>The panel's id; team piles begin with "team".</summary>
    public string Id = "";

    /// <summary>Where an object dropped here comes to rest.</summary>
    public ObjectPosStates ObjectPosition;

    /// <summary>Whether an object lying here may be picked up again.</summary>
    public ObjectLockStates LockObject;

    /// <summary>What a drop onto an occupied panel does.</summary>
    public ObjectReplace ObjectReplacement;

    /// <summary>Raised after an object has been dropped on this panel.</summary>
    public readonly UiEvent OnObjectDropped = new();

    /// <summary>For a pile: the ids stacked on it, bottom first.</summary>
    public List<string> PanelIdManager = [];

    /// <summary>Puts the object on top of the pile (and stores the pile while saving is on).</summary>
    public void SetMultiObject(string ObjectId)
    {
        PanelIdManager.Add(ObjectId);
        DDM = DragDropManager.Find(Device);
        if (DDM is { SaveStates: true }) SaveObjectsList();
    }

    /// <summary>Takes the first occurrence of the id off the pile; the stored pile is kept equal to the list. An absent id changes nothing.</summary>
    public void RemoveMultiObject(string ObjectId)
    {
        DDM = DragDropManager.Find(Device);
        if (!PanelIdManager.Contains(ObjectId)) return;
        bool save = DDM is { SaveStates: true };
        if (save) Device.Store.DeleteKey(SaveKeys.PileEntry(Id, PanelIdManager.Count - 1));
        PanelIdManager.Remove(ObjectId);
        if (save) SaveObjectsList();
    }

    /// <summary>Stores every pile entry under the panel id, "&&" and its index.</summary>
    public void SaveObjectsList()
    {
        for (int n = 0; n < PanelIdManager.Count; n++)
            Device.Store.SetString(SaveKeys.PileEntry(Id, n), PanelIdManager[n]);
    }

    /// <summary>Appends the stored pile entries and layers their objects in pile order, the top last.</summary>
    public void LoadObjectsList()
    {
        DDM = DragDropManager.Find(Device);
        if (DDM == null) return;
        var store = Device.Store;
        for (int n = 0; n < DDM.AllObjects.Count; n++)
        {
            var key = SaveKeys.PileEntry(Id, n);
            if (store.HasKey(key)) PanelIdManager.Add(store.GetString(key));
        }
        foreach (var entry in PanelIdManager)
        {
            foreach (var o in DDM.ObjectsWithId(entry))
            {
                o.Transform.SetAsLastSibling();
                for (int k = 0; k < DDM.AllPanels.Count; k++)
                    if (DDM.AllPanels[k].Id == Id) DDM.SetPanelObject(k, o.Id);
            }
        }
    }

    /// <summary>Raises <see cref="OnObjectDropped"/>.</summary>
    public void SetupPanelEvents() => OnObjectDropped.Invoke();

    internal bool IsPile => ObjectReplacement == ObjectReplace.MultiObjectMode;
}
