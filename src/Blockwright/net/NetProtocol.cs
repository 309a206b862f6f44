namespace Blockwright.Net;

/// <summary>
/// The numbers both sides of a session agree on: the version a greeting must carry, and the most
/// each kind of message may hold. A message over its kind's limit is never decoded.
/// </summary>
public static class NetProtocol
{
    /// <summary>Raised whenever a message's form changes; a player of another version is turned away.</summary>
    public const ushort Version = 1;

    public const int DefaultPort = 47_800;
    public const int DefaultMaxPlayers = 16;

    public const int MaxNameBytes = 24;
    public const int MaxPasswordBytes = 64;
    public const int MaxChatBytes = 200;
    public const int MaxReasonBytes = 120;
    public const int MaxGreetingBytes = 4 + 1 + MaxNameBytes + 1 + MaxPasswordBytes;
    public const int MaxPlayersListed = 256;

    /// <summary>Records in one part of a join; a 100,000-record world comes in 25 parts.</summary>
    public const int LogPartRecords = 4096;
    /// <summary>The most records a world may hold to be shared (a save file holds at most about this many).</summary>
    public const int MaxLogRecords = 16_000_000;
    /// <summary>Cells in one edit message; a bigger edit (a big box) goes in several, one after the other.</summary>
    public const int MaxEditCells = 32_768;

    /// <summary>Kinds from here to 255 are for other code (see <see cref="NetSession.RegisterKind"/>).</summary>
    public const byte FirstCustomKind = 64;

    /// <summary>The most bytes a message of a kind of the session's own may hold; 0 for a kind that does not exist.</summary>
    public static int Limit(MsgKind kind) => kind switch
    {
        MsgKind.Welcome => 32 + MaxPlayersListed * (3 + MaxNameBytes),
        MsgKind.LogPart => 3 + LogPartRecords * NetMessages.LogRecordBytes,
        MsgKind.LogEnd => 1,
        MsgKind.Edit => 22 + MaxEditCells * NetCell.Bytes,
        MsgKind.Applied => 9 + MaxEditCells * NetCell.Bytes,
        MsgKind.Refused => 8 + MaxReasonBytes + MaxEditCells * (NetCell.Bytes + 1),
        MsgKind.PlayerJoined => 4 + MaxNameBytes,
        MsgKind.PlayerLeft => 3,
        MsgKind.ChatSay => 2 + MaxChatBytes,
        MsgKind.Chat => 5 + MaxNameBytes + MaxChatBytes,
        _ => 0,
    };

    /// <summary>Whether a kind of the session's own is one a player may send to the authority.</summary>
    public static bool PlayerMaySend(MsgKind kind) => kind is MsgKind.Edit or MsgKind.ChatSay;

    /// <summary>
    /// A player's name as the session keeps it: 1 to 24 bytes of letters, digits, blanks and
    /// "-_.'", no blank at either end; null for one that is not.
    /// </summary>
    public static string? CleanName(string? name)
    {
        if (name == null) return null;
        name = name.Trim();
        if (name.Length == 0 || System.Text.Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return null;
        foreach (char c in name)
            if (!(char.IsLetterOrDigit(c) || c == ' ' || c == '-' || c == '_' || c == '.' || c == '\'')) return null;
        return name;
    }
}
