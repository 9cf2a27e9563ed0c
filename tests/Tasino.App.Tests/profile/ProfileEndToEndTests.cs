/*
 * Runs whole profile journeys through the real screens against one HomeServer, which xUnit creates
 * once and shares between the tests of the class. Each test makes its own HomeRun, opens players
 * inside run.Go, clicks nodes by path and waits with Until for the server's answer to reach the
 * client before it asserts. One journey follows a player's coins through renames and a picture;
 * the other follows mailed codes from the outbox file to a set address and a changed account. The
 * xUnit collection keeps these tests from running in parallel with others in it.
 */
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Profile;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Engine.Widgets;
using Tasino.Server.Data;
using Tasino.Server.Profiles;

namespace Tasino.App.Tests.Profile;

/// <summary>The own profile against the real server: renames at the server's price, a picture file cropped, uploaded, paid once and deleted.</summary>
[Collection(AppStatics.Name)]
public sealed class ProfileEndToEndTests(HomeServer server) : IClassFixture<HomeServer>
{
    /// <summary>
    /// Drops the first segment of the node's path and appends the rest: a node at Root/Home/Menu
    /// with Name/Input gives Home/Menu/Name/Input, the form Find and Click are given here.
    /// </summary>
    private static string PathOf(Engine.Node node, string rest) => string.Join('/', node.Path.Split('/').Skip(1)) + "/" + rest;

