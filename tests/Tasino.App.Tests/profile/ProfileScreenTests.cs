/*
 * Clicks through the player card, the own profile menu, the report dialog and the cropper, with
 * ProfileView supplying storage, preferences, notifications, a host that records calls and a clock
 * that moves only when stepped. A test sets the stored state first and then opens the card or
 * menu, acts inside Step, and reads back node text, the recorded calls and the toasts. Host.Reply
 * decides the answer to each remote call by its id. Many checks are about what must not be sent,
 * so the list of recorded calls matters as much as the screen.
 */
using System.Text.Json.Nodes;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.State;
using Tasino.Platform.Pictures;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.Profile;

/// <summary>The card, the own profile and the cropper driven through their buttons on the manual clock.</summary>
[Collection(AppStatics.Name)]
public sealed class ProfileScreenTests
{
    /// <summary>
    /// Path prefix of the card's nodes; the own profile's nodes live under ProfileMenu and the
    /// report dialog's under Report.
    /// </summary>
    private const string Card = "UserProfile/Card/";

    /// <summary>
    /// Follows one friend's card from its figures to the daily note limit: a note that is too long,
    /// one that is sent, one held back by the waiting time and one asked for by paying. State 0 in
    /// friendStateDic makes the player a friend, which the note block needs.
    /// </summary>
    [Fact]
    public void A_friends_card_shows_figures_trophies_and_the_note_block_and_rations_the_notes()
    {
        using var view = new ProfileView();
        view.Storage.friendStateDic["sara"] = 0;
        view.OpenCard(ProfileView.Friend());
        var ui = view.Ui;

        Assert.Equal(("سطح 3", "امتیاز 480"), (ui.TextAt(Card + "LevelRow/Level"), ui.TextAt(Card + "LevelRow/Score")));
        Assert.Equal(0.6f, view.Card.LevelFill, 3);
        Assert.Equal(("لیگ دسته یک", "شیرها", "120"), (ui.TextAt(Card + "League/Text"), ui.TextAt(Card + "Clan/Text"), ui.TextAt(Card + "ClanScore/Text")));
        Assert.Equal(("7", "2 ساعت", "42 درصد", "بالای 70 درصد"),
            (ui.TextAt(Card + "Stats/Games/Value"), ui.TextAt(Card + "Stats/Time/Value"), ui.TextAt(Card + "Stats/Wins/Value"), ui.TextAt(Card + "Stats/Finished/Value")));
        // Only trophies that are held have a tile, and the order is the rule's own.
        Assert.Equal([("تورنومنت", "2"), ("رومباز", "5"), ("لیگ برتر", "1"), ("کاربر برتر", "3"), ("کلن برتر", "1")], view.Card.TrophyTiles);
        Assert.True(ui.Find(Card + "Frames/Frame1").ActiveSelf);
        Assert.False(ui.Find(Card + "Frames/Frame0").ActiveSelf);
        var shown = view.Card.Blocks;
        Assert.Equal((true, false, true, ProfileTexts.SeenToday, false), (shown.Note, shown.CoolDown, shown.LastSeen, shown.LastSeenText, shown.Hot));
        foreach (var (path, active) in new[] { ("Unfriend", true), ("SendRequest", false), ("Report", true), ("EditProfile", false), ("Admin", false) })
            Assert.True(active == ui.Find(Card + "Buttons/" + path).ActiveSelf, path);
        ui.Step("the card is laid out", () => ui.CheckLayout(Card + "Buttons/Unfriend", Card + "Buttons/Report", Card + "Buttons/Close", Card + "Note/Send"));

        // Answers the note call alone, with a text and the server time as a string; other calls
        // get null. The time equals the clock's epoch, so the waiting time starts at exactly one
        // day.
        view.Host.Reply = (id, _) => id == "sendUserMessage" ? new JsonObject { ["M"] = "قرار ثبت شد", ["T"] = StateClock.Epoch.ToString(System.Globalization.CultureInfo.InvariantCulture) }.ToJsonString() : null;
        var input = ui.Find(Card + "Note/Input").GetBehaviour<Engine.Widgets.InputField>()!;
        // One character over the limit. The counter shows the excess instead of cutting the text,
        // and the refusal comes only on sending.
        input.Text = new string('ب', 101);
        Assert.Equal("101/100", ui.TextAt(Card + "Note/Counter"));
        ui.Step("a note of 101 characters", () => ui.Click(Card + "Note/Send"));
        Assert.Contains((ProfileTexts.NoteTooLong, 3f), view.Notify.Toasts);
        input.Text = "فردا ساعت ۸ بازی";
        ui.Step("a note", () => ui.Click(Card + "Note/Send"));
        // Single also shows that the note of 101 characters never left the client.
        var sent = JsonNode.Parse(view.Host.Rpcs.Single(r => r.Id == "sendUserMessage").Payload)!.AsObject();
        // T must be absent from an ordinary note; the paid request below is the one that carries
        // it.
        Assert.Equal(("sara", "فردا ساعت ۸ بازی", null), ((string?)sent["ID"], (string?)sent["M"], sent["T"]));
        Assert.Equal("", input.Text);
        Assert.Contains("sara", view.Prefs.Get(PrefKeys.PrivateMessage), StringComparison.Ordinal);
        // Seconds come first, so this is one whole day left.
        Assert.Equal("00 : 00 : 00 : 01", view.Card.Blocks.CoolDownText);
        // Just over two seconds, enough for the countdown to pass two ticks: 23 hours, 59 minutes
        // and 58 seconds remain.
        ui.StepSeconds(2.01);
        Assert.Equal("58 : 59 : 23 : 00", view.Card.Blocks.CoolDownText);

        input.Text = "دوباره";
        ui.Step("a second note within the day", () => ui.Click(Card + "Note/Send"));
        // The second attempt within the day is refused locally, so the count of sent notes stays
        // at one.
        Assert.Single(view.Host.Rpcs, r => r.Id == "sendUserMessage");
        Assert.Contains((ProfileTexts.NoteWait, 3f), view.Notify.Toasts);
        ui.Step("paying to note again", () => ui.Click(Card + "Note/CoolDown/Again"));
        Assert.Contains("\"T\":\"CHANGE\"", view.Host.Rpcs.Last().Payload, StringComparison.Ordinal);
    }

