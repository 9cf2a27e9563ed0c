/*
 * Defines the numbers that the match layer exchanges and compares, as enums nested in the manager.
 * Code takes its values from MatchOpCodes at compile time, so a renumbering there carries over on
 * rebuild. Send widens a Code to long for the socket, while Receive uses the message's Code as the
 * key to its handlers; a code nobody subscribed to still reaches the onMessage watchers.
 */
using Tasino.Protocol;

namespace Tasino.App.Backend;

public sealed partial class MultiplayerManager
{
    /// <summary>The opcode of a match message; the numbers are shared with the server.</summary>
    public enum Code
    {
        /// <summary>
        /// The initializer must be a compile-time constant that fits int, the enum's underlying
        /// type, hence the cast.
        /// </summary>
        RoomScore = (int)MatchOpCodes.RoomScore,
        Online = (int)MatchOpCodes.Online,
        JoinGame = (int)MatchOpCodes.JoinGame,
        JoinRoom = (int)MatchOpCodes.JoinRoom,
        Notify = (int)MatchOpCodes.Notify,
        Players = (int)MatchOpCodes.Players,
        PlayerJoined = (int)MatchOpCodes.PlayerJoined,
        PlayerLeft = (int)MatchOpCodes.PlayerLeft,
        ChatBot = (int)MatchOpCodes.ChatBot,
        Chat = (int)MatchOpCodes.Chat,
        ChangeScene = (int)MatchOpCodes.ChangeScene,
        PlayerTurn = (int)MatchOpCodes.PlayerTurn,
        Dice1 = (int)MatchOpCodes.Dice1,
        Dice2 = (int)MatchOpCodes.Dice2,
        ServerDice = (int)MatchOpCodes.ServerDice,
        Move = (int)MatchOpCodes.Move,
        ServerMove = (int)MatchOpCodes.ServerMove,
        ChangeRoom = (int)MatchOpCodes.ChangeRoom,
        Movable = (int)MatchOpCodes.Movable,
        Unmovable = (int)MatchOpCodes.Unmovable,
        killPlayer = (int)MatchOpCodes.killPlayer,
        Bomb = (int)MatchOpCodes.Bomb,
        MatchStates = (int)MatchOpCodes.MatchStates,
        LobyStates = (int)MatchOpCodes.LobyStates,
        Leave = (int)MatchOpCodes.Leave,
        Winner = (int)MatchOpCodes.Winner,
        Members = (int)MatchOpCodes.Members,
        Block = (int)MatchOpCodes.Block,
        Invitation = (int)MatchOpCodes.Invitation,
        WhichScene = (int)MatchOpCodes.WhichScene,
        State = (int)MatchOpCodes.State,
        RoomState = (int)MatchOpCodes.RoomState,
        VoiceRequest = (int)MatchOpCodes.VoiceRequest,
        GameRequest = (int)MatchOpCodes.GameRequest,
        CreateGame = (int)MatchOpCodes.CreateGame,
        StartGame = (int)MatchOpCodes.StartGame,
        ResetLight = (int)MatchOpCodes.ResetLight,
        CheckAsset = (int)MatchOpCodes.CheckAsset,
        GameGift = (int)MatchOpCodes.GameGift,
        GameOption = (int)MatchOpCodes.GameOption,
        RoomOption = (int)MatchOpCodes.RoomOption,
        EndMatch = (int)MatchOpCodes.EndMatch,
    }

    /// <summary>Who a match is for.</summary>
    public enum Type
    {
        Public = 0,
        Room = 1,
        Clan = 2,
        Friend = 3,
    }

    /// <summary>
    /// Room is 0 here but 1 in Type, so casting between the two changes the meaning:
    /// (Game)Type.Room gives Ludo.
    /// </summary>
    public enum Game
    {
        Room = 0,
        Ludo = 1,
    }

    /// <summary>The "Status" of the match host's State message: which view the match shows.</summary>
    public enum Status
    {
        /// <summary>
        /// Negative, so a Status left at its default of 0 means Room, not Lobby, and the number
        /// must be read as signed.
        /// </summary>
        Lobby = -1,
        Room = 0,
        Ludo = 1,
        Mafia = 2,
        EsmFamil = 3,
    }
}
