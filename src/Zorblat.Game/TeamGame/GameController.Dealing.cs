using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;
using Zorblat.Game.Content;
using Zorblat.Game.Feedback;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Game.TeamGame;

public sealed partial class GameController
{
    public const string REFEREE_ONLY_WARNING = "Only the referee can control this button. You are not the referee in this round.";

    /// <summary>Seconds the background takes to turn to a new card's deck colour.</summary>
    public const float TINT_SECONDS = 1f;

    /// <summary>Cards thrown off the main pile that are not destroyed yet: they no longer lie on it.</summary>
    private readonly HashSet<ObjectSettings> discarded = [];

    /// <summary>The referee draws a card of the deck at random and tells every device, itself included.</summary>
    public void DealCard()
    {
        if (!LocalIsOwner || allCards.Count == 0 || replayingCache) return;
        RaiseMatchEvent(DisplayCardOnMainPileEvent, Device.Random.Range(0, allCards.Count));
    }

    /// <summary>Shows the deck's card <paramref name="cardID"/> on the main pile and takes it out of the deck.</summary>
    public void ShowNewCard(int cardID, int senderID)
    {
        if (cardID < 0 || cardID >= allCards.Count)
        {
            Device.Log.Warning($"Card {cardID} was dealt from a deck of {allCards.Count}; ignored.");
            return;
        }
        var data = allCards[cardID];
        string category = Read(data, "category"), zorblat = Read(data, "zorblat"), answer = Read(data, "answer");
        lastClue = Read(data, "hint");
        lastAnswer = answer;
        string id = CardCatalogue.IdText(data?["id"]);
        var pack = PackFor(CardCatalogue.PackOf(data));

        var layer = ddmanager?.SecondCanvas?.Owner;
        var view = Device.Templates.Instantiate(card, layer);
        var settings = view?.GetComponent<ObjectSettings>();
        mycard = view?.GetComponent<Card>();
        if (view == null || settings == null || mycard == null)
        {
            Device.Log.Error($"The card template \"{card}\" made no draggable card.");
            return;
        }
        // Whoever dealt it, the card is the referee's to move: a card dealt just before a transfer reaches the new referee late.
        if (OwnsMatchObject())
        {
            settings.UserControl = true;
            settings.AIControl = true;
        }
        else settings.UserControl = false;
        if (MainPileCard() is { } covered)
        {
            // Two referees in quick succession may both deal: the main pile still shows one card.
            Device.Log.Info($"{covered.Id} is discarded: #{senderID} dealt over it.");
            Discard(covered);
        }
        settings.Id = MAIN_PILE_NAME + id;
        mycard.SetPhrases(zorblat, answer, lastClue, category);
        mycard.SetDeck(pack?.title ?? "", pack?.colorValue ?? Color.White, pack?.sprite);
        if (pack != null && backgroundPanel != null) StartStep(ChangeColor(backgroundPanel, pack.colorValue, TINT_SECONDS));
        ddmanager?.AllObjects.Add(settings);

        allCards.RemoveAt(cardID);
        allRemovedCardIDs.Add(cardID);
        ShowCardsLeft();
        timerIsRunning = true;
        SetUsable(flipButton, false);
        if (currentTeamNameJudging is { } reffing)
        {
            if (currentTeamGuessing != null)
            {
                currentTeamGuessing.Content = "Team " + GuessingTeamName + " is guessing";
                currentTeamGuessing.Color = translatorFrameColor;
            }
            if (LocalPlayer is { } me && Client.Teams.GetTeam(me)?.Name == reffing.Name) SetUsable(flipButton, true);
        }
    }

    private static string Read(JsonNode? card, string key) => card?[key] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    private static Pack? PackFor(int? p)
    {
        var packs = CardDataSingleton.CD?.packCollection?.packs;
        return p is int i && packs != null && i >= 0 && i < packs.Count ? packs[i] : null;
    }

