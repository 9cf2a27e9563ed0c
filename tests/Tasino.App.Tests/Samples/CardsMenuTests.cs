/*
 * Drives the card collection menu through its buttons and handlers against a RecordingConnection
 * whose Replies map a procedure name to a canned answer. The constructor loads the main-menu scene
 * and gives the menu its backend; a test then calls Open to set the gems and show the menu, and
 * Select to press a slot. Replies complete at once, so results are read straight after a press. A
 * procedure without a reply fails, which is how the error paths are tested.
 */
using Tasino.App.Backend;
using Tasino.App.Samples;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Engine.Testing;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.Samples;

/// <summary>The card collection menu on a scripted backend, in the sample main-menu scene.</summary>
[Collection(AppStatics.Name)]
public sealed class CardsMenuTests : IDisposable
{
    private readonly ScreenHarness _ui = new();
    private readonly RecordingConnection _backend = new();
    private readonly CardsMenuUI _menu;
    /// <summary>
    /// The ids are deliberately not grouped by type, so the tests can tell sorting and stacking
    /// from the plain order of the map.
    /// </summary>
    private string _collection = Collection(
        deck: [("d1", CardType.Boats), ("d2", CardType.BigShip), ("d3", CardType.Boats), ("d4", CardType.AoEShip)],
        stored: [("s1", CardType.Fireball), ("s2", CardType.BigShip), ("s3", CardType.Fireball), ("s4", CardType.Fireball)]);

    public CardsMenuTests()
    {
        SampleScenes.Register(_ui.Host.Scenes, AppSettings.Defaults);
        _ui.Host.Scenes.LoadScene(SampleScenes.MainMenu);
        _menu = SampleScenes.Get<CardsMenuUI>();
        // The reply reads the field at the time of the call, and must be in place before the menu
        // is shown.
        _backend.Replies[CardProcedures.LoadUserCards] = _ => _collection;
        _menu.Init(_backend);
    }

    public void Dispose()
    {
        _ui.Host.UnloadAll();
        _ui.Dispose();
    }

    /// <summary>
    /// Writes the two maps of id to card in the order given, with the type as its number and level
    /// 1; an empty array gives an empty map.
    /// </summary>
    private static string Collection((string Id, CardType Type)[] deck, (string Id, CardType Type)[] stored)
    {
        string Map((string Id, CardType Type)[] cards) => string.Join(",", cards.Select(c => $"\"{c.Id}\":{{\"type\":{(int)c.Type},\"level\":1}}"));
        return $"{{\"deckCards\":{{{Map(deck)}}},\"storedCards\":{{{Map(stored)}}}}}";
    }

    /// <summary>
    /// The wallet is set before Show, because the menu takes the gems from the account as it opens.
    /// Tests that call WalletGems again later prepare the amount which the menu reads at its next
    /// refresh.
    /// </summary>
    private void Open(int? gems)
    {
        _backend.WalletGems(gems);
        _backend.Account = _backend.NextAccount;
        _menu.Show(false);
        _ui.Host.Step();
        Assert.True(_menu.Operation.IsCompletedSuccessfully);
        Assert.True(_menu.IsShown);
    }

