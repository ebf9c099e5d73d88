using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Platform;

namespace Zorblat.Game.Tests.Content;

/// <summary>
/// A start scene holding what the content components write to: the card data service with its
/// pack list, SceneData with the info panel, count lines, host button and a hidden news panel.
/// Build index 0; index 1 is an empty scene to leave it.
/// </summary>
public sealed class TestStartScene
{
    public SceneData Data = null!;
    public Text ButtonLabel = null!;
    public NewsManager News = null!;
    public MyRemoteConfig? RemoteConfig;

    /// <summary>When set, each start scene gets a MyRemoteConfig using this service.</summary>
    private readonly RemoteSettingsService? settings;

    public TestStartScene(HeadlessHost host, RemoteSettingsService? settings = null)
    {
        this.settings = settings;
        host.Device.Scenes.Register(0, "Start", Build);
        host.Device.Scenes.Register(1, "Elsewhere", () => new SceneObject("Nothing"));
        using (host.Enter()) host.Device.Scenes.LoadSceneNow(0);
    }

    /// <summary>The card data service of the device entered on this thread.</summary>
    public static CardDataSingleton CD => CardDataSingleton.CD!;

    /// <summary>The card data service of <paramref name="host"/>'s device.</summary>
    public static CardDataSingleton CDOf(HeadlessHost host)
    {
        using (host.Enter()) return CD;
    }

    private void Build()
    {
        var packs = new SceneObject("Packs").AddComponent<PackCollection>();
        new SceneObject("CardData").AddComponent<CardDataSingleton>().packCollection = packs;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var info = new SceneObject("InfoPanel", canvas);
        var button = new SceneObject("InfoButton", info).AddComponent<Button>();
        ButtonLabel = new SceneObject("Label", button.Owner).AddComponent<Text>();
        ButtonLabel.Content = "Close";
        info.SetActive(false);

        var newsPanel = new SceneObject("NewsPanel", canvas);
        News = newsPanel.AddComponent<NewsManager>();
        News.title = new SceneObject("Title", newsPanel).AddComponent<Text>();
        News.description = new SceneObject("Description", newsPanel).AddComponent<Text>();
        News.icon = new SceneObject("Icon", newsPanel).AddComponent<Image>();
        newsPanel.SetActive(false);

        Data = new SceneObject(SceneData.OBJECT_NAME, canvas).AddComponent<SceneData>();
        Data.infoPanel = info;
        Data.infoTitle = new SceneObject("Title", info).AddComponent<Text>();
        Data.infoDescription = new SceneObject("Description", info).AddComponent<Text>();
        Data.infoPanelButton = button;
        Data.decksAmount = new SceneObject("DecksAmount", canvas).AddComponent<Text>();
        Data.cardsAmount = new SceneObject("CardsAmount", canvas).AddComponent<Text>();
        Data.hostButton = new SceneObject("Host", canvas).AddComponent<Button>();
        Data.isFamilyFriendly = true;
        Data.newsPanel = newsPanel;

        if (settings == null) return;
        RemoteConfig = new SceneObject("RemoteConfig").AddComponent<MyRemoteConfig>();
        RemoteConfig.Service = settings;
    }
}
