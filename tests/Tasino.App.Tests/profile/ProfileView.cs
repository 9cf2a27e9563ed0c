/*
 * Builds the object graph the profile tests share: one storage, clock, notifier, preferences store
 * and fake session host, all handed to the profile card, the own-profile menu and the report
 * dialog. The constructor fills the storage, wires the three screens to it and only then creates
 * their nodes under the harness root, so a test starts with a scene that has already been stepped.
 * Tests change the storage directly, call OpenCard or use the screens' own methods, and then step
 * or click through Ui. Pictures come from an in-memory downloader, so no network is involved.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.State;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Testing;
using Tasino.Platform.Net;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Profile;

/// <summary>The profile screens on a headless scene: a state object, the card, the own profile and the report dialog, over a fake connection.</summary>
internal sealed class ProfileView : IDisposable
{
    public static readonly PlayerInfo Me = new("me", "1234567890", "مهسا", "me.png", """{"S":250,"a":2}""", 1_700_000_000, 0, "", "", "");

    public ScreenHarness Ui { get; } = new();
    public StateClock Clock { get; } = new();
    public RecordingNotify Notify { get; } = new();
    public FakeScreens Screens { get; } = new();
    public MemoryPrefs Prefs { get; } = new();
    public FakeSessionHost Host { get; } = new() { Account = new ApiAccount { User = new ApiUser { Id = Me.ID, Username = Me.UN, DisplayName = Me.DN } } };
    public GameStorage Storage { get; }
    public UserProfileUI Card { get; } = new();
    public ProfileMenuUI Menu { get; } = new();
    public Report Report { get; } = new();
    public int Refreshes { get; private set; }

    /// <summary>
    /// Leaves every screen wired and in the tree; the two closing steps let the new nodes run
    /// before a test touches them.
    /// </summary>
    public ProfileView()
    {
        // The clock is passed as delegates, so the storage reads the current value at each call
        // and a test that moves Clock is seen at once.
        Storage = new GameStorage(null, () => Clock.ServerMs, () => Clock.Seconds)
        {
            NotifySink = Notify, Screens = Screens, PictureDownloader = new DrawnPictures(),
            myPlayerInfo = Me, isMobile = true, VIP = true, myDefaultAvatar = 2,
            storeData = new StoreData { otherIDs = new() { ["name"] = 50, ["des"] = 5, ["avatar"] = 30, ["hotP"] = 20, ["reMes"] = 3, ["lastView"] = 2 } },
        };
        Storage.myLevel = 10;
        Storage.myCoin = 1000;
        Storage.myGem = 100;
        foreach (var (key, name) in new[] { ("1", "گربه"), ("2", "روباه"), ("3", "جغد"), ("4", "شیر") })
            Storage.avatarDataDic[key] = new AvatarData("avatar-" + key + ".png", new() { ["F"] = name }, 40, 0, 0);
        // The storage joins the tree before the screens do, and each screen gets its collaborators
        // before CreateNode. Keep that order when adding a property, or node creation may run with
        // it still unset.
        Ui.Root.AddChild(new Node("State") { Behaviours = [Storage] });
        (Card.Host, Card.Storage, Card.Notify, Card.Prefs, Card.ReportDialog, Card.ServerClock, Card.RefreshProfiles) =
            (Host, Storage, Notify, Prefs, Report, () => Clock.ServerMs, () => { Refreshes++; return Task.CompletedTask; });
        (Menu.Host, Menu.Storage, Menu.Notify) = (Host, Storage, Notify);
        (Report.Host, Report.Storage, Report.Notify, Report.Prefs, Report.ServerClock) = (Host, Storage, Notify, Prefs, () => Clock.ServerMs);
        Ui.Root.AddChild(Card.CreateNode());
        Ui.Root.AddChild(Menu.CreateNode());
        Ui.Root.AddChild(Report.CreateNode());
        Ui.Steps(2);
    }

    /// <summary>Another player, friend of the viewer, with statistics, a frame and trophies.</summary>
    public static PlayerInfo Friend() => new("sara", "9876543210", "سارا", "sara.png",
        new JsonObject
        {
            ["S"] = 480, ["L"] = "A", ["D"] = "عاشق لودو و بازی با دوستان", ["C"] = new JsonObject { ["N"] = "lions", ["DN"] = "شیرها", ["ID"] = "clan-1" }, ["CS"] = 120,
            ["LuG"] = 7, ["LuGN"] = 10, ["LuT"] = 150, ["LuW"] = 3, ["LV"] = StateClock.Epoch - 3_600_000, ["PF"] = new JsonArray("1", StateClock.Epoch + 86_400_000),
            ["TC"] = 2, ["RGC"] = 5, ["LPC"] = 1, ["GWC"] = 3, ["ClWC"] = 1,
        }.ToJsonString(), 1_700_000_000, 0, "", "", "");

    /// <summary>
    /// Shows the card, fills it from the player and steps twice. It may be called again while a
    /// card is open, which is how a test makes the card read changed storage.
    /// </summary>
    public void OpenCard(PlayerInfo player)
    {
        Card.Show(false);
        Card.Init(player);
        Ui.Steps(2);
    }

    /// <summary>A PNG of the given size, in two colours so a crop shows where it was taken.</summary>
    public static byte[] Png(int width, int height)
    {
        // For 1000 by 750 the disc is centred at (500, 375) with radius 750 / 3 = 250, so a
        // shifted or zoomed crop cuts it visibly off centre.
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(40, 120, 200));
            using var paint = new SKPaint { Color = new SKColor(240, 200, 40) };
            canvas.DrawCircle(width / 2f, height / 2f, Math.Min(width, height) / 3f, paint);
        }
        // The canvas is disposed by the inner block before encoding, so its drawing is finished
        // when the bitmap is read.
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose() => Ui.Dispose();

    /// <summary>Every picture arrives at once: a disc in a colour of its address.</summary>
    private sealed class DrawnPictures : IPictureDownloader
    {
        public Task<PixelImage> DownloadAsync(string address, CancellationToken cancellationToken = default)
        {
            var image = new PixelImage(64, 64);
            // The low byte of the hash picks the colour: 40 gives (40, 215, 160). String hashes
            // are seeded per process, so an address keeps its colour within a run but not between
            // runs; don't compare these pixels with stored images.
            var hue = (byte)(address.GetHashCode(StringComparison.Ordinal) & 0xff);
            for (var i = 0; i < image.Pixels.Length; i++)
                image.Pixels[i] = new Color(hue, (byte)(255 - hue), 160);
            return Task.FromResult(image);
        }
    }
}
