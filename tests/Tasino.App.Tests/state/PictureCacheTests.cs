/*
 * Checks how GameStorage turns picture references into cached positions through avatarLoaded. A
 * caller polls with a reference and gets a position, PictureLoading while a download runs, or
 * NoPicture. FakeDownloader records each requested address and lets the test finish or fail it by
 * index, and the manual clock moves time through the back-off between tries.
 */
using Tasino.App.State;
using Tasino.Engine.Rendering;
using Tasino.Platform.Net;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.State;

public sealed class PictureCacheTests
{
    /// <summary>
    /// Made-up hosts in the settings make the expected addresses independent of the shipped
    /// defaults.
    /// </summary>
    private readonly StateFixture _fx = new(AppSettings.Defaults with { PhotoBaseUrl = "http://game.localhost/pictures/", CloudDriveHost = "drive.example" });
    private readonly FakeDownloader _web = new();

    public PictureCacheTests() => _fx.Storage.PictureDownloader = _web;

    private GameStorage State => _fx.Storage;

    [Fact]
    public void Twenty_widgets_asking_for_one_new_picture_cause_one_download_and_share_its_position()
    {
        // Only the part before the first comma is the picture's key, so ",small" here and ",other"
        // below lead to the same download and position.
        var answers = Enumerable.Range(0, 20).Select(_ => State.avatarLoaded("https://pics.example/a.png,small")).ToList();
        Assert.All(answers, a => Assert.Equal(GameStorage.PictureLoading, a));
        Assert.Equal(["https://pics.example/a.png"], _web.Asked);

        _web.Answer(0, new PixelImage(4, 4));

        var position = State.avatarLoaded("https://pics.example/a.png");
        Assert.True(position >= 0);
        Assert.Equal(position, State.avatarLoaded("https://pics.example/a.png,other"));
        Assert.Equal(4, State.PictureAt(position)!.Width);
        Assert.Single(_web.Asked);
    }

    [Theory]
    [InlineData("")]
    [InlineData(",https://pics.example/a.png")]
    [InlineData(" ,x")]
    public void A_reference_without_a_first_item_answers_no_picture_at_once(string reference)
    {
        Assert.Equal(GameStorage.NoPicture, State.avatarLoaded(reference));
        Assert.Empty(_web.Asked);
    }

    [Fact]
    public void A_broken_address_is_not_fetched_again_within_its_back_off_and_is_given_up_after_its_tries()
    {
        const string broken = "https://pics.example/broken.png";
        for (var attempt = 0; attempt < GameStorage.PictureTries; attempt++)
        {
            Assert.Equal(GameStorage.PictureLoading, State.avatarLoaded(broken));
            // Each turn makes exactly one request, so the attempt number is also the index of the
            // request to fail.
            _web.Fail(attempt);
            Assert.Equal(attempt + 1, _web.Asked.Count);

            // every poll within the back-off answers at once, without a request
            for (var poll = 0; poll < 50; poll++)
            {
                Assert.Equal(GameStorage.NoPicture, State.avatarLoaded(broken));
                // Fifty polls of 0.1 s cover 5 seconds, so the test needs each back-off to last
                // longer than the 4.9 seconds reached at the final poll.
                _fx.Clock.Advance(0.1);
            }
            Assert.Equal(attempt + 1, _web.Asked.Count);
            // Adding the last back-off of the list to those 5 seconds carries the clock past the
            // wait, so the next turn may ask again.
            _fx.Clock.Advance(GameStorage.PictureRetryAfterSeconds[^1]);
        }
        _fx.Clock.Advance(3600);
        // The tries are used up, so even an hour later the address is not requested again.
        Assert.Equal(GameStorage.NoPicture, State.avatarLoaded(broken));
        Assert.Equal(GameStorage.PictureTries, _web.Asked.Count);
    }

    /// <summary>
    /// A full address is used as it is, and a plain key goes to the drive host. With *FTP, remote
    /// entries 5 and 6 give the folder and extension; a list of three is too short, so the
    /// configured folder and .jpg are used.
    /// </summary>
    public static TheoryData<string, string?, string> Addresses => new()
    {
        { "https://pics.example/x.png", null, "https://pics.example/x.png" },
        { "photo7*FTP", null, "http://game.localhost/pictures/photo7.jpg" },
        { "photo7*FTP", """{"FTP":["a","b","c"]}""", "http://game.localhost/pictures/photo7.jpg" },
        { "photo7*FTP", """{"FTP":["0","1","2","3","4","https://cdn.example/p/",".webp"]}""", "https://cdn.example/p/photo7.webp" },
        { "1AbC_d", null, "https://drive.example/uc?export=download&id=1AbC_d" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Keys_are_downloaded_from_the_address_of_their_kind(string key, string? remoteSettings, string address)
    {
        if (remoteSettings is not null)
            State.systemDataDic["messages"] = remoteSettings;
        Assert.Equal(address, State.PictureAddress(key));
    }
}