    /// <summary>
    /// State 0 is a friend, 1 a request sent by this player, 2 a request received. Both 3 and -1
    /// offer a new request. The note block belongs to state 0 alone.
    /// </summary>
    [Theory]
    [InlineData(0, "Unfriend")]
    [InlineData(1, "CancelRequest")]
    [InlineData(2, "Accept,Reject")]
    [InlineData(3, "SendRequest")]
    [InlineData(-1, "SendRequest")]
    public void The_friendship_decides_the_friend_buttons(int state, string shown)
    {
        using var view = new ProfileView();
        view.Storage.friendStateDic["sara"] = state;
        view.OpenCard(ProfileView.Friend());
        var buttons = new[] { "Unfriend", "CancelRequest", "Accept", "Reject", "SendRequest" };
        // The comparison covers the full set of five buttons in array order, so an extra visible
        // button fails the test as surely as a missing one.
        Assert.Equal(shown.Split(','), buttons.Where(b => view.Ui.Find(Card + "Buttons/" + b).ActiveSelf));
        Assert.Equal(state == 0, view.Card.Blocks.Note);
    }

    /// <summary>
    /// The cap is reached, not passed, at the limit: with VIP 9 pending requests still allow
    /// another and 10 do not; without VIP 2 allow one and 3 do not. The refusal without VIP is
    /// recognised by the word VIP in its toast.
    /// </summary>
    [Theory]
    [InlineData(9, true, null)]
    [InlineData(10, true, ProfileTexts.TooManyRequests)]
    [InlineData(2, false, null)]
    [InlineData(3, false, "VIP")]
    public void Pending_requests_cap_new_ones_at_ten_and_at_three_without_vip(int pending, bool vip, string? refusal)
    {
        using var view = new ProfileView();
        view.Storage.VIP = vip;
        for (var i = 0; i < pending; i++)
            view.Storage.friendStateDic["asked-" + i] = 1;
        view.OpenCard(ProfileView.Friend());
        view.Ui.Step("send a request", () => view.Ui.Click(Card + "Buttons/SendRequest"));
        // a request that passes goes on to the sending, which raises the overlay
        Assert.Equal(refusal is null, view.Notify.Log.Contains("loading on"));
        if (refusal is not null)
            Assert.Contains(view.Notify.Toasts, t => t.Text.Contains(refusal, StringComparison.Ordinal));
    }

