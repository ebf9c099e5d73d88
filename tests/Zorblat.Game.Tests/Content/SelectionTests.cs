/*
 * Checks what a deck selection does to the start scene's text, count lines and start button, and
 * to the stored selection. Each test loads a TestStartScene on a headless host, calls the card
 * data service while that device is entered, then reads SceneData or the store. Card counts need
 * ProcessJSON to run before UpdateSelectedDecks.
 */
using System.Text.Json.Nodes;
using Zorblat.Engine.Hosting;
using Zorblat.Game.Content;

namespace Zorblat.Game.Tests.Content;

public class SelectionTests
{
    // Pack 3 has two cards plus one whose "pack" is the string "3"; packs 0, 5 and 7 have one card each.
    private const string CATALOGUE = """
        {"cards": [
          {"id": 1, "pack": 0}, {"id": 2, "pack": 3}, {"id": 3, "pack": "3"}, {"id": 4, "pack": 3.0},
          {"id": 5, "pack": 5}, {"id": 6, "pack": 7}, {"id": 7}
        ], "metadata": {}}
        """;

    /// <summary>
    /// For { 0, 3, 7 } the cards are id 1, ids 2 and 4, and id 6, so 4: the pack 3.0 matches 3,
    /// while the string "3" and the card without a pack count nowhere. Decks without cards still
    /// enable the button; only an empty selection disables it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3, 7 }, "037", "3 Decks Selected", "4 Cards Selected", true)]
    [InlineData(new[] { 5 }, "5", "1 Deck Selected", "1 Cards Selected", true)]
    [InlineData(new[] { 3 }, "3", "1 Deck Selected", "2 Cards Selected", true)]
    [InlineData(new[] { 1, 2 }, "12", "2 Decks Selected", "0 Cards Selected", true)]
    [InlineData(new int[0], "", "0 Decks Selected", "0 Cards Selected", false)]
    public void A_selection_gives_its_text_count_lines_and_start_button(int[] ids, string text, string decksLine, string cardsLine, bool usable)
    {
        using var host = new HeadlessHost();
        var scene = new TestStartScene(host);
        using (host.Enter())
        {
            TestStartScene.CD.ProcessJSON(CATALOGUE);
            TestStartScene.CD.UpdateSelectedDecks(ids);
        }

        Assert.Equal(text, scene.Data.allSelectedDecks);
        // The text length equals the deck count only because each id used here has one digit.
        Assert.Equal(text.Length, TestStartScene.CDOf(host).decksSelected);
        Assert.Equal(decksLine, scene.Data.decksAmount!.Content);
        Assert.Equal(cardsLine, scene.Data.cardsAmount!.Content);
        Assert.Equal(usable, scene.Data.hostButton!.Interactable);
    }

    [Fact]
    public void The_store_keeps_the_last_non_empty_selection_across_runs()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorblat-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(folder))
            {
                // Created for its effect: the constructor loads the scene that holds the card data
                // service.
                new TestStartScene(host);
                using (host.Enter())
                {
                    TestStartScene.CD.UpdateSelectedDecks([0, 3, 7]);
                    // The empty selection must leave the stored "037" untouched.
                    TestStartScene.CD.UpdateSelectedDecks([]);
                    Assert.Equal("037", host.Device.Store.GetString(CardDataSingleton.SELECTED_DECKS_KEY));
                }
            }
            // Opened after the first host is disposed, so the value has to come from the folder.
            // It is itself disposed when the try block ends, before the folder is deleted.
            using var later = new HeadlessHost(folder);
            using (later.Enter()) Assert.Equal("037", later.Device.Store.GetString(CardDataSingleton.SELECTED_DECKS_KEY));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Before_the_catalogue_arrives_the_cards_line_keeps_what_the_scene_shows()
    {
        using var host = new HeadlessHost();
        var scene = new TestStartScene(host);
        scene.Data.cardsAmount!.Content = "scene text";

        // No catalogue has been processed, so there is nothing to count: the decks line changes
        // and the cards line does not.
        using (host.Enter()) TestStartScene.CD.UpdateSelectedDecks([2]);

        Assert.Equal("scene text", scene.Data.cardsAmount.Content);
        Assert.Equal("1 Deck Selected", scene.Data.decksAmount!.Content);
    }

    [Fact]
    public void The_family_friendly_checkbox_sets_the_flag_of_the_bound_scene()
    {
        using var host = new HeadlessHost();
        var scene = new TestStartScene(host);

        using (host.Enter()) TestStartScene.CD.handleCheckbox(true);

        Assert.True(scene.Data.isFamilyFriendly);
    }
}