    private void ShowCardsLeft()
    {
        if (allCardCount != null) allCardCount.Content = allCards.Count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Tints <paramref name="image"/> to <paramref name="to"/> over <paramref name="duration"/> seconds; one tint at a time.</summary>
    private IEnumerator ChangeColor(Image image, Color to, float duration)
    {
        if (changingColor) yield break;
        changingColor = true;
        var from = image.Color;
        float c = 0;
        while (c < duration)
        {
            c += Device.Time.DeltaTime;
            image.Color = Color.Lerp(from, to, Math.Clamp(c / duration, 0, 1));
            yield return null;
        }
        image.Color = to;
        changingColor = false;
    }

    /// <summary>
    /// At a round start the referee clears the main pile: a card left there from the last round is discarded
    /// and a new one dealt. The first card of a game stays.
    /// </summary>
    private void PrepareMainPile()
    {
        if (ddmanager == null) return;
        var objects = ddmanager.AllObjects;
        if (objects.Count == 0) DealCard();
        else if (objects.Count >= 2 && objects[^1].Id.StartsWith(MAIN_PILE_NAME, StringComparison.Ordinal) && MainPileCard() != null)
        {
            RaiseMatchEvent(RemoveCardEvent, null);
            DealCard();
        }
    }

    /// <summary>
    /// The card dealt last, while it still lies on the main pile: not won onto a team pile (as it may be when
    /// the deck ran out), not already thrown away.
    /// </summary>
    public ObjectSettings? MainPileCard()
    {
        if (ddmanager is not { AllObjects: [.., var last] }) return null;
        if (last.IsDestroyed || last.Owner.IsDestroyed || discarded.Contains(last)) return null;
        return last.Owner.GetComponent<Card>() is { nowBelongsTo: "" } ? last : null;
    }

    /// <summary>Skip: the referee throws the card away once per round and deals another.</summary>
    public void SkipButton()
    {
        if (!LocalIsOwner)
        {
            RefereeOnlyWarning();
            return;
        }
        if (skipUsed) return;
        SetUsable(skipButton, false);
        RaiseMatchEvent(SkipCardEvent, null);
        skipUsed = true;
    }

    public void SkipForEveryone()
    {
        SetUsable(skipButton, false);
        RemoveCardFromMainPile();
        skipUsed = true;
        DealCard();
    }

    /// <summary>The card on the main pile slides away and is gone a second later.</summary>
    public void RemoveCardFromMainPile()
    {
        if (MainPileCard() is { } top) Discard(top);
    }

    private void Discard(ObjectSettings top)
    {
        if (replayingCache)
        {
            // A discard repeated from the room's cache has nothing to show.
            top.Owner.Destroy();
            return;
        }
        discarded.Add(top);
        top.Owner.GetComponent<Card>()?.DiscardTheCard();
        CallLater("destroy " + top.Id, 1f, () =>
        {
            discarded.Remove(top);
            if (!top.Owner.IsDestroyed) top.Owner.Destroy();
        });
    }

    /// <summary>Clue: the referee shows the card's clue on every device, once per round.</summary>
    public void ClueButton()
    {
        if (!LocalIsOwner)
        {
            RefereeOnlyWarning();
            return;
        }
        if (clueUsed) return;
        SetUsable(clueButton, false);
        CallForAll(nameof(ClueForEveryone), RpcTarget.All);
        clueUsed = true;
    }

    public void ClueForEveryone()
    {
        mycard?.ShowTheFrontClue(lastClue);
        SetUsable(clueButton, false);
        clueUsed = true;
    }

    /// <summary>A member of the reffing team turns their own card over to read the answer; nothing is sent.</summary>
    public void FlipTheCard() => mycard?.FlipTheCard(0.3f, -1, 180);

    /// <summary>Tells every device that the card now lies on the pile, when this device owns the match object.</summary>
    public void AnimateCard(string cardID, string panelID)
    {
        if (!OwnsMatchObject() || replayingCache) return;
        RaiseMatchEvent(AnimateCardToTheTeamPileEvent, new[] { cardID, panelID });
    }

    /// <summary>
    /// Moves the card onto the pile by program: a glide, or at once for a move read from the room's cache, so
    /// that a card moved twice in the cache ends where its last move put it.
    /// </summary>
    public void NewAnimate(string cardID, string panelID)
    {
        var ai = ddmanagerGO?.GetComponent<AIManager>();
        if (ai == null)
        {
            Device.Log.Error("The board has no AIManager to move cards.");
            return;
        }
        if (replayingCache) ai.AIDropAt(cardID, panelID);
        else ai.AIDragDrop(cardID, panelID);
    }

    public void RPC_AnimateCard(string cardID, string panelID) => NewAnimate(cardID, panelID);

    /// <summary>The objects of <paramref name="objects"/> with exactly this id, in list order.</summary>
    public List<ObjectSettings> FindCardByName(List<ObjectSettings> objects, string id) => objects.Where(o => o.Id == id).ToList();

    /// <summary>The panels of <paramref name="panels"/> with exactly this id, in list order.</summary>
    public List<PanelSettings> FindSlotByName(List<PanelSettings> panels, string id) => panels.Where(p => p.Id == id).ToList();

    private void RefereeOnlyWarning() => Toast.Show(this, REFEREE_ONLY_WARNING, 3, Toast.Type.WARNING, Toast.Gravity.TOP);
}