    [Fact]
    public void Only_an_operator_sees_the_inspection_and_it_is_asked_of_the_server()
    {
        using var view = new ProfileView();
        view.OpenCard(ProfileView.Friend());
        Assert.False(view.Ui.Find(Card + "Buttons/Admin").ActiveSelf);
        // Operators are listed by user name. The card is opened again afterwards so that its
        // buttons are decided with the new list.
        view.Storage.adminUserName = [ProfileView.Me.UN];
        view.Host.Reply = (id, _) => id == "adminInfo" ? "{}" : null;
        view.OpenCard(ProfileView.Friend());
        view.Ui.Step("the inspection", () => view.Ui.Click(Card + "Buttons/Admin"));
        Assert.Equal(["message PA :  0\nGPA :  0\nSGPA :  0\nFPA :  0\nVIP :  ندارد"], view.Screens.Opened);
        Assert.Equal(("adminInfo", """{"ID":"sara"}"""), view.Host.Rpcs.Single());
        // Even an operator gets no inspection button on the own card.
        view.OpenCard(ProfileView.Me);
        Assert.False(view.Ui.Find(Card + "Buttons/Admin").ActiveSelf);
    }

    /// <summary>
    /// The request names the player and carries price 0. The second half opens a player with hardly
    /// any metadata and checks that nothing from the first card remains.
    /// </summary>
    [Fact]
    public void The_paid_inquiry_always_asks_at_price_zero_and_shows_the_open_game()
    {
        using var view = new ProfileView();
        view.Host.Reply = (id, _) => id == "mainRPC" ? """{"time":1735689600000,"game":1}""" : null;
        view.OpenCard(ProfileView.Friend());
        view.Ui.Step("the inquiry", () => view.Ui.Click(Card + "LastView/Inquiry"));
        Assert.Equal("""{"LastUserView":"sara","Price":0}""", view.Host.Rpcs.Single().Payload);
        Assert.EndsWith(ProfileTexts.HasOpenGame, view.Card.Blocks.Exact, StringComparison.Ordinal);

        var quiet = ProfileView.Friend();
        // Without the other entries the card falls back to level 1 with an empty bar, dashes for
        // figures, no trophies and frame 0. The exact time from the earlier inquiry is cleared as
        // well.
        quiet.M = """{"S":0}""";
        view.OpenCard(quiet);
        Assert.Equal((ProfileTexts.SeenLongAgo, ""), (view.Card.Blocks.LastSeenText, view.Card.Blocks.Exact));
        Assert.False(view.Ui.Find(Card + "LastView/Inquiry").ActiveSelf);
        Assert.Empty(view.Card.TrophyTiles);
        Assert.True(view.Ui.Find(Card + "Frames/Frame0").ActiveSelf);
        Assert.Equal(("سطح 1", "-"), (view.Ui.TextAt(Card + "LevelRow/Level"), view.Ui.TextAt(Card + "Stats/Games/Value")));
        Assert.Equal(0f, view.Card.LevelFill);
    }

    /// <summary>
    /// The purchase counts only when the server answers with the word true; another word leaves the
    /// profile as it was and triggers no refresh.
    /// </summary>
    [Fact]
    public void The_own_card_offers_the_editor_and_turns_hot_from_the_fresh_profile_data()
    {
        using var view = new ProfileView();
        view.OpenCard(ProfileView.Me);
        foreach (var (path, active) in new[] { ("EditProfile", true), ("Report", false), ("Admin", false), ("SendRequest", false), ("Unfriend", false) })
            Assert.True(active == view.Ui.Find(Card + "Buttons/" + path).ActiveSelf, path);
        Assert.True(view.Card.Blocks.Hot);
        Assert.False(view.Card.Blocks.LastSeen);

        // The reply is itself a JSON string, hence the inner quotes.
        view.Host.Reply = (id, _) => id == "hotProfile" ? "\"nope\"" : null;
        view.Ui.Step("a refused purchase", () => view.Ui.Click(Card + "Hot/Buy"));
        Assert.Equal(("", 0), (view.Card.Blocks.HotTime, view.Refreshes));
        view.Host.Reply = (id, _) => id == "hotProfile" ? "\"true\"" : null;
        // The end of the hot time is not in the reply; the card takes it from hotProfileDic,
        // filled here with one hour from the epoch. Seconds first, that reads 00 : 00 : 01 : 00.
        view.Storage.hotProfileDic["me"] = StateClock.Epoch + 3_600_000;
        view.Ui.Step("the purchase", () => view.Ui.Click(Card + "Hot/Buy"));
        Assert.Equal((1, "00 : 00 : 01 : 00"), (view.Refreshes, view.Card.Blocks.HotTime));
        Assert.Contains((ProfileTexts.HotDone, 3f), view.Notify.Toasts);
    }

