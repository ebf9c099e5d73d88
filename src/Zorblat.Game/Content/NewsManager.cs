using System.Collections;
using System.Text.Json.Nodes;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Platform;

namespace Zorblat.Game.Content;

/// <summary>Fills the news panel from the card data service's news item, downloads its icon and opens its link on a tap.</summary>
public sealed class NewsManager : Component
{
    public Text? title;
    public Text? description;
    /// <summary>Shows the downloaded icon; keeps its placeholder when the download fails.</summary>
    public Image? icon;
    public string url = "";

    protected override void Start()
    {
        var news = CardDataSingleton.CD?.jsonNodeNews as JsonObject;
        if (title != null) title.Content = TextOf(news?["title"]);
        if (description != null) description.Content = TextOf(news?["description"]);
        url = TextOf(news?["icon_link"]);
        StartStep(LoadImage(TextOf(news?["icon_image_link"])));
    }

    /// <summary>A delayed step: download the picture at <paramref name="address"/> and show all of it in <see cref="icon"/>.</summary>
    public IEnumerator LoadImage(string address)
    {
        var request = HttpGet.Image(address);
        while (!request.IsDone) yield return null;
        if (!request.Succeeded)
        {
            Device.Log.Warning($"The news icon '{address}' could not be loaded: {request.Error}");
            yield break;
        }
        if (icon != null) icon.Sprite = new Sprite(request.Texture!, address);
    }

    /// <summary>A tap on the icon: open the news link in the browser (http and https only).</summary>
    public void IconClick() => Device.Shell.OpenUrl(url);

    private static string TextOf(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
}
