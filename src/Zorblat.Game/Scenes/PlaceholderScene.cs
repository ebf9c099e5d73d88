using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Game.Scenes.Start;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes;

/// <summary>Stands in for a scene this build does not have yet: it says so and offers the way back to the start.</summary>
public static class PlaceholderScene
{
    /// <summary>Registers a placeholder under <paramref name="buildIndex"/> unless a real scene holds that index.</summary>
    public static void RegisterIfMissing(Device device, int buildIndex, string name, string what)
    {
        if (device.Scenes.HasScene(buildIndex)) return;
        device.Scenes.Register(buildIndex, name, () => Build(what));
    }

    private static void Build(string what)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new Image { Color = StartPalette.Night });
        var card = Card("Card", canvas, 0, 0, 640, 320);
        Label("Title", card, 0, 80, 560, 60, "Coming soon", 44, StartPalette.Sun, bold: true);
        Label("Text", card, 0, 0, 560, 70, $"The {what} is not in this build yet.", 24);
        var back = Button("BackButton", card, 0, -95, 300, 64, "Back to the start");
        back.OnClick.AddSceneListener(() =>
        {
            var client = RoomService.Current.Client;
            if (client.InRoom) client.LeaveRoom();
            Device.Current.Scenes.LoadScene(StartScene.BUILD_INDEX);
        });
    }
}