    /// <summary>
    /// A failed send must be repeatable: the dialog stays open, the friendship stays, and neither
    /// the last report nor its time is recorded, as a recorded time would hold back the next try.
    /// </summary>
    [Fact]
    public void A_report_from_the_card_names_the_friend_and_a_failed_send_keeps_the_dialog_and_stores_nothing()
    {
        using var view = new ProfileView();
        view.Storage.friendStateDic["sara"] = 0;
        view.OpenCard(ProfileView.Friend());
        view.Ui.Step("the report button", () => view.Ui.Click(Card + "Buttons/Report"));
        Assert.True(view.Report.IsShown);
        Assert.Equal("شما در حال گزارش پروفایل <b=true>سارا</b> هستید.\n<b=true>سارا</b> دوست شماست، در صورتی که او را گزارش کنید از دوستان شما حذف خواهد شد.", view.Report.ShownText);
        view.Ui.Step("the report dialog is laid out", () => view.Ui.CheckLayout("Report/Card/Send", "Report/Card/Close"));

        view.Clock.Advance(200);
        view.Ui.Step("send, refused", () => view.Ui.Click("Report/Card/Send"));
        Assert.Equal("""{"TYPE":"profile","ID":"sara"}""", view.Host.Rpcs.Single().Payload);
        Assert.True(view.Report.IsShown);
        // The report time is compared with deviceStartTime: a difference of zero means that
        // sending did not move it.
        Assert.Equal(("", 0.0), (view.Prefs.Get(PrefKeys.LastReport), view.Prefs.Get(PrefKeys.ReportTime) - view.Storage.deviceStartTime));
        Assert.Equal(0, view.Storage.friendStateDic["sara"]);
    }

    /// <summary>
    /// Two refusals with opposite effects. A ban on reporting changes nothing at all, while a
    /// report sent too soon after the last one closes the dialog and removes the friend, although
    /// no call is made in either case.
    /// </summary>
    [Fact]
    public void A_report_held_back_here_still_ends_the_friendship_and_a_banned_reporter_changes_nothing()
    {
        using var view = new ProfileView();
        view.Storage.friendStateDic["sara"] = 0;
        view.OpenCard(ProfileView.Friend());
        // The ban is a time limit under the key report, here ending an hour after the clock's
        // epoch.
        view.Storage.userData = new UserData { limit = new() { ["report"] = StateClock.Epoch + 3_600_000 } };
        view.Ui.Step("report while banned", () => view.Ui.Click(Card + "Buttons/Report"));
        view.Ui.Step("send while banned", () => view.Ui.Click("Report/Card/Send"));
        Assert.Equal(0, view.Storage.friendStateDic["sara"]);
        Assert.Empty(view.Host.Rpcs);

        // Lifting the ban leaves only the waiting time in force. The dialog is still open from the
        // banned attempt, so Send is clicked again without reopening it.
        view.Storage.userData = null;
        view.Prefs.Set(PrefKeys.ReportTime, StateClock.Epoch - 60_000);
        view.Ui.Step("send a minute after the last report", () => view.Ui.Click("Report/Card/Send"));
        Assert.Contains((ReportTexts.TooSoon, 3f), view.Notify.Toasts);
        Assert.False(view.Report.IsShown);
        Assert.Empty(view.Host.Rpcs);
        // -1 is the state without any friendship, the one for which the card offers SendRequest.
        Assert.Equal(-1, view.Storage.friendStateDic["sara"]);
    }

