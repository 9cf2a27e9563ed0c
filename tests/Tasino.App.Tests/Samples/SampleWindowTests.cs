/*
 * Loads the sample scenes in a real window, fills them through a RecordingConnection and saves
 * five pictures. One harness serves the whole run: MainMenu gives the cards and lobby shots,
 * Battle the battle and summary shots, and the arena is taken last without set-up. The helpers get
 * Shoot as a callback and pass an index into names, so the order of names and the indices must
 * change together. The files are checked only after the window run has ended.
 */
using Tasino.App.Samples;
using Tasino.App.Tests.Ludo;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Testing;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.Samples;

/// <summary>The real window loads each sample scene by name, sets it up as scene data would, and saves a picture of it.</summary>
[Collection(AppStatics.Name)]
public sealed class SampleWindowTests
{
    /// <summary>
    /// Four deck cards and six stored ones; s1 and s2 share type 3, and s4 to s6 share type 6, so
    /// the menu also has repeated types to draw.
    /// </summary>
    private const string Collection = """
        {"deckCards":{"d1":{"type":1,"level":3},"d2":{"type":2,"level":1},"d3":{"type":3,"level":2},"d4":{"type":4,"level":1}},
         "storedCards":{"s1":{"type":3,"level":1},"s2":{"type":3,"level":1},"s3":{"type":5,"level":2},"s4":{"type":6,"level":1},"s5":{"type":6,"level":1},"s6":{"type":6,"level":1}}}
        """;

    [WindowFact]
    public void Each_sample_scene_is_drawn_in_the_window()
    {
        string[] names = ["cards", "lobby", "battle", "summary", "arena"];
        var shots = names.Select(n => WindowShots.PathOf($"sample-{n}.png")).ToArray();
        WindowShots.Run("sample scenes", window =>
        {
            using var ui = new ScreenHarness();
            void Shoot(int i) => Assert.True(ui.SaveScreenshot(window, shots[i]), shots[i]);
            SampleScenes.Register(ui.Host.Scenes, AppSettings.Defaults);
            try
            {
                MainMenu(ui, Shoot);
                Battle(ui, Shoot);
                ui.Host.Scenes.LoadScene(SampleScenes.Arena);
                ui.StepSeconds(1.5);
                Shoot(4);
            }
            finally
            {
                // Runs after a failed shot as well, and before the harness is disposed, so no
                // sample scene outlives this test.
                ui.Host.UnloadAll();
            }
        });
        // A size check only: a file of 10,000 bytes or less fails, but what the picture shows is
        // not compared.
        Assert.All(shots, path => Assert.True(new FileInfo(path).Length > 10_000, path));
    }

    private static void MainMenu(ScreenHarness ui, Action<int> shoot)
    {
        ui.Host.Scenes.LoadScene(SampleScenes.MainMenu);
        var connection = new RecordingConnection();
        connection.Replies[CardProcedures.LoadUserCards] = _ => Collection;
        connection.WalletGems(75);
        // WalletGems replaces the NextAccount object, so this copy has to come after it, or the
        // menu would start from an account without the 75 gems.
        connection.Account = connection.NextAccount;
        var menu = SampleScenes.Get<CardsMenuUI>();
        menu.Init(connection);
        menu.Show(false);
        ui.Steps(3);
        menu.DeckSlots[0]._selectButton.Press();
        ui.Steps(3);
        shoot(0);
        // The card menu and the lobby share one scene, so the first is hidden before the second is
        // shown and photographed.
        menu.Hide(false);
        var lobby = SampleScenes.Get<BattleMenuUI>();
        lobby.Init(connection);
        lobby.Show(false);
        ui.StepSeconds(0.5);
        shoot(1);
    }

    private static void Battle(ScreenHarness ui, Action<int> shoot)
    {
        ui.Host.Scenes.LoadScene(SampleScenes.Battle);
        var connection = new RecordingConnection();
        var state = new GameStateManager(connection);
        var units = new UnitsManager(connection, state);
        var map = SampleScenes.Get<NodeMapManager>();
        var id = 0;
        // Builds a unit from its template, puts it on the map node and enters it with the units
        // manager. T must be the behaviour the template carries, or the lookup gives null and the
        // next line throws. Ids count up from 1, and black units belong to the local user.
        T Place<T>(CardType type, PlayerColor colour, int column, int row) where T : Unit
        {
            var unit = SampleResources.Instantiate($"Units/{type}_{colour}")!.GetBehaviour<T>()!;
            var node = map.Nodes[column, row]!;
            unit.Transform().Position = node.WorldPosition;
            unit.Init(colour, colour == PlayerColor.Black ? connection.UserId : "them", ++id, node, new CardData(type, 1));
            unit._unitAI!.Init(state, units, isHost: false);
            units.Register(unit);
            return unit;
        }
        Place<SimpleUnit>(CardType.MainFort, PlayerColor.Black, 3, 0);
        Place<SimpleUnit>(CardType.Fort, PlayerColor.Black, 1, 1);
        Place<SimpleUnit>(CardType.MainFort, PlayerColor.Red, 3, 10);
        // Damage is dealt to some units so that the picture holds both hurt and untouched ones.
        Place<SimpleUnit>(CardType.Fort, PlayerColor.Red, 5, 9).TakeDamage(70, AttackType.Simple);
        Place<SimpleUnit>(CardType.BigShip, PlayerColor.Black, 2, 3).TakeDamage(40, AttackType.Simple);
        Place<GroupUnit>(CardType.Boats, PlayerColor.Black, 5, 4).TakeDamage(12, AttackType.Simple);
        Place<SimpleUnit>(CardType.AoEShip, PlayerColor.Red, 4, 7);
        var hand = SampleScenes.Get<HandPanel>();
        hand.Init(connection, state);
        CardType[] drawn = [CardType.BigShip, CardType.Boats, CardType.Fireball, CardType.AoEShip];
        // Slot and level rise together: slot 0 gets a level 1 card, slot 3 a level 4 card.
        for (int slot = 0; slot < drawn.Length; slot++)
            hand.DrawCard(new Card("c" + slot, new CardData(drawn[slot], slot + 1)), slot);
        SampleScenes.Get<Tasino.App.Samples.Timer>().StartTimer(40);
        ui.StepSeconds(3.2);
        shoot(2);
        // The summary is opened in the battle scene still loaded, so its picture needs no load of
        // its own.
        var summary = SampleScenes.Get<SummaryMenu>();
        summary.Init(25, MatchEndPlacement.Winner, 120);
        summary.Show(false);
        ui.Steps(2);
        shoot(3);
    }
}
