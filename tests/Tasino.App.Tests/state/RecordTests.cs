/*
 * Checks the records that carry player, shop, wallet and room data as JSON. One theory reads and
 * writes each record and compares keys, order and values. The other tests feed missing, null or
 * wrong-typed values and expect the reader to convert what it can, drop single bad entries and
 * keep the rest. Texts holding no object give null, except for WalletData, which gives zero
 * balances.
 */
using System.Text.Json;
using Tasino.App.State;

namespace Tasino.App.Tests.State;

public class RecordTests
{
    /// <summary>
    /// EnumerateObject yields properties in the order of the text, which lets the caller compare
    /// key order as well as names.
    /// </summary>
    private static string[] Keys(string json) =>
        JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// Each row holds a sample text, a function that reads and writes it through one record type,
    /// and the keys expected in order. The delegates let one test cover types that share no
    /// interface.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string[]> Records => new()
    {
        { """{"ID":"u1","UN":"5550001111","DN":"سارا","A":"a.jpg,b.jpg","M":"{\"S\":5}","CT":1700000000,"UT":1700000100,"LT":"fa","L":"IR","TZ":"Asia/Tehran"}""",
            j => PlayerInfo.FromJson(j)!.ToJson(), ["ID", "UN", "DN", "A", "M", "CT", "UT", "LT", "L", "TZ"] },
        { """{"assets":{"Wheel":1.5,"Ad":2},"setting":{"ludo":{"dice":"3"}},"limit":{"chat":9},"limitNum":{"chat":2},"auth":{"x":[1]},"ludo":{"dice":{"3":4}},"profile":{"frame":{"1":5}},"signature":true,"friendCode":"F-1"}""",
            j => UserData.FromJson(j)!.ToJson(), ["assets", "setting", "limit", "limitNum", "auth", "ludo", "profile", "signature", "friendCode"] },
        { """{"coins":{"c1":{"coin":100,"price":5}},"gems":{"g1":{"gem":1}},"vips":{"vip0":30},"otherIDs":{"sms":2,"hotP":9},"tasinoIDs":{"t1":{"name":"x","n":1}},"coinIDs":["c1"],"gemIDs":["g1"],"vipIDs":["vip0"],"ludo":{"dice":{"3":40}},"profile":{"frame":{"1":50}},"productIdsArray":["c1","g1"]}""",
            j => StoreData.FromJson(j)!.ToJson(), ["coins", "gems", "vips", "otherIDs", "tasinoIDs", "coinIDs", "gemIDs", "vipIDs", "ludo", "profile", "productIdsArray"] },
        { """{"A":"av7","DN":{"F":"شیر","E":"Lion"},"P":100,"S":1,"T":2}""",
            j => AvatarData.FromJson(JsonRead.ParseObject(j)!).ToJson(), ["A", "DN", "P", "S", "T"] },
        { """{"matchId":"m1","size":4,"label":"{\"N\":\"room\"}"}""",
            j => RoomDic1.FromJson(JsonRead.ParseObject(j)!).ToJson(), ["matchId", "size", "label"] },
        { """{"ID":"u1","userName":"n","displayName":"d","avatarUrl":"a","Score":7}""",
            j => PlayerDic.FromJson(JsonRead.ParseObject(j)!).ToJson(), ["ID", "userName", "displayName", "avatarUrl", "Score"] },
        { """{"ID":"u1","UN":"n","DN":"d","A":"a","M":"{}","CT":5,"LT":"fa","L":"","TZ":"","Content":"سلام"}""",
            j => RoomChat.FromJson(JsonRead.ParseObject(j)!).ToJson(), ["ID", "UN", "DN", "A", "M", "CT", "LT", "L", "TZ", "Content"] },
        { """{"productPrices":{"p":1},"otherProductIDs":["o"],"marketProductIDs":["m"]}""",
            j => UserAssetsData.FromJson(JsonRead.ParseObject(j)!).ToJson(), ["productPrices", "otherProductIDs", "marketProductIDs"] },
        { """{"coin":120,"gem":3}""", j => WalletData.FromJson(j).ToJson(), ["coin", "gem"] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Records_round_trip_with_their_exact_keys_in_order(string json, Func<string, string> readWrite, string[] keys)
    {
        var written = readWrite(json);

        Assert.Equal(keys, Keys(written));
        // DeepEquals ignores the order of properties, so it proves the values, while the key
        // comparison above proves the order.
        Assert.True(JsonElement.DeepEquals(JsonDocument.Parse(json).RootElement, JsonDocument.Parse(written).RootElement),
            $"read and written again:\n{json}\n{written}");
        // Writing must be stable: a second pass over the record's own output gives the identical
        // text.
        Assert.Equal(written, readWrite(written));
    }

    [Fact]
    public void A_PlayerInfo_built_from_nulls_holds_empty_texts_and_writes_all_ten_keys()
    {
        // The constructor turns null texts into empty ones, so ToJson can write all ten keys and
        // readers need no null checks.
        var info = new PlayerInfo("u1", "n", null, null, null, 5, 6, null, null, null);

        Assert.Equal(("", "", "", "", "", ""), (info.DN, info.A, info.M, info.LT, info.L, info.TZ));
        var json = JsonDocument.Parse(info.ToJson()).RootElement;
        Assert.Equal(10, json.EnumerateObject().Count());
        Assert.Equal("", json.GetProperty("DN").GetString());
    }

    [Fact]
    public void A_PlayerInfo_read_with_wrong_typed_keys_keeps_what_it_can()
    {
        var info = PlayerInfo.FromJson("""{"ID":"u1","UN":5550001111,"DN":null,"A":["x"],"CT":"1700000000","UT":{"x":1},"LT":true}""")!;

        // Scalars are converted: the number in UN becomes text, the text in CT a number, and true
        // becomes "true". A null, array, object or missing key falls back to empty text or 0.
        Assert.Equal(("u1", "5550001111", "", "", 1_700_000_000L, 0L, "true", ""), (info.ID, info.UN, info.DN, info.A, info.CT, info.UT, info.LT, info.TZ));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[1]")]
    [InlineData("{oops")]
    [InlineData("\"text\"")]
    public void Text_that_holds_no_object_gives_no_record(string? json)
    {
        Assert.Null(PlayerInfo.FromJson(json));
        Assert.Null(UserData.FromJson(json));
        Assert.Null(StoreData.FromJson(json));
        // A wallet is never null here: unreadable text yields a record with no coins and no gems.
        Assert.Equal((0, 0), ((int)WalletData.FromJson(json).coin, (int)WalletData.FromJson(json).gem));
    }

    [Fact]
    public void UserData_skips_wrong_typed_entries_one_at_a_time()
    {
        var data = UserData.FromJson("""
            {"assets":{"Wheel":"1700","Ad":"soon","removeADs":9e12},
             "limit":{"chat":1.5e12,"room":null,"all":[1]},
             "ludo":{"dice":{"3":5,"4":"x"},"nut":7},
             "signature":"true","friendCode":12}
            """)!;

        // "1700" is read as a number and "soon" is dropped without harming its neighbours. 9e12
        // survives because the values are doubles; it would not fit an int.
        Assert.Equal(new Dictionary<string, double> { ["Wheel"] = 1700, ["removeADs"] = 9e12 }, data.assets);
        Assert.Equal(new Dictionary<string, double> { ["chat"] = 1.5e12 }, data.limit);
        // "nut" holds a number where an object of assets belongs, so the whole group is dropped.
        // Inside "dice" only the entry with the unreadable time goes.
        Assert.Equal(["dice"], data.ludo.Keys);
        Assert.Equal(new Dictionary<string, double> { ["3"] = 5 }, data.ludo["dice"]);
        Assert.Equal((true, "12"), (data.signature, data.friendCode));
        // A section missing from the text is an empty dictionary, not null.
        Assert.Empty(data.profile);
    }

    [Fact]
    public void Owned_assets_run_until_their_time()
    {
        var data = UserData.FromJson("""{"ludo":{"dice":{"3":2000}},"setting":{"ludo":{"dice":3}}}""")!;

        // The stored number is the end time and is exclusive: owned at 1999, no longer owned at
        // 2000. A group the player lacks counts as not owned, without an exception.
        Assert.True(UserData.IsOwned(data.ludo, "dice", "3", 1999));
        Assert.False(UserData.IsOwned(data.ludo, "dice", "3", 2000));
        Assert.False(UserData.IsOwned(data.ludo, "nut", "3", 0));
        // The choice is stored as the number 3 but returned as text, matching the keys of the
        // asset dictionaries. With no choice stored the result is null.
        Assert.Equal("3", data.ChosenAsset("ludo", "dice"));
        Assert.Null(data.ChosenAsset("profile", "frame"));
    }

    [Fact]
    public void StoreData_keeps_readable_prices_when_others_are_wrong_typed()
    {
        var store = StoreData.FromJson("""{"otherIDs":{"sms":"3","name":"free","avatar":5.0},"coinIDs":["c1",2,null,{"x":1}],"coins":[1,2],"gems":"{\"g1\":{\"gem\":4}}"}""")!;

        // "3" and 5.0 both become ints, while "free" is no price and its key is left out.
        Assert.Equal(new Dictionary<string, int> { ["sms"] = 3, ["avatar"] = 5 }, store.otherIDs);
        // The list keeps scalars as text, so 2 becomes "2", and skips the null and the object.
        Assert.Equal(["c1", "2"], store.coinIDs);
        // An array where an object is expected gives an empty section. Gems arrive as a text that
        // itself holds JSON, and that inner object is read as if it were given directly.
        Assert.Empty(store.coins);
        Assert.Equal(4, store.gems["g1"]["gem"]);
    }

    [Fact]
    public void The_avatar_catalogue_is_keyed_by_the_avatar_number()
    {
        // Entry 8 is a plain text, not an object, so it is left out of the catalogue while entry 7
        // is kept.
        var catalogue = AvatarData.CatalogueFromJson("""{"7":{"A":"av7","DN":{"F":"شیر"},"P":"100"},"8":"broken"}""");

        var storage = new StateFixture().Storage;
        storage.avatarDataDic = catalogue;
        var metadata = UserMetadata.FromJson("""{"a":7}""");

        Assert.Equal(["7"], catalogue.Keys);
        Assert.Equal(("av7", "شیر", 100), (catalogue["7"].A, catalogue["7"].DN["F"], catalogue["7"].P));
        // The player's avatar is a number and the catalogue's keys are texts, so the lookup
        // formats it with the invariant culture: 7 finds "7".
        Assert.True(storage.avatarDataDic.ContainsKey(metadata.a.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(0, UserMetadata.FromJson("{}").a);
    }

    [Fact]
    public void A_RoomChat_keeps_only_the_first_picture_reference()
    {
        // The text before the first comma is kept. A null or a leading comma leaves an empty text;
        // the second picture is not used instead.
        Assert.Equal("a.jpg", new RoomChat("u", "n", "d", "a.jpg,b.jpg", "", 0, "", "", "", "hi").A);
        Assert.Equal("", new RoomChat("u", "n", "d", null, "", 0, "", "", "", "hi").A);
        Assert.Equal("", new RoomChat("u", "n", "d", ",b.jpg", "", 0, "", "", "", "hi").A);
    }

    [Fact]
    public void Room_lists_skip_items_that_are_no_object()
    {
        var rooms = RoomDic1.ListFromJson("""[{"matchId":"m1","size":"3","label":"{}"}, 5, null, {"matchId":"m2"}]""");
        // The 5 and the null vanish and the order of the rest holds. A size given as "3" is read
        // as 3, and a missing size is 0.
        Assert.Equal([("m1", 3), ("m2", 0)], rooms.Select(r => (r.matchId, r.size)));
    }
}
