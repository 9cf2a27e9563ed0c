/*
 * Tests GameStateManager on a RecordingConnection, and the singleton base through
 * GameConfigurationManager. Listening subscribes to the manager's events and writes each one as a
 * short line, so a test can push frames or presences into the connection, or send through the
 * manager, and compare the lines. Singleton instances are static, so the class is in the shared
 * AppStatics collection, whose tests do not run in parallel with one another.
 */
using Tasino.App.Samples;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Engine.Testing;

namespace Tasino.App.Tests.Samples;

/// <summary>The card battle's frames raised as events, the outgoing pair, leaving on a presence, and the singleton base.</summary>
[Collection(AppStatics.Name)]
public sealed class GameStateManagerTests
{
    /// <summary>
    /// One body with the fields of all the message kinds, so that the opcode alone decides which
    /// message is read from it.
    /// </summary>
    private const string Body = """
        {"OwnerId":"me","Player":1,"UnitId":7,"Card":{"type":1,"level":2},"NodeX":1,"NodeY":2,"EnemyId":3,"Damage":5,"AttackType":1,
         "SpellType":0,"ImpactedUnitsIds":[3],"PlayerId":"me","Cards":[],"CardSlotIndex":1,
         "NewCard":{"Id":"n","CardData":{"type":2,"level":1}},"X":1,"Y":0,"Z":2}
        """;

    private static (GameStateManager Manager, List<string> Raised) Listening(RecordingConnection connection)
    {
        var manager = new GameStateManager(connection);
        var raised = new List<string>();
        // Each line carries a field from its message, so an event raised with the wrong kind of
        // content gives a different text. A null message would leave only the name.
        manager.OnUnitSpawned += m => raised.Add("UnitSpawned " + m?.UnitId);
        manager.OnUnitMoved += m => raised.Add("UnitMoved " + m?.UnitId);
        manager.OnUnitAttacked += m => raised.Add("UnitAttacked " + m?.EnemyId);
        manager.OnSpellActivated += m => raised.Add("SpellActivated " + m?.ImpactedUnitsIds.Count);
        manager.OnStartingHandReceived += m => raised.Add("StartingHand " + m?.PlayerId);
        manager.OnCardRequested += m => raised.Add("CardRequested " + m?.CardSlotIndex);
        manager.OnCardPlayed += m => raised.Add("CardPlayed " + m?.NewCard.Id);
        manager.OnCardCancelled += m => raised.Add("CardCancelled " + m?.CardSlotIndex);
        return (manager, raised);
    }

    /// <summary>
    /// Opcodes 5 and 6 both raise CardPlayed when they arrive as frames; CardRequested comes from a
    /// local self-send instead. 8 and -1 lie outside the known range and raise nothing.
    /// </summary>
    public static TheoryData<int, string?> Opcodes => new()
    {
        { 0, "UnitSpawned 7" }, { 1, "UnitMoved 7" }, { 2, "UnitAttacked 3" }, { 3, "SpellActivated 1" },
        { 4, "StartingHand me" }, { 5, "CardPlayed n" }, { 6, "CardPlayed n" }, { 7, "CardCancelled 1" },
        { 8, null }, { -1, null },
    };

    [Theory]
    [MemberData(nameof(Opcodes))]
    public void A_frame_raises_the_event_of_its_opcode_and_an_empty_one_raises_nothing(int opCode, string? expected)
    {
        var connection = new RecordingConnection();
        var (_, raised) = Listening(connection);
        // The empty body comes first on the same connection, which also shows that it does not
        // disturb the frame after it.
        connection.Frame(opCode, "");
        Assert.Empty(raised);
        connection.Frame(opCode, Body);
        Assert.Equal(expected is null ? [] : [expected], raised);
    }

    [Fact]
    public void An_unreadable_body_is_logged_and_raises_nothing()
    {
        using var log = new LogLines();
        var connection = new RecordingConnection();
        var (_, raised) = Listening(connection);
        // One body is broken JSON and the other is valid JSON with text where a number belongs.
        // Both must be caught and logged with their opcode.
        connection.Frame(1, "{not json");
        connection.Frame(1, """{"NodeX":"east"}""");
        Assert.Empty(raised);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Could not read match state 1", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_send_then_a_self_send_raises_once_locally_and_puts_no_frame_on_the_socket()
    {
        var connection = new RecordingConnection();
        var (manager, raised) = Listening(connection);
        var moved = new MatchMessageUnitMoved(2, 3, 9, "me");
        // Adds no event of its own: the single UnitMoved expected below comes from the self-send
        // after it.
        manager.SendMatchStateMessage(MatchMessageType.UnitMoved, moved);
        manager.SendMatchStateMessageSelf(MatchMessageType.UnitMoved, moved);
        manager.SendMatchStateMessageSelf(MatchMessageType.CardPlayRequest, new MatchMessageCardPlayRequest("me", new Card("c", new CardData(CardType.Boats, 1)), 2, 0, 0, 0));
        // An unknown type is dropped quietly by the local path too.
        manager.SendMatchStateMessageSelf((MatchMessageType)8, moved);
        Assert.Equal(["UnitMoved 9", "CardRequested 2"], raised);
        Assert.Empty(connection.Frames);
    }

    [Fact]
    public void A_presence_with_joins_only_stays_and_one_with_a_leave_warns_once_and_hears_nothing_after()
    {
        using var log = new LogLines();
        var connection = new RecordingConnection();
        var (manager, raised) = Listening(connection);
        connection.Presence(joins: 2, leaves: 0);
        Assert.False(manager.IsLeaving);
        connection.Presence(joins: 0, leaves: 1);
        // The second leave checks that leaving happens once: still one warning. The frame after it
        // goes unheard because the manager has removed its handler from the connection.
        connection.Presence(joins: 0, leaves: 1);
        connection.Frame(1, Body);
        Assert.True(manager.IsLeaving);
        Assert.Equal(1, log.Count(LogLevel.Warning, "OnMatchPresence() User(s) left the game"));
        Assert.Empty(raised);
        Assert.Equal(0, connection.StateHandlers);
    }

    /// <summary>
    /// The duplicate gives way as soon as it is added and must not touch Instance. Destroying the
    /// holder clears Instance, so a later scene can set up a new one.
    /// </summary>
    [Fact]
    public void A_second_singleton_destroys_its_own_object_and_the_first_stays_the_instance()
    {
        using var ui = new ScreenHarness();
        var first = new Tasino.Engine.Node("First") { Behaviours = [new GameConfigurationManager()] };
        ui.Root.AddChild(first);
        var kept = GameConfigurationManager.Instance;
        Assert.Same(first.Behaviours[0], kept);
        var second = new Tasino.Engine.Node("Second") { Behaviours = [new GameConfigurationManager()] };
        ui.Root.AddChild(second);
        Assert.True(second.IsDestroyed);
        Assert.Same(kept, GameConfigurationManager.Instance);
        first.Destroy();
        Assert.Null(GameConfigurationManager.Instance);
    }
}