    /// <summary>
    /// Walks the own profile from prices to referral. The account gets a default name first, so the
    /// name price reads as the free one, and bad input in each field must be stopped before a call
    /// is made.
    /// </summary>
    [Fact]
    public void The_own_profile_prices_its_edits_lists_the_catalogue_and_copies_the_referral()
    {
        using var view = new ProfileView();
        view.Storage.myDefaultAvatar = 0;
        view.Host.Account = view.Host.Account! with { User = view.Host.Account.User with { DisplayName = "کاربر-12345" } };
        view.Menu.Show(false);
        var ui = view.Ui;
        Assert.Equal((ProfileTexts.FreeOnce, "5 💎", "30 🪙"), (view.Menu.NamePrice, ui.TextAt("ProfileMenu/Description/Price"), ui.TextAt("ProfileMenu/AvatarPrice")));
        Assert.Equal("کد معرف شما: 1234567890", view.Menu.ReferralText);
        Assert.True(ui.Find("ProfileMenu/EmailWarning").ActiveSelf);
        ui.Step("the profile is laid out", () => ui.CheckLayout("ProfileMenu/Name/Confirm", "ProfileMenu/Description/Confirm", "ProfileMenu/Share", "ProfileMenu/ChangeByMobile", "ProfileMenu/ChangeByEmail"));

        var name = ui.Find("ProfileMenu/Name/Input").GetBehaviour<Engine.Widgets.InputField>()!;
        name.Text = "مهسا";
        Assert.False(view.Menu.NameConfirmable);
        name.Text = " ab ";
        // Two letters between spaces can be confirmed but are refused on the click, so an enabled
        // button does not mean that the name passes the rules.
        Assert.True(view.Menu.NameConfirmable);
        ui.Step("a short name", () => ui.Click("ProfileMenu/Name/Confirm"));
        Assert.Contains((ProfileTexts.NameLength, 3f), view.Notify.Toasts);

        ui.Step("the chooser", () => ui.Click("ProfileMenu/ChooseAvatar"));
        Assert.True(ui.Find("ProfileMenu/AvatarChooser/Card/Free").ActiveSelf);
        Assert.Equal(4, view.Menu.AvatarChoices.Count);
        Assert.Equal("40 🪙", view.Menu.AvatarChoices[0].PriceText);

        ui.Step("close the chooser", () => ui.Click("ProfileMenu/AvatarChooser/Card/Close"));
        ui.Step("the recovery e-mail", () => ui.Click("ProfileMenu/RecoveryEmail"));
        ui.Step("the e-mail panel is laid out", () => ui.CheckLayout("ProfileMenu/EmailPanel/Card/Send", "ProfileMenu/EmailPanel/Card/Verify/Check", "ProfileMenu/EmailPanel/Card/Close"));
        // One letter after the last dot fails the address rule, so the message appears at once and
        // is gone again after 3.1 seconds.
        ui.Find("ProfileMenu/EmailPanel/Card/Email").GetBehaviour<Engine.Widgets.InputField>()!.Text = "a@mail.c";
        ui.Step("a bad address", () => ui.Click("ProfileMenu/EmailPanel/Card/Send"));
        Assert.Equal(ProfileTexts.EmailInvalid, view.Menu.EmailMessage);
        ui.StepSeconds(3.1);
        Assert.Equal("", view.Menu.EmailMessage);
        // Five digits are one short of the six used in the code test below.
        ui.Find("ProfileMenu/EmailPanel/Card/Verify/Code").GetBehaviour<Engine.Widgets.InputField>()!.Text = "12345";
        ui.Step("a short code", () => ui.Click("ProfileMenu/EmailPanel/Card/Verify/Check"));
        Assert.Equal(ProfileTexts.CodeShort, view.Menu.EmailMessage);
        // Neither the bad address nor the short code may reach the server.
        Assert.DoesNotContain(view.Host.Rpcs, r => r.Id.Contains("Email", StringComparison.Ordinal));
        ui.Step("close the e-mail panel", () => ui.Click("ProfileMenu/EmailPanel/Card/Close"));
        var copied = new List<string>();
        // Takes the place of the clipboard and records the text; returning true reports success,
        // which the toast depends on.
        view.Menu.CopyText = text => { copied.Add(text); return true; };
        ui.Step("share", () => ui.Click("ProfileMenu/Share"));
        Assert.Equal(ProfileRules.ReferralShare(1234567890, view.Storage.tasinoLink), copied.Single());
        Assert.Contains((ProfileTexts.ReferralCopied, 3f), view.Notify.Toasts);
    }

