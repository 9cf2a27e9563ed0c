/*
 * Drives the battle sample's behaviours on a stepped clock and checks what comes of them: gold,
 * coins, timer ticks, cards and spells. The simpler tests hang one behaviour under a ScreenHarness
 * root, step time and read its state. The card tests go through the nested Battle, which loads the
 * battle scene, draws a card into a slot and drags it with direct pointer calls, while
 * Panel.OnCardPlayed fills Played. Scenes and the engine log are reached through statics, so a
 * test that opens a harness, a scene or a log listener disposes it at its end.
 */
using System.Numerics;
using Tasino.App.Samples;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;
using Tasino.Platform.Settings;
using Timer = Tasino.App.Samples.Timer;

namespace Tasino.App.Tests.Samples;

/// <summary>The battle screen's services on the manual clock: gold, coins, the timer, dragging and dropping cards, spells.</summary>
[Collection(AppStatics.Name)]
public sealed class HandTests
{
    /// <summary>
    /// Screen points whose y grows towards the hand: 300 lies in the enemy half, 1100 in the ally
    /// half and 1700 over the hand panel.
    /// </summary>
    private static readonly Vector2 AllyField = new(540, 1100), EnemyField = new(540, 300), InHand = new(540, 1700);

    /// <summary>
    /// Gold starts at 3 and grows by 0.5 a second, so 10 is due after 14 s. After 13.5 s it stands
    /// at 3 + 6.75 = 9.75, and the next 0.6 s would give 10.05, which the cap cuts to 10.
    /// </summary>
    [Fact]
    public void Gold_reaches_its_cap_after_14_seconds_and_a_gift_over_it_is_cut_back_next_frame()
    {
        using var ui = new ScreenHarness();
        var gold = new Gold();
        ui.Root.AddChild(new Tasino.Engine.Node("Gold") { Behaviours = [gold] });
        Assert.Equal(3, gold.CurrentGold);
        ui.StepSeconds(13.5);
        Assert.InRange(gold.CurrentGold, 9.7f, 9.8f);
        ui.StepSeconds(0.6);
        Assert.Equal(10, gold.CurrentGold);
        ui.StepSeconds(5);
        Assert.Equal(10, gold.CurrentGold);
        // ChangeGoldCount does not clamp by itself: 10 + 4 reads as 14 until the next frame brings
        // it back to the cap, so a read in between sees the excess.
        gold.ChangeGoldCount(4);
        Assert.Equal(14, gold.CurrentGold);
        ui.Step();
        Assert.Equal(10, gold.CurrentGold);
        gold.Restart();
        Assert.Equal(3, gold.CurrentGold);
    }

    [Fact]
    public void Two_and_a_half_gold_fills_two_coins_half_the_third_and_shows_2()
    {
        // One coin stands for one gold: 2.5 fills the first two, leaves 0.5 for the third and
        // nothing for the fourth. The label and the images are supplied by hand because no scene
        // is loaded here.
        var panel = new GoldPanel { _goldCounter = new Label(), _coinsImages = [new(), new(), new(), new()] };
        panel.SetGold(2.5f);
        Assert.Equal("2", panel._goldCounter.Text);
        Assert.Equal([1f, 1f, 0.5f, 0f], panel._coinsImages.Select(c => c.FillAmount));
    }

    [Fact]
    public void A_timer_from_2_ticks_1_and_0_then_ends_and_its_label_follows()
    {
        using var ui = new ScreenHarness();
        var timer = new Timer();
        var label = new Label();
        ui.Root.AddChild(new Tasino.Engine.Node("Timer") { Behaviours = [timer, new TimerText { timer = timer, text = label, format = "{0} s" }] });
        var heard = new List<string>();
        timer.onSecondElapsed += s => heard.Add("tick " + s);
        timer.onTimerEnd += () => heard.Add("end");
        timer.StartTimer(2);
        ui.StepSeconds(0.9);
        Assert.Empty(heard);
        // Brings the total to 3.2 s. The start value 2 is not announced: the first tick comes
        // after a full second and carries what is left, 1.
        ui.StepSeconds(2.3);
        Assert.Equal(["tick 1", "tick 0", "end"], heard);
        Assert.Equal("0 s", label.Text);
        ui.StepSeconds(3);
        Assert.Equal(3, heard.Count);

        // ResetTimer sets the timer running from 40, not from the 2 given to StartTimer, so 1.1 s
        // later the one new entry is tick 39. If the pause did not hold, the 3 s after it would
        // add 38, 37 and 36.
        timer.ResetTimer();
        ui.StepSeconds(1.1);
        timer.PauseTimer();
        ui.StepSeconds(3);
        Assert.Equal(["tick 39"], heard.Skip(3));
    }