    private void Select(CardSlotUI slot)
    {
        _ui.Steps(2);
        slot._selectButton.Press();
        // Confirms that the press left no work pending or failed, so callers can check the menu
        // right away.
        Assert.True(_menu.Operation.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The price is inclusive: 50 gems enable both buttons and 49 do not. A wallet without a gem
    /// entry counts as 0.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void The_buy_and_upgrade_buttons_need_50_gems(int? gems, bool enabled)
    {
        Open(gems);
        Select(_menu.DeckSlots[0]);
        Assert.Equal((gems ?? 0).ToString(), _menu._fundsText.Text);
        Assert.Equal(enabled, _menu._buyRandomCardButton.Interactable);
        Assert.Equal(enabled, _menu._cardInfoSidePanel._upgradeButton.Interactable);
    }

    [Fact]
    public void The_deck_keeps_equal_types_in_the_map_order_and_stored_cards_of_a_type_form_one_stack()
    {
        Open(10);
        // d1 and d3 are both Boats and keep their order from the map, although cards of other
        // types are sorted ahead of them.
        Assert.Equal(["d2", "d4", "d1", "d3"], _menu.DeckSlots.Select(s => s.Card!.Id));
        // s1, s3 and s4 are all Fireball, so they form one stack of 3 represented by its first
        // card.
        Assert.Equal([("s2", 1), ("s1", 3)], _menu.StoredStacks.Select(s => (s.Card!.Id, s.Count)));
        Assert.Equal("lvl 1", _menu.DeckSlots[0]._levelText.Text);
        Assert.Equal("5", _menu.DeckSlots[0]._cost.Text);
    }

    /// <summary>
    /// The number appears from 2 upwards. One card behind the top shows at 2 and a second at 3; a
    /// count of 0 hides the cost as well.
    /// </summary>
    [Theory]
    [InlineData(0, false, "", false, false)]
    [InlineData(1, true, "", false, false)]
    [InlineData(2, true, "2", true, false)]
    [InlineData(3, true, "3", true, true)]
    public void A_stack_shows_its_count_and_the_cards_behind_it(int count, bool costShown, string label, bool first, bool second)
    {
        Open(10);
        var stack = _menu.StoredStacks[0];
        stack.SetCount(count);
        Assert.Equal((costShown, label, first, second),
            (stack._costBackground.Enabled, stack._countText.Text, stack._firstStackedCard.Node.ActiveSelf, stack._secondStackedCard.Node.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swap_sends_the_deck_card_out_and_the_stored_card_in_whichever_was_selected_first(bool storedFirst)
    {
        // The reply holds a single deck card, unlike the loaded four, so the last assertion proves
        // that the menu took over the server's collection.
        _backend.Replies[CardProcedures.SwapDeckCard] = _ => Collection(deck: [("s2", CardType.BigShip)], stored: [("d2", CardType.BigShip)]);
        Open(10);
        var (deck, stored) = (_menu.DeckSlots[0], _menu.StoredStacks[0]);
        Select(storedFirst ? stored : deck);
        _menu._cardInfoSidePanel._useButton.Press();
        Assert.True(_menu.PrimedSwap);
        // The panel tinted is the one the second card must come from: the deck when a stored card
        // was chosen first, and the storage otherwise.
        Assert.Equal(SampleArt.Tint, (storedFirst ? _menu._deckPanelBackground : _menu._storagePanelBackground).Color);
        Select(storedFirst ? deck : stored);

        var payload = JSONExtensions.Deserialize(_backend.Calls.Single(c => c.Id == CardProcedures.SwapDeckCard).Payload);
        // Out and in are fixed by where the cards lie, not by the order of selection, so both
        // cases send the same payload.
        Assert.Equal(("d2", "s2"), (payload["cardOutId"], payload["cardInId"]));
        Assert.False(_menu.PrimedSwap);
        Assert.Equal(Color.White, _menu._deckPanelBackground.Color);
        Assert.Equal(Color.White, _menu._storagePanelBackground.Color);
        Assert.Equal(["s2"], _menu.DeckSlots.Select(s => s.Card!.Id));
    }

    [Fact]
    public void Pressing_use_again_ends_the_primed_swap_without_swapping()
    {
        Open(10);
        Select(_menu.DeckSlots[0]);
        _menu._cardInfoSidePanel._useButton.Press();
        _menu._cardInfoSidePanel._useButton.Press();
        Assert.False(_menu.PrimedSwap);
        // Without a primed swap this press is an ordinary selection and must reach no swap
        // procedure.
        Select(_menu.StoredStacks[0]);
        Assert.DoesNotContain(_backend.Calls, c => c.Id == CardProcedures.SwapDeckCard);
    }

    [Fact]
    public void An_upgrade_replaces_the_card_in_its_panel_and_refreshes_the_gems()
    {
        _backend.Replies[CardProcedures.UpgradeCard] = _ => """{"type":1,"level":4}""";
        Open(60);
        Select(_menu.DeckSlots[0]);
        // Prepares the balance after payment, so the panel can show 10 only if the menu fetches
        // the account again after the upgrade.
        _backend.WalletGems(10);
        _menu._cardInfoSidePanel._upgradeButton.Press();
        Assert.True(_menu._cardInfoSidePanel.UpgradeRequest.IsCompletedSuccessfully);
        Assert.True(_menu.Operation.IsCompletedSuccessfully);

        Assert.Equal("{\"id\":\"d2\"}", _backend.Calls.Single(c => c.Id == CardProcedures.UpgradeCard).Payload);
        // The new level must reach the collection, the deck slot and the side panel; one left
        // behind would show the old level.
        Assert.Equal(4, _menu.Collection!.deckCards["d2"].level);
        Assert.Equal("lvl 4", _menu.DeckSlots[0]._levelText.Text);
        Assert.Equal(("lvl 4", "10"), (_menu._cardInfoSidePanel._cardLevel.Text, _menu._fundsText.Text));
        // The refreshed 10 gems are below the price of 50, so a second upgrade is blocked.
        Assert.False(_menu._cardInfoSidePanel._upgradeButton.Interactable);
        Assert.Null(_menu.LastSelectedSlot);
    }

    [Fact]
    public void A_purchase_adds_the_first_card_of_the_reply_to_the_store_and_a_reset_replaces_the_collection()
    {
        // The reply has two entries, of which the menu takes only the first; "ignored" must not
        // show up below.
        _backend.Replies[CardProcedures.AddRandomCard] = _ => """{"s9":{"type":3,"level":2},"ignored":{"type":1,"level":1}}""";
        _backend.Replies[CardProcedures.ResetCardCollection] = _ => Collection(deck: [("r1", CardType.Fort)], stored: []);
        Open(80);
        _backend.WalletGems(30);
        _menu._buyRandomCardButton.Press();
        Assert.True(_menu.Operation.IsCompletedSuccessfully);
        // The list puts the new card at the end, whereas the stacks sort it by type, between s2
        // and s1.
        Assert.Equal(["s2", "s1", "s3", "s4", "s9"], _menu.Collection!.GetStoredList());
        Assert.Equal([("s2", 1), ("s9", 1), ("s1", 3)], _menu.StoredStacks.Select(s => (s.Card!.Id, s.Count)));
        Assert.Equal("30", _menu._fundsText.Text);
        Assert.False(_menu._buyRandomCardButton.Interactable);

        _menu.HandleClearCards();
        Assert.Equal(["r1"], _menu.DeckSlots.Select(s => s.Card!.Id));
        Assert.Empty(_menu.StoredStacks);
    }

    [Fact]
    public void Failed_calls_are_logged_and_change_nothing_and_a_failed_load_leaves_the_menu_hidden()
    {
        using var log = new LogLines();
        // Makes loading fail as an unknown procedure; the menu must then stay hidden instead of
        // opening empty.
        _backend.Replies.Remove(CardProcedures.LoadUserCards);
        _menu.Show(false);
        Assert.False(_menu.IsShown);
        Assert.True(log.Has(LogLevel.Warning, "Could not load user cards: unknown procedure load_user_cards"));

        _backend.Replies[CardProcedures.LoadUserCards] = _ => _collection;
        Open(50);
        // None of these three handlers has a reply, so their calls fail. The deck of four must
        // remain, and adding gems logs an error where the other two log warnings.
        _menu.HandleClearCards();
        _menu.HandleAddFreeGems();
        _menu.HandleBuyRandomCard();
        Assert.Equal(4, _menu.DeckSlots.Count);
        Assert.True(log.Has(LogLevel.Warning, "Error clearing cards: "));
        Assert.True(log.Has(LogLevel.Error, "Error adding user gems: "));
        Assert.True(log.Has(LogLevel.Warning, "Couldn't handle buy random card: "));
    }

    [Fact]
    public void A_card_type_in_neither_list_logs_once_per_lookup_and_has_no_info()
    {
        using var log = new LogLines();
        var data = new CardData(CardType.None, 1);
        // A failed lookup is not remembered: asking twice logs twice.
        Assert.Null(data.GetCardInfo());
        Assert.Null(data.GetCardInfo());
        Assert.Equal(2, log.Count(LogLevel.Error, "No card with type None found in Card List"));
        Assert.Equal("قایق‌ها", new CardData(CardType.Boats, 1).GetCardInfo()!.Name);
        Assert.Equal(CardType.Fort, new CardData(CardType.Fort, 1).GetCardInfo()!.Cardtype);
    }
}