    /// <summary>
    /// The server says WrongPassword each time, and the menu does the counting: the fourth wrong
    /// code locks the check button, resets the count to 0 and puts the remaining seconds on the
    /// button.
    /// </summary>
    [Fact]
    public void Three_wrong_codes_say_so_and_the_fourth_locks_the_check_for_a_minute()
    {
        using var view = new ProfileView();
        view.Host.Reply = (id, _) => id == "checkEmailTokenRpc" ? "WrongPassword" : null;
        view.Menu.Show(false);
        var ui = view.Ui;
        ui.Step("the recovery e-mail", () => ui.Click("ProfileMenu/RecoveryEmail"));
        ui.Find("ProfileMenu/EmailPanel/Card/Verify/Code").GetBehaviour<Engine.Widgets.InputField>()!.Text = "123456";
        for (var i = 1; i <= 3; i++)
        {
            ui.Step("wrong code " + i, () => ui.Click("ProfileMenu/EmailPanel/Card/Verify/Check"));
            Assert.Equal(ProfileTexts.WrongCode, view.Menu.EmailMessage);
            // Waits out the two seconds of the message, so the next round cannot pass on text left
            // from the one before.
            ui.StepSeconds(2.1);
        }
        ui.Step("wrong code 4", () => ui.Click("ProfileMenu/EmailPanel/Card/Verify/Check"));
        Assert.Equal((ProfileTexts.TooManyWrong, true, 0), (view.Menu.EmailMessage, view.Menu.CheckLocked, view.Menu.WrongPassword));
        Assert.Equal("60\nثانیه", ui.TextAt("ProfileMenu/EmailPanel/Card/Verify/Check/Text"));
        // All four checks send the same payload, the code and the act set, so Distinct leaves one
        // entry.
        Assert.Equal(["checkEmailTokenRpc,123456,set"], view.Host.Rpcs.Select(r => r.Id + "," + r.Payload).Distinct());
        // A little over the minute unlocks the button and restores its label; the panel stays open
        // throughout, so the player can try again.
        ui.StepSeconds(60.1);
        Assert.False(view.Menu.CheckLocked);
        Assert.Equal(ProfileTexts.CheckCode, ui.TextAt("ProfileMenu/EmailPanel/Card/Verify/Check/Text"));
        Assert.True(view.Menu.EmailPanelShown);
    }

    /// <summary>
    /// Square is left, top and side in picture pixels. It starts as the largest centred square,
    /// must stay inside the picture through moves and zooms, and is scaled down only when it is
    /// confirmed.
    /// </summary>
    [Fact]
    public void The_cropper_keeps_its_square_inside_the_picture_and_hands_over_at_most_400_pixels()
    {
        using var view = new ProfileView();
        view.Menu.Show(false);
        var cropper = view.Menu.Cropper;
        // Bytes that are not a picture are reported by false, not by an exception.
        Assert.False(cropper.Open([1, 2, 3]));
        Assert.True(cropper.Open(ProfileView.Png(1000, 750)));
        // The side is the shorter edge, 750, and the left edge is (1000 - 750) / 2 = 125.
        Assert.Equal((125, 0, 750), cropper.Square);
        view.Ui.Step("the cropper is laid out", () => view.Ui.CheckLayout([.. new[] { "Up", "Down", "Left", "Right", "ZoomIn", "ZoomOut", "Confirm", "Cancel" }.Select(b => "ProfileMenu/CropperLayer/" + b)]));
        for (var i = 0; i < 20; i++)
            cropper.Move(1, 1);
        // Twenty moves run into the right edge: 1000 - 750 = 250 is the furthest left position.
        // There is no room to move down at full height.
        Assert.Equal((250, 0, 750), cropper.Square);
        cropper.Zoom(true);
        // One zoom step takes the side from 750 to 637, about 85 percent.
        Assert.Equal(637, cropper.Square.Side);
        // More steps than needed, to show that zooming out stops at the shorter edge and that the
        // square is kept within the picture while it grows.
        for (var i = 0; i < 40; i++)
            cropper.Zoom(false);
        Assert.Equal((250, 0, 750), cropper.Square);
        byte[]? cropped = null;
        // Added beside the menu's own handling, which still receives the crop, as HasCrop and the
        // upload button show below.
        cropper.Cropped += jpeg => cropped = jpeg;
        view.Ui.Step("confirm", () => view.Ui.Click("ProfileMenu/CropperLayer/Confirm"));
        var image = PicturePrep.Decode(cropped!)!;
        Assert.Equal((400, 400), (image.Width, image.Height));
        Assert.True(view.Menu.HasCrop);
        Assert.True(view.Ui.Find("ProfileMenu/PictureButtons/Upload").ActiveSelf);
    }