    /// <summary>The battle scene with a hand panel handed its connection and state manager.</summary>
    private sealed class Battle : IDisposable
    {
        public ScreenHarness Ui { get; } = new();
        public RecordingConnection Connection { get; } = new();
        public GameStateManager State { get; }
        public HandPanel Panel { get; }
        public List<MatchMessageCardPlayRequest> Played { get; } = [];

        /// <summary>
        /// Scenes have to be registered before one is loaded by name, and the panel can be found
        /// only once the load has built it. The play handler is attached before a card is drawn, so
        /// Played misses nothing.
        /// </summary>
        public Battle()
        {
            SampleScenes.Register(Ui.Host.Scenes, AppSettings.Defaults);
            Ui.Host.Scenes.LoadScene(SampleScenes.Battle);
            State = new GameStateManager(Connection);
            Panel = SampleScenes.Get<HandPanel>();
            Panel.Init(Connection, State);
            Panel.OnCardPlayed += Played.Add;
            Ui.Steps(2);
        }

        /// <summary>
        /// One number gives both the id and the slot, so slot 0 holds card c0. A second passes
        /// before the card is returned, and Drag then presses wherever the card has got to.
        /// </summary>
        public CardGrabber Draw(CardType type, int slot)
        {
            var card = Panel.DrawCard(new Card("c" + slot, new CardData(type, 1)), slot);
            Ui.StepSeconds(1);
            return card;
        }

        /// <summary>
        /// Holds the pointer at the target for a second, then gives the release one frame of its
        /// own. Assertions right after a drag therefore see the state one frame after the drop.
        /// </summary>
        public void Drag(CardGrabber card, Vector2 to)
        {
            card.PointerDown(card.ScreenPosition);
            card.PointerMove(to);
            Ui.StepSeconds(1);
            card.PointerUp(to);
            Ui.Step();
        }

        public void Dispose()
        {
            Ui.Host.UnloadAll();
            Ui.Dispose();
        }
    }

    [Fact]
    public void A_whole_map_card_plays_anywhere_outside_the_hand_at_the_ground_point_and_a_drop_on_the_hand_returns_it()
    {
        using var battle = new Battle();
        var card = battle.Draw(CardType.Fireball, 0);
        battle.Drag(card, InHand);
        Assert.Empty(battle.Played);
        Assert.False(card.IsPlayed);

        battle.Drag(card, EnemyField);
        var played = Assert.Single(battle.Played);
        Assert.True(card.IsPlayed);
        Assert.Equal(("me", "c0", 0), (played.PlayerId, played.Card.Id, played.CardSlotIndex));
        // Taking X and Z from the ray's origin, with height 0, matches the ground hit only because
        // the battle camera's ray runs straight down; a tilted camera would need a real
        // intersection here.
        var ground = MainCamera.Main!.ScreenPointToRay(EnemyField).Origin;
        Assert.Equal((ground.X, 0f, ground.Z), (played.X, played.Y, played.Z));
    }

    [Fact]
    public void A_card_of_the_ally_half_returns_from_the_enemy_half_and_a_cancelled_play_can_be_dragged_again()
    {
        using var battle = new Battle();
        var card = battle.Draw(CardType.BigShip, 1);
        battle.Drag(card, EnemyField);
        Assert.Empty(battle.Played);
        battle.Drag(card, AllyField);
        Assert.Single(battle.Played);

        // A played card ignores a new press, so it cannot be played twice while the play stands.
        // The cancel message, delivered locally through the state manager, clears IsPlayed and
        // hangs the card under slot 1 again.
        card.PointerDown(card.ScreenPosition);
        Assert.False(card.IsDragged);
        battle.State.SendMatchStateMessageSelf(MatchMessageType.CardCanceled, new MatchMessageCardCanceled("me", 0));
        battle.Ui.StepSeconds(1);
        Assert.False(card.IsPlayed);
        Assert.Same(battle.Panel._cardSlots[1], card.Node.Parent);
        battle.Drag(card, AllyField);
        Assert.Equal(2, battle.Played.Count);
    }

