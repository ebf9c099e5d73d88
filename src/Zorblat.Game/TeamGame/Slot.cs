using System.Globalization;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;

namespace Zorblat.Game.TeamGame;

/// <summary>A team pile's points: the cards it holds. Decides whether a card that lands on it is a new win, a correction or a move already known.</summary>
public sealed class Slot : Component, IPileCounter
{
    public SceneObject? ddmanagerGO;
    public Text? cardCount;
    public int amountOfCards;
    public string panelsID = "";
    public DragDropManager? ddmanager;

    protected override void Start()
    {
        ddmanagerGO = Device.Scenes.Find(DragDropManager.ObjectName);
        ddmanager = ddmanagerGO?.GetComponent<DragDropManager>();
        panelsID = Owner.GetComponent<PanelSettings>()?.Id ?? panelsID;
        ShowCount(amountOfCards);
    }

    /// <summary>The referee lifted this pile's top card: one point less while it is in hand.</summary>
    public void OnObjectPicked() => ShowCount(amountOfCards - 1);

    /// <summary>A card landed here: recount; a card from the main pile is a win (tell everyone, deal the next), one from the other pile a correction.</summary>
    public void CalculatePoints()
    {
        var ddm = Registry();
        if (ddm == null) return;
        ShowCount(ddm.GetPanelObjects(panelsID).Count);
        var controller = GameController.GC;
        string cardID = ddm.GetPanelObject(panelsID);
        var found = controller?.FindCardByName(ddm.AllObjects, cardID);
        if (controller != null && found is [var top, ..] && top.Owner.GetComponent<Card>() is { } card)
        {
            string b = card.nowBelongsTo;
            if (b != panelsID)
            {
                controller.AnimateCard(cardID, panelsID);
                if (!b.StartsWith("team", StringComparison.Ordinal)) controller.DealCard();
            }
        }
        if (amountOfCards >= GameController.WINNING_PILE) controller?.ShowGameOver();
    }

    public void RefreshCount()
    {
        if (Registry() is { } ddm) ShowCount(ddm.GetPanelObjects(panelsID).Count);
    }

    /// <summary>Sets the pile's points and shows them.</summary>
    public void ShowCount(int cards)
    {
        amountOfCards = cards;
        if (cardCount != null) cardCount.Content = cards.ToString(CultureInfo.InvariantCulture);
    }

    private DragDropManager? Registry() => ddmanager ??= DragDropManager.Find(Device);
}
