using Tasino.Protocol.Api;

namespace Tasino.App.State;

/// <summary>One entry of the friend list: 0 friend, 1 request sent, 2 request received, 3 blocked.</summary>
public sealed record Friend(int State, ApiUser User);