    /// <summary>
    /// After a load the card takes the new own name if it shows the player or was never opened, and
    /// keeps its content if it shows someone else. Refreshing must not open a closed card, which is
    /// why IsShown is compared too.
    /// </summary>
    [Theory]
    [InlineData("me", "مهسا تازه")]
    [InlineData("sara", "سارا")]
    [InlineData(null, "مهسا تازه")]
    public async Task A_storage_load_refreshes_the_own_card_or_an_unopened_one_and_leaves_another_players_card(string? shown, string name)
    {
        using var view = new ProfileView();
        var manager = new App.Backend.NakamaStorageManager();
        // The manager is placed in the tree and handed to the card before the card opens, so the
        // card can follow its loads.
        view.Ui.Root.AddChild(new Engine.Node("Storage") { Behaviours = [manager] });
        view.Card.StorageManager = manager;
        if (shown is not null)
            view.OpenCard(shown == "me" ? ProfileView.Me : ProfileView.Friend());
        view.Storage.myPlayerInfo = new PlayerInfo("me", ProfileView.Me.UN, "مهسا تازه", "", ProfileView.Me.M, 0, 0, "", "", "");
        // An empty load is enough; the new name comes from myPlayerInfo, set just before, and not
        // from the loaded objects.
        await manager.UpdateCollectionObjectsAsync([]);
        view.Ui.Steps(2);
        Assert.Equal((name, shown is not null), (view.Ui.TextAt(Card + "Name"), view.Card.IsShown));
    }

    /// <summary>
    /// The path panel is the gate: while it is closed a drop is ignored without a word. While it is
    /// open, a picture closes it and opens the cropper, and a file that is no picture leaves it
    /// open and shows the failure toast.
    /// </summary>
    [Theory]
    [InlineData(true, "png", true)]
    [InlineData(true, "txt", false)]
    [InlineData(false, "png", false)]
    public void A_file_dropped_on_the_open_path_panel_goes_to_the_cropper(bool panelOpen, string kind, bool cropping)
    {
        using var view = new ProfileView();
        var file = Path.Combine(Path.GetTempPath(), $"tasino-drop-{Guid.NewGuid():N}.{kind}");
        // 600 by 400 gives a starting square of side 400, the number checked below; with no
        // picture opened the side is 0.
        File.WriteAllBytes(file, kind == "png" ? ProfileView.Png(600, 400) : "not a picture"u8.ToArray());
        try
        {
            view.Menu.Show(false);
            var ui = view.Ui;
            if (panelOpen)
                ui.Step("add a picture", () => ui.Click("ProfileMenu/PictureButtons/Add"));
            // Two paths are dropped together, and the first one decides the outcome; the second
            // points to no file made by the test.
            ui.Step("drop the file", () => ui.Test.Drop(file, "/elsewhere/second.png"));
            Assert.Equal((cropping, cropping ? 400 : 0), (view.Menu.Cropper.Node.ActiveSelf, view.Menu.Cropper.Square.Side));
            Assert.Equal(panelOpen && !cropping, ui.Find("ProfileMenu/PathPanel").ActiveSelf);
            Assert.Equal(panelOpen && !cropping, view.Notify.Toasts.Any(t => t.Text == ProfileTexts.GalleryFailed));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
