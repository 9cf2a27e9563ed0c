using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Shell;

// The system data and the profile strips' data: fetched by remote procedure, kept as a map of JSON texts, a few
// entries parsed at once into typed fields, each on its own.
public sealed partial class MainMenuController
{
    public const string GetSystemDataRpc = "getSystemData";
    public const string GetProfilesDataRpc = "getProfilesData";
    public const string AvatarsKey = "avatars";
    public const string ProductIdsKey = "productIDs";
    public const string NewProfilesKey = "newProfiles";
    public const string HotProfilesKey = "hotProfiles";
    public const string ProfilesInfoKey = "profilesInfo";

    /// <summary>True when the system data was fetched, stored and the users strip refilled.</summary>
    public async Task<bool> getSystemData()
    {
        if (await FetchMap(GetSystemDataRpc) is not { } data)
            return false;
        var state = AppState;
        state.systemDataDic = data;
        if (JsonRead.ParseObject(data.GetValueOrDefault(AvatarsKey)) is not { } avatars)
            return false;
        foreach (var (id, node) in avatars)
        {
            if (state.avatarDataDic.ContainsKey(id) || node is not JsonObject record)
                continue;
            EventGuard.Run(() => state.avatarDataDic[id] = AvatarData.FromJson(record), "avatar " + id);
        }
        if (StoreData.FromJson(data.GetValueOrDefault(ProductIdsKey)) is { } store)
            state.storeData = store;
        ReadProfiles(data);
        return getUsers();
    }

    /// <summary>Refreshes the profile strips' data; failures are silent until the next periodic call.</summary>
    public async Task getProfilesData()
    {
        try
        {
            if (await FetchMap(GetProfilesDataRpc) is { } data)
            {
                ReadProfiles(data);
                getUsers();
            }
        }
        catch (Exception error)
        {
            Log.Warn("profile data refresh failed: " + error.Message);
        }
    }

    private void ReadProfiles(Dictionary<string, string> data)
    {
        var state = AppState;
        if (JsonRead.ParseObject(data.GetValueOrDefault(NewProfilesKey)) is { } fresh)
        {
            state.newProfileDic = fresh.ToDictionary(p => p.Key, p => fresh.GetStringArray(p.Key));
        }
        if (JsonRead.ParseObject(data.GetValueOrDefault(HotProfilesKey)) is { } hot)
            state.hotProfileDic = hot.Where(p => hot.GetDoubleOrNull(p.Key) is not null).ToDictionary(p => p.Key, p => hot.GetDouble(p.Key));
        if (JsonRead.ParseObject(data.GetValueOrDefault(ProfilesInfoKey)) is { } infos)
        {
            state.profilesInfoDic = infos.Where(p => p.Value is JsonObject)
                .ToDictionary(p => p.Key, p => PlayerInfo.FromJson((JsonObject)p.Value!));
        }
    }

    /// <summary>The reply as a map of texts; null when the call failed or the reply is not such a map.</summary>
    private async Task<Dictionary<string, string>?> FetchMap(string rpc)
    {
        if (Session is not { } host || await host.SendRPC(rpc, "{}") is not { } reply)
            return null;
        if (JsonRead.ParseObject(reply) is not { } obj)
            return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, node) in obj)
        {
            if (!JsonRead.TryString(node, out var text))
                return null;
            map[key] = text;
        }
        return map;
    }
}
