using System.Numerics;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Resources;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Lobby;
using Zorblat.Game.Scenes.Start;

namespace Zorblat.Game.Scenes.Templates;

/// <summary>The lobby's list entries: one open room, one player of the waiting room.</summary>
public static class LobbyTemplates
{
    /// <summary>Template name of a room-list entry.</summary>
    public const string ROOM_LISTING = "RoomListing";
    /// <summary>Template name of a player entry.</summary>
    public const string PLAYER_LISTING = "PlayerListing";

    /// <summary>The child of a player entry shown when that player hosts the room.</summary>
    public const string HOST_BADGE = "HostBadge";

    /// <summary>Adds both templates to <paramref name="templates"/>.</summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(ROOM_LISTING, BuildRoomListing);
        templates.Register(PLAYER_LISTING, BuildPlayerListing);
    }

    private static SceneObject BuildRoomListing(SceneObject? parent)
    {
        var entry = new SceneObject("RoomListing", parent);
        entry.Transform.SizeDelta = new Vector2(340, 60);
        entry.AddComponent(new LayoutElement { PreferredHeight = 60 });
        entry.AddComponent(new Image { Color = StartPalette.CardRaised, CornerRadius = 16 });
        var room = entry.AddComponent<RoomButton>();
        entry.AddComponent<Button>().OnClick.AddSceneListener(room.JoinRoomOnClick);
        room.nameText = StartKit.Label("Name", entry, -50, 0, 200, 40, "", 26, StartPalette.Sun, bold: true, align: TextAnchor.MiddleLeft);
        room.sizeText = StartKit.Label("Size", entry, 120, 0, 80, 40, "", 22, StartPalette.Muted, align: TextAnchor.MiddleRight);
        return entry;
    }

    private static SceneObject BuildPlayerListing(SceneObject? parent)
    {
        var entry = new SceneObject("PlayerListing", parent);
        entry.Transform.SizeDelta = new Vector2(460, 52);
        entry.AddComponent(new LayoutElement { PreferredHeight = 52 });
        entry.AddComponent(new Image { Color = StartPalette.CardRaised, CornerRadius = 14 });
        // The first child shows the nickname.
        // Ends before the host badge; the longest nickname shrinks to fit.
        var name = StartKit.Label("Nickname", entry, -20, 0, 300, 40, "", 24, align: TextAnchor.MiddleLeft);
        name.MinAutoSizeScale = 0.45f;
        name.Owner.Transform.SetAsFirstSibling();
        var dot = StartKit.At("Dot", entry, -200, 0, 14, 14);
        dot.AddComponent(new Image { Color = StartPalette.Sun, CornerRadius = 7, RaycastTarget = false });
        var badge = StartKit.At(HOST_BADGE, entry, 180, 0, 70, 28);
        badge.AddComponent(new Image { Color = StartPalette.Sun, CornerRadius = 14, RaycastTarget = false });
        StartKit.Label("Label", badge, 0, 0, 70, 28, "HOST", 14, StartPalette.Ink, bold: true);
        badge.SetActive(false);
        return entry;
    }
}