    [Fact]
    public void Without_a_ground_hit_the_drop_is_logged_and_the_card_goes_back_to_its_slot()
    {
        using var battle = new Battle();
        using var log = new LogLines();
        var card = battle.Draw(CardType.Fireball, 2);
        // A Fireball may land on EnemyField, so switching the plane off leaves the missing ground
        // hit as the only reason for the card's return.
        SampleScenes.Get<GroundPlane>().Node.SetActive(false);
        battle.Drag(card, EnemyField);
        Assert.Empty(battle.Played);
        Assert.Equal(1, log.Count(LogLevel.Error, "Raycast didn't hit anything; is ground plane active?"));
        Assert.False(card.IsPlayed);
        Assert.Same(battle.Panel._cardSlots[2], card.Node.Parent);
        // The parent is already the slot one frame after the drop, but the position is compared
        // only after two more seconds, to within 2 units of the slot's centre.
        battle.Ui.StepSeconds(2);
        var slot = battle.Panel._cardSlots[2].WorldRect;
        Assert.True(Vector2.Distance(card.ScreenPosition, new Vector2(slot.X + slot.Width / 2, slot.Y + slot.Height / 2)) < 2);
    }

    [Fact]
    public void A_hand_whose_collection_did_not_load_logs_it_and_draws_nothing_and_a_loaded_one_draws_from_the_deck()
    {
        using var ui = new ScreenHarness();
        using var log = new LogLines();
        var connection = new RecordingConnection();
        var hand = new Hand { _handSize = 3 };
        ui.Root.AddChild(new Tasino.Engine.Node("Hand") { Behaviours = [hand] });
        // No reply is scripted yet, so the connection hands back a faulted task. Init logs the
        // error yet completes normally, and at once, because the fake's tasks are finished when
        // returned.
        Assert.True(hand.Init(connection).IsCompletedSuccessfully);
        Assert.True(log.Has(LogLevel.Error, "error loading user cards unknown procedure load_user_cards"));
        Assert.Empty(hand.DrawInitialCards());

        // The deck has one card and the hand size is 3, so card a comes up three times: drawing
        // does not use cards up.
        connection.Replies[CardProcedures.LoadUserCards] = _ => """{"deckCards":{"a":{"type":1,"level":2}},"storedCards":{}}""";
        Assert.True(hand.Init(connection).IsCompletedSuccessfully);
        Assert.Equal(["a", "a", "a"], hand.DrawInitialCards().Select(c => c.Id));
        Assert.Equal("me", hand.OwnerId);
    }

    [Fact]
    public void A_spell_activation_strikes_the_units_named_and_one_without_a_template_logs_and_stops()
    {
        using var field = new Field(5, 5);
        using var log = new LogLines();
        var spells = new SpellsManager(field.State, field.Units, isHost: true);
        var target = field.Place<SimpleUnit>(CardType.BigShip, PlayerColor.Red, 5, 1, 1);
        // Unit 5 is the ship placed above and 77 matches no unit. The unknown id is passed over,
        // and the ship still loses exactly the fireball's damage.
        field.State.SendMatchStateMessageSelf(MatchMessageType.SpellActivated, new MatchMessageSpellActivated("me", SpellType.Fireball, 1, 1, [5, 77]));
        var fireball = Assert.IsType<Fireball>(Assert.Single(spells.ActiveSpells));
        Assert.Equal(target.Health - fireball.Damage, target.CurrentHealth);

        fireball.Hide();
        Assert.Same(fireball, Assert.Single(spells.NonactiveSpells));
        var heard = new List<MatchMessageSpellActivated?>();
        field.State.OnSpellActivated += heard.Add;
        fireball.Activate(field.At(1, 1), "me");
        Assert.Empty(Assert.Single(heard)!.ImpactedUnitsIds);
        Assert.Same(fireball, Assert.Single(spells.ActiveSpells));
        Assert.Empty(field.Connection.Frames);

        // the one fireball is in play and no template is left to make another
        var resources = SampleResources.Loaded!;
        resources.Node.RemoveBehaviour(resources);
        field.State.SendMatchStateMessageSelf(MatchMessageType.SpellActivated, new MatchMessageSpellActivated("me", SpellType.Fireball, 1, 1, [5]));
        Assert.Equal(1, log.Count(LogLevel.Warning, "No spell Fireball to activate"));
        Assert.Single(spells.ActiveSpells);
    }
}