    /// <summary>
    /// The coin balance is the measure at each stage: unchanged after the first rename, lower by
    /// the name price after the second, lower by the avatar price after the upload, and the same
    /// again after the deletion. The player must start with a default name, or the first rename
    /// would not be free.
    /// </summary>
    [Fact]
    public void The_first_rename_of_a_default_name_is_free_the_next_is_paid_and_a_cropped_picture_is_paid_once_and_deleted()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tasino-profile-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(file, ProfileView.Png(1000, 750));
        var run = new HomeRun();
        try
        {
            run.Go(() =>
            {
                var app = run.App;
                var a = run.OpenPlayer(server, "A", "کاربر-12345");
                var menu = a.Hub.Extras!._profileMenu!;
                string P(string rest) => PathOf(menu.Node, rest);
                var prices = a.State.storeData!.otherIDs;
                long coins = a.State.myCoin;

                a.Hub.editProfile();
                Assert.True(menu.IsShown);
                Assert.Equal(ProfileTexts.FreeOnce, menu.NamePrice);
                Rename(app, a, P, "ساحل");
                Assert.Equal(coins, a.State.myCoin);

                // The menu is shown again before the price is read, so the label is checked
                // against the name just set, which is no longer a default one.
                menu.Show(false);
                Assert.NotEqual(ProfileTexts.FreeOnce, menu.NamePrice);
                Rename(app, a, P, "ساحل دوم");
                Assert.Equal(coins - prices["name"], a.State.myCoin);

                // A new baseline, so that the picture's price is measured apart from the rename
                // already paid.
                coins = a.State.myCoin;
                app.Step("add a picture", () => app.Click(P("PictureButtons/Add")));
                app.Find(P("PathPanel/Card/Input")).GetBehaviour<InputField>()!.Text = file;
                app.Step("open the file", () => app.Click(P("PathPanel/Card/Open")));
                app.Step("crop", () => app.Click(P("CropperLayer/Confirm")));
                app.Step("upload", () => app.Click(P("PictureButtons/Upload")));
                // Both conditions matter: the stored reference shows that the upload arrived, and
                // the dropped crop shows that the menu has finished with it.
                app.Until(() => a.State.myPlayerInfo?.A.Length > 0 && !menu.HasCrop, "the picture stored", RoomPlayers.NetworkFrames);
                Assert.Equal(coins - prices["avatar"], a.State.myCoin);
                var stored = a.State.myPlayerInfo!.A;
                var picture = app.Await(a.State.PictureDownloader.DownloadAsync(a.State.PictureAddress(Key(stored))), "the stored picture");
                // The 1000 by 750 source comes back square and reduced, which shows that the
                // cropped picture was stored and not the file itself.
                Assert.Equal((400, 400), (picture.Width, picture.Height));

                app.Step("delete", () => app.Click(P("PictureButtons/Delete")));
                app.Until(() => a.State.myPlayerInfo?.A.Length == 0, "the picture gone", RoomPlayers.NetworkFrames);
                // The balance still lacks exactly one avatar price, so deleting neither refunds
                // nor charges.
                Assert.Equal(coins - prices["avatar"], a.State.myCoin);
            });
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void An_address_is_set_by_its_mailed_code_and_another_device_moves_to_the_account_holding_an_address()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            var outbox = server.Server.Services.GetRequiredService<MailOutbox>().FilePath;
            // Outbox lines are split at tabs, with the address in field 1 and the code in field 2.
            // Last picks the newest code for the address; Last throws if there is none, so callers
            // wait for the mail first.
            string CodeFor(string address) => File.ReadLines(outbox).Select(l => l.Split('\t')).Last(f => f[1] == address)[2];
            // each home opened covers the ones before it: the player who clicks is opened last
            var a = run.OpenPlayer(server, "A", "Arash");
            var mine = $"a.{Guid.NewGuid():N}@mail.test";
            var menu = a.Hub.Extras!._profileMenu!;
            string P(string rest) => PathOf(menu.Node, rest);
            a.Hub.editProfile();
            app.Step("the recovery e-mail", () => app.Click(P("RecoveryEmail")));
            Assert.Equal(("set", true), (menu.emailAct, menu.EmailPanelShown));
            // Typed in capitals, while the outbox and the account are later searched for the
            // lower-case form, so the test also shows that the address is normalised.
            app.Find(P("EmailPanel/Card/Email")).GetBehaviour<InputField>()!.Text = mine.ToUpperInvariant();
            app.Step("send the code", () => app.Click(P("EmailPanel/Card/Send")));
            // The existence check comes first because ReadLines throws while no outbox file has
            // been written.
            app.Until(() => File.Exists(outbox) && File.ReadLines(outbox).Any(l => l.Contains(mine, StringComparison.Ordinal)), "the mailed code", RoomPlayers.NetworkFrames);
            var code = app.Find(P("EmailPanel/Card/Verify/Code")).GetBehaviour<InputField>()!;
            code.Text = CodeFor(mine);
            app.Step("check the code", () => app.Click(P("EmailPanel/Card/Verify/Check")));
            app.Until(() => menu.EmailMessage == ProfileTexts.EmailSet, "the address set", RoomPlayers.NetworkFrames);
            app.Until(() => !menu.EmailPanelShown && a.Account?.Email == mine, "the panel closed and the account read again", RoomPlayers.NetworkFrames);
            menu.Show(false);
            Assert.Equal(mine, app.TextAt(P("RecoveryEmail/Text")));

            // B's address, set before; C's device moves to B by it
            HomeClient b = run.OpenPlayer(server, "B", "Bahar"), c = run.OpenPlayer(server, "C", "Cyrus");
            var theirs = $"b.{Guid.NewGuid():N}@mail.test";
            // Writes the address straight to the database, so B needs no mailed code and the only
            // code sent to this address is the one C asks for.
            app.Await(server.Server.Services.GetRequiredService<IDatabase>().InTransactionAsync(async (db, tx) =>
            {
                await EmailCodes.SetAddressAsync(db, tx, b.Session.UserId!, theirs, 0);
                return 0;
            }), "B's address");
            var switcher = c.Hub.Extras!._profileMenu!;
            var restarted = 0;
            // Counting replaces the restart, so the test can see that it was asked for once and
            // still read the menu's message afterwards.
            switcher.RestartFirstScene = () => restarted++;
            string Q(string rest) => PathOf(switcher.Node, rest);
            c.Hub.editProfile();
            app.Step("change account by e-mail", () => app.Click(Q("ChangeByEmail")));
            app.Find(Q("EmailPanel/Card/Email")).GetBehaviour<InputField>()!.Text = theirs;
            app.Step("send C's code", () => app.Click(Q("EmailPanel/Card/Send")));
            app.Until(() => File.ReadLines(outbox).Any(l => l.Contains(theirs, StringComparison.Ordinal)), "C's mailed code", RoomPlayers.NetworkFrames);
            app.Find(Q("EmailPanel/Card/Verify/Code")).GetBehaviour<InputField>()!.Text = CodeFor(theirs);
            app.Step("check C's code", () => app.Click(Q("EmailPanel/Card/Verify/Check")));
            app.Until(() => restarted == 1, "the first scene started again", RoomPlayers.NetworkFrames);
            Assert.Equal(ProfileTexts.AccountChanged, switcher.EmailMessage);
            // The session C held before the change must be refused with 401, so the old device
            // login ends along with the move.
            var old = Assert.ThrowsAny<Exception>(() => app.Await(c.Client.GetAccountAsync(c.Session), "C's old session"));
            Assert.Contains("401", old.ToString(), StringComparison.Ordinal);
        });
    }

    private static string Key(string reference) => Tasino.App.State.GameStorage.PictureKey(reference);

    /// <summary>
    /// Types and confirms a name, then waits until the client's own player data carries it. Only
    /// after that wait is the balance worth comparing, since the rename goes over the network.
    /// </summary>
    private static void Rename(AppHarness app, HomeClient a, Func<string, string> p, string name)
    {
        app.Find(p("Name/Input")).GetBehaviour<InputField>()!.Text = name;
        app.Step("confirm " + name, () => app.Click(p("Name/Confirm")));
        app.Until(() => a.State.myPlayerInfo?.DN == name, "the name " + name, RoomPlayers.NetworkFrames);
    }
}
