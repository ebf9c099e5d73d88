using System.Numerics;
using Zorblat.Engine.Core;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Board;

/// <summary>
/// The board registry on the scene object "DDM": the panels in scan order, the draggable objects,
/// and the occupancy list that says which object lies on which panel. Optionally keeps positions
/// and piles in the key-value store.
/// </summary>
public sealed class DragDropManager : Component
{
    /// <summary>The scene object name by which every board component finds the registry.</summary>
    public const string ObjectName = "DDM";

    /// <summary>Which pointer drives the board.</summary>
    public Platforms TargetPlatform;

    /// <summary>Every drop panel; the order of all scans and drop tests, parallel to <see cref="IdManager"/>.</summary>
    public List<PanelSettings> AllPanels = [];

    /// <summary>Every draggable object; the team game appends its cards at run time.</summary>
    public List<ObjectSettings> AllObjects = [];

    /// <summary>The layer on which objects rest.</summary>
    public Canvas? FirstCanvas;

    /// <summary>The layer an object is drawn in while it is picked up (above everything).</summary>
    public Canvas? SecondCanvas;

    /// <summary>Keeps positions and pile contents in the key-value store across runs.</summary>
    public bool SaveStates;

    /// <summary>How a dragged object sits under the pointer.</summary>
    public DragModes DraggingModes;

    /// <summary>The occupancy list: entry i is the id of the object on panel i, or the empty string.</summary>
    public List<string> IdManager = [];

    /// <summary>The registry of the calling device's board, or null when the scene has none.</summary>
    public static DragDropManager? Find(Device device) =>
        device.Scenes.Find(ObjectName)?.GetComponent<DragDropManager>();

    protected override void Start()
    {
        // Scene builders run before the first layout pass; positions are only right after one.
        LayoutPass.Run(Device);
        foreach (var _ in AllPanels) IdManager.Add("");
        RegisterScenePositions();
        if (SaveStates) RestoreSavedPositions();
    }

    private void RegisterScenePositions()
    {
        var store = Device.Store;
        foreach (var o in AllObjects)
        {
            o.FirstPos = o.Transform.Position;
            o.FirstScale = o.Transform.LocalScale;
            bool savedElsewhere = SaveStates && store.HasKey(SaveKeys.PositionX(o.Id));
            for (int j = 0; j < AllPanels.Count; j++)
            {
                if (!Contains(AllPanels[j], o.Transform.Position)) continue;
                o.DefaultPanel = true;
                // A saved position decides where the object lies, so only it may mark it dropped.
                if (savedElsewhere) continue;
                o.Dropped = true;
                SetPanelObject(j, o.Id);
            }
        }
    }

    private void RestoreSavedPositions()
    {
        var store = Device.Store;
        foreach (var o in AllObjects)
        {
            if (o.Id == "")
            {
                Device.Log.Error("Set the Id of <" + o.Owner.Name + "> Object to use save system for it!");
                continue;
            }
            if (!store.HasKey(SaveKeys.PositionX(o.Id))) continue;
            var p = o.Transform.Position;
            o.Transform.Position = new Vector3(store.GetFloat(SaveKeys.PositionX(o.Id)), store.GetFloat(SaveKeys.PositionY(o.Id)), p.Z);
            for (int j = 0; j < AllPanels.Count; j++)
            {
                if (!Contains(AllPanels[j], o.Transform.Position)) continue;
                SetPanelObject(j, o.Id);
                o.Dropped = true;
            }
            if (o.ScaleOnDropped && o.Dropped) o.Transform.LocalScale = o.DropScale;
        }
        foreach (var panel in AllPanels)
            if (panel.ObjectReplacement == ObjectReplace.MultiObjectMode) panel.LoadObjectsList();
    }

    /// <summary>True when the panel's drawn rectangle holds the point's x and y.</summary>
    internal static bool Contains(PanelSettings panel, Vector3 point) =>
        panel.Transform.ContainsScreenPoint(new Vector2(point.X, point.Y));

    /// <summary>Sets occupancy entry <paramref name="PanelIndex"/>; nothing else changes.</summary>
    public void SetPanelObject(int PanelIndex, string ObjectId)
    {
        if (PanelIndex < 0 || PanelIndex >= IdManager.Count)
        {
            Device.Log.Error($"The board has no panel at index {PanelIndex}.");
            return;
        }
        IdManager[PanelIndex] = ObjectId;
    }

    /// <summary>The object on the panel with that id (a pile's top), or the empty string. The last panel with the id wins.</summary>
    public string GetPanelObject(string PanelId)
    {
        string result = "";
        for (int i = 0; i < ScanCount; i++)
            if (AllPanels[i].Id == PanelId) result = IdManager[i];
        return result;
    }

    /// <summary>The id of the panel the object lies on (anywhere in a pile), or the empty string. The last match wins.</summary>
    public string GetObjectPanel(string ObjectId)
    {
        string result = "";
        // Empty occupancy entries would otherwise match an object without an id.
        if (ObjectId == "") return result;
        for (int i = 0; i < AllPanels.Count; i++)
        {
            var p = AllPanels[i];
            bool holds = p.ObjectReplacement == ObjectReplace.MultiObjectMode
                ? p.PanelIdManager.Contains(ObjectId)
                : i < IdManager.Count && IdManager[i] == ObjectId;
            if (holds) result = p.Id;
        }
        return result;
    }

    /// <summary>The live pile list of the panel with that id (callers only read it); a new empty list for an unknown id.</summary>
    public List<string> GetPanelObjects(string PanelId)
    {
        List<string>? result = null;
        foreach (var p in AllPanels)
            if (p.Id == PanelId) result = p.PanelIdManager;
        return result ?? [];
    }

    /// <summary>Panels that have an occupancy entry (panels added after start have none).</summary>
    internal int ScanCount => Math.Min(AllPanels.Count, IdManager.Count);

    internal void SavePosition(string objectId, float x, float y)
    {
        if (!SaveStates) return;
        Device.Store.SetFloat(SaveKeys.PositionX(objectId), x);
        Device.Store.SetFloat(SaveKeys.PositionY(objectId), y);
    }

    internal IEnumerable<ObjectSettings> ObjectsWithId(string id)
    {
        foreach (var o in AllObjects.ToArray())
            if (o.Id == id) yield return o;
    }
}
