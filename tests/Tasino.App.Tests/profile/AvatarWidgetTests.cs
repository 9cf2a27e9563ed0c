/*
 * Exercises AvatarLoading rows inside a ProfileView, which supplies the UI harness, the storage
 * and the report window. Each test attaches a row's node first, then calls one of the init methods
 * and reads the outcome from the row or from its labels by path. Storage links the parts: init
 * puts the record into allPlayerInfo, lookups by id read it from there, and a picture press is
 * announced through CardAsked.
 */
using Tasino.App.Profile;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Tests.Shell;

namespace Tasino.App.Tests.Profile;

/// <summary>The user row every list builds: what it resolves from a record, and what its presses do.</summary>
[Collection(AppStatics.Name)]
public sealed class AvatarWidgetTests
{
    /// <summary>
    /// An empty display name falls back to a prefix plus the user name, cut to five characters:
    /// "1234567890" becomes 12345. The record's own picture beats the metadata avatar, and metadata
    /// that is not JSON, or names avatar 7, leaves the picture empty.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Records => new()
    {
        // display name, user name, picture, metadata → shown name, shown picture
        { "", "123", "", """{"a":3}""", "کاربر-123", "avatar-3.png" },
        { "", "1234567890", "own.png", """{"a":3}""", "کاربر-12345", "own.png" },
        { "سارا", "1", "", "not json", "سارا", "" },
        { "سارا", "1", "", """{"a":7}""", "سارا", "" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_row_shows_the_name_and_the_picture_its_record_resolves_to(string dn, string un, string a, string m, string name, string picture)
    {
        using var view = new ProfileView();
        var row = new AvatarLoading(100);
        view.Ui.Root.AddChild(row.CreateNode("Row"));
        // The constructor takes the user name before the display name, the reverse of the order in
        // the test data.
        var record = new PlayerInfo("u1", un, dn, a, m, 0, 0, "", "", "");
        row.init(record);
        // A holds the resolved picture, while myAvatar keeps the record's own value, even when
        // that is empty.
        Assert.Equal((name, picture, a), (view.Ui.TextAt("Row/Name"), row.A, row.myAvatar));
        // The default is resolved from the metadata even when the record's own picture is the one
        // shown, as in the second case.
        Assert.Equal(m.Contains("\"a\":3", StringComparison.Ordinal) ? "avatar-3.png" : "", row.defaultAvatar);
        Assert.Same(record, view.Storage.allPlayerInfo["u1"]);
    }

    [Fact]
    public void Pressing_a_picture_asks_for_the_card_and_a_voice_report_names_the_friend()
    {
        using var view = new ProfileView();
        var asked = new List<string>();
        var listener = new AvatarLoading(100);
        view.Ui.Root.AddChild(listener.CreateNode("Row"));
        view.Storage.CardAsked.Listen(listener, asked.Add);
        listener.init(ProfileView.Friend());
        view.Ui.Step("press the picture", () => view.Ui.Click("Row/Picture"));
        Assert.Equal(["sara"], asked);

        // With this entry stored, the report text is expected to add a line saying that sara is a
        // friend.
        view.Storage.friendStateDic["sara"] = 0;
        listener.sendReport();
        // The comparison is on the exact JSON text, so the order of the properties matters too.
        Assert.Equal("""{"TYPE":"chat","ID":"sara","TEXT":"VOICE"}""", view.Report.reportData!.ToJsonString());
        Assert.StartsWith("شما در حال گزارش چت صوتی <b=true>سارا</b> هستید.\n<b=true>سارا</b> دوست شماست", view.Report.ShownText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_catalogue_choice_calls_back_with_its_id_and_the_current_avatar_cannot_be_chosen_again()
    {
        using var view = new ProfileView();
        var chosen = new List<int>();
        AvatarLoading current = new(100), other = new(100);
        view.Ui.Root.AddChild(current.CreateNode("Current", Engine.Rect.FromStart(0, 0, 400, 100)));
        view.Ui.Root.AddChild(other.CreateNode("Other", Engine.Rect.FromStart(0, 200, 400, 100)));
        // Both rows share one callback, so the list tells which press got through. Avatar 2 counts
        // as the current one: it shows no price and its press adds nothing, leaving only 3.
        current.initDefaultAvatarts(2, view.Storage.avatarDataDic["2"], chosen.Add);
        other.initDefaultAvatarts(3, view.Storage.avatarDataDic["3"], chosen.Add);
        view.Ui.Steps(2);
        current.PressPicture();
        other.PressPicture();
        Assert.Equal([3], chosen);
        Assert.Equal(("", "40 🪙"), (current.Picture.PriceText, other.Picture.PriceText));
    }

    [Fact]
    public void The_system_sender_and_an_empty_seat_have_their_own_names()
    {
        using var view = new ProfileView();
        AvatarLoading sender = new(100), seat = new(100);
        view.Ui.Root.AddChild(sender.CreateNode("Sender"));
        view.Ui.Root.AddChild(seat.CreateNode("Seat"));
        // Neither call takes a player record; the shown names are fixed texts.
        sender.initTasino();
        seat.initLobbyWait();
        Assert.Equal(("تاسینو", "?????"), (view.Ui.TextAt("Sender/Name"), view.Ui.TextAt("Seat/Name")));
    }

    [Theory]
    [InlineData(Protocol.Api.GroupStates.Superadmin, true, "مدیر")]
    [InlineData(Protocol.Api.GroupStates.Admin, false, "معاون")]
    [InlineData(Protocol.Api.GroupStates.Member, true, "")]
    public void A_clan_row_wears_its_role_and_online_marks_until_it_is_reused(int state, bool online, string role)
    {
        using var view = new ProfileView();
        var row = new AvatarLoading(100);
        view.Ui.Root.AddChild(row.CreateNode("Row"));
        row.initClanUser(ProfileView.Friend(), state, online);
        view.Ui.Steps(1);
        Assert.Equal((state, online, role, "سارا"), (row.State, row.Online, row.RoleText, view.Ui.TextAt("Row/Name")));
        // A plain member has no role text, so the layout of name and role is checked only for the
        // other two.
        if (role.Length > 0)
            view.Ui.CheckLayout("Row/Name", "Row/Role");
        // A row can be handed to another user, so Reuse must clear the online and role marks or
        // they would show beside the wrong name.
        row.Reuse();
        Assert.Equal((false, ""), (row.Online, row.RoleText));
    }

    public static TheoryData<bool, bool, bool, string> Lookups => new()
    {
        // cached, the server knows the user, the row goes while fetching → the name shown
        { true, false, false, "سارا" },
        { false, true, false, "سارا" },
        { false, false, false, "" },
        { false, true, true, "" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public async Task A_row_known_by_id_takes_the_cached_record_else_the_fetched_one(bool cached, bool known, bool destroyed, string name)
    {
        using var view = new ProfileView();
        var row = new AvatarLoading(100);
        view.Ui.Root.AddChild(row.CreateNode("Row"));
        if (cached)
            view.Storage.allPlayerInfo["sara"] = ProfileView.Friend();
        var fetches = 0;
        // Keeps the fetch pending until the test completes it, which makes room to destroy the row
        // while the request is under way.
        var fetch = new TaskCompletionSource<PlayerInfo?>();
        // Not awaited here: without a cached record the task cannot finish before SetResult below,
        // so awaiting it now would hang.
        var shown = row.initWithGetUser("sara", _ => { fetches++; return fetch.Task; });
        if (destroyed)
            row.Node.Destroy();
        fetch.SetResult(known ? ProfileView.Friend() : null);
        await shown;
        // A cached record must cause no fetch at all. For a destroyed row the label is not looked
        // up; the null Player shows that the late result was not applied.
        Assert.Equal((cached ? 0 : 1, name, name.Length > 0), (fetches, destroyed ? "" : view.Ui.TextAt("Row/Name"), row.Player is not null));
    }
}
