using System.Numerics;
using Blockwright.Editing;

namespace Blockwright.Net;

/// <summary>The kinds of message the session itself speaks; kinds from <see cref="NetProtocol.FirstCustomKind"/> on belong to other code.</summary>
public enum MsgKind : byte
{
    /// <summary>Authority to a player let in: its id, the world's seed and flat centre, how many records follow, who is there.</summary>
    Welcome = 1,
    /// <summary>Authority to a joining player: the next records of the edit log, exactly as the log holds them.</summary>
    LogPart = 2,
    /// <summary>Authority to a joining player: the log is whole; the world may start.</summary>
    LogEnd = 3,
    /// <summary>Player to authority: the cells one edit of the player's own wrote (the editor already shows them).</summary>
    Edit = 4,
    /// <summary>Authority to everyone: an edit it checked and recorded, in the order it recorded them.</summary>
    Applied = 5,
    /// <summary>Authority to an editor: its edit was not taken; the cells as the authority holds them, to put back.</summary>
    Refused = 6,
    PlayerJoined = 7,
    PlayerLeft = 8,
    /// <summary>Player to authority: a chat line to pass on.</summary>
    ChatSay = 9,
    /// <summary>Authority to everyone: a chat line with its sender's id and name, stamped by the authority.</summary>
    Chat = 10,
}

/// <summary>
/// One cell's record in the compact form edits travel in: the chunk origin and the cell inside
/// the chunk as whole numbers, the block id and the turn.
/// </summary>
public readonly record struct NetCell(int ChunkX, int ChunkZ, byte X, byte Y, byte Z, byte Block, byte Rot)
{
    public const int Bytes = 13;

    public Change ToChange() => new(new Vector3(X, Y, Z), new Vector2(ChunkX, ChunkZ), Block, Rot);

    /// <summary>The compact form of a record of whole numbers; false for one that has none (a hand-made file's stray).</summary>
    public static bool TryFrom(Change c, out NetCell cell)
    {
        cell = default;
        if (!Whole(c.pos.X, 0, 255) || !Whole(c.pos.Y, 0, 255) || !Whole(c.pos.Z, 0, 255)
            || !Whole(c.chunk.X, int.MinValue, int.MaxValue) || !Whole(c.chunk.Y, int.MinValue, int.MaxValue)) return false;
        cell = new NetCell((int)c.chunk.X, (int)c.chunk.Y, (byte)c.pos.X, (byte)c.pos.Y, (byte)c.pos.Z, c.block, c.rot);
        return true;
    }

    private static bool Whole(float v, double lo, double hi) => float.IsFinite(v) && v == MathF.Floor(v) && v >= lo && v <= hi;

    /// <summary>Same cell (block and turn aside).</summary>
    public bool SameCell(in NetCell o) => ChunkX == o.ChunkX && ChunkZ == o.ChunkZ && X == o.X && Y == o.Y && Z == o.Z;

    public void Write(ByteWriter w)
    {
        w.I32(ChunkX);
        w.I32(ChunkZ);
        w.U8(X);
        w.U8(Y);
        w.U8(Z);
        w.U8(Block);
        w.U8(Rot);
    }

    public static NetCell Read(ref ByteReader r) => new(r.I32(), r.I32(), r.U8(), r.U8(), r.U8(), r.U8(), r.U8());
}

/// <summary>What a player says when it asks to connect.</summary>
public readonly record struct Greeting(ushort Version, string Name, string Password);

/// <summary>The world a joining player is told about.</summary>
public readonly record struct WorldHeader(int Seed, bool FlatCenter, int FlatCenterHeight, int FlatCenterSize);

/// <summary>A player of the session: the id the authority gave it and its name.</summary>
public readonly record struct NetPlayer(int Id, string Name);

public sealed class Welcome
{
    public int you;
    public WorldHeader header;
    public int records;
    public int edgeX, edgeZ;
    public readonly List<NetPlayer> players = new();
}

public sealed class EditMsg
{
    public uint seq;
    /// <summary>More cells of the same edit (a box filled over several frames) follow in the next message.</summary>
    public bool more;
    /// <summary>Where the editor's eye was.</summary>
    public Vector3 eye;
    public readonly List<NetCell> cells = new();
}

/// <summary>
/// The wire form of every message of the session: pure functions between fields and bytes. Each
/// decoder checks every field before it is used (lengths, counts, ranges, numbers, texts) and the
/// message's exact length, and says false for anything else, so a caller never sees half a message.
/// </summary>
public static class NetMessages
{
    // The greeting starts with these two bytes, so a stray packet is not read as one.
    private const byte Magic0 = (byte)'B', Magic1 = (byte)'W';

    public static void WriteGreeting(ByteWriter w, in Greeting g)
    {
        w.Clear();
        w.U8(Magic0);
        w.U8(Magic1);
        w.U16(g.Version);
        w.Text(g.Name, NetProtocol.MaxNameBytes);
        w.Text(g.Password, NetProtocol.MaxPasswordBytes);
    }

    /// <summary>The greeting; only its version when the rest is of another version's form (version is then set and the result false).</summary>
    public static bool TryReadGreeting(ReadOnlySpan<byte> data, out Greeting g, out ushort version)
    {
        g = default;
        version = 0;
        if (data.Length > NetProtocol.MaxGreetingBytes) return false;
        var r = new ByteReader(data);
        if (r.U8() != Magic0 || r.U8() != Magic1) return false;
        version = r.U16();
        if (!r.Ok || version != NetProtocol.Version) return false;
        string name = r.Text(NetProtocol.MaxNameBytes, allowEmpty: false);
        string password = r.Text(NetProtocol.MaxPasswordBytes);
        if (!r.End) return false;
        g = new Greeting(version, name, password);
        return true;
    }

    public static void WriteWelcome(ByteWriter w, Welcome m)
    {
        w.Clear();
        w.U8((byte)MsgKind.Welcome);
        w.U16((ushort)m.you);
        w.I32(m.header.Seed);
        w.U8(m.header.FlatCenter ? (byte)1 : (byte)0);
        w.I32(m.header.FlatCenterHeight);
        w.I32(m.header.FlatCenterSize);
        w.I32(m.records);
        w.U8((byte)m.edgeX);
        w.U8((byte)m.edgeZ);
        w.U16((ushort)m.players.Count);
        foreach (var p in m.players)
        {
            w.U16((ushort)p.Id);
            w.Text(p.Name, NetProtocol.MaxNameBytes);
        }
    }

    public static bool TryReadWelcome(ReadOnlySpan<byte> data, Welcome m)
    {
        var r = new ByteReader(data);
        if (r.U8() != (byte)MsgKind.Welcome) return false;
        m.you = r.U16();
        int seed = r.I32();
        byte flat = r.U8();
        if (flat > 1) r.Fail();
        m.header = new WorldHeader(seed, flat == 1, r.I32(), r.I32());
        m.records = r.I32In(0, NetProtocol.MaxLogRecords);
        m.edgeX = r.U8();
        m.edgeZ = r.U8();
        if (m.edgeX == 0 || m.edgeZ == 0) r.Fail();
        int n = r.Count(NetProtocol.MaxPlayersListed, 3);
        m.players.Clear();
        for (int i = 0; i < n && r.Ok; i++) m.players.Add(new NetPlayer(r.U16(), r.Text(NetProtocol.MaxNameBytes, allowEmpty: false)));
        return r.End;
    }

    /// <summary>Records from..from+count of the log, as the log holds them (floats and all, so the copy is exact).</summary>
    public static void WriteLogPart(ByteWriter w, IReadOnlyList<Change> log, int from, int count)
    {
        w.Clear();
        w.U8((byte)MsgKind.LogPart);
        w.U16((ushort)count);
        for (int i = from; i < from + count; i++)
        {
            var c = log[i];
            w.F32(c.pos.X);
            w.F32(c.pos.Y);
            w.F32(c.pos.Z);
            w.F32(c.chunk.X);
            w.F32(c.chunk.Y);
            w.U8(c.block);
            w.U8(c.rot);
        }
    }

    public const int LogRecordBytes = 22;

    public static bool TryReadLogPart(ReadOnlySpan<byte> data, List<Change> into)
    {
        var r = new ByteReader(data);
        if (r.U8() != (byte)MsgKind.LogPart) return false;
        int n = r.Count(NetProtocol.LogPartRecords, LogRecordBytes);
        int start = into.Count;
        for (int i = 0; i < n && r.Ok; i++)
        {
            var pos = new Vector3(r.F32(), r.F32(), r.F32());
            var chunk = new Vector2(r.F32(), r.F32());
            byte block = r.U8(), rot = r.U8();
            if (r.Ok) into.Add(new Change(pos, chunk, block, rot));
        }
        if (r.End) return true;
        into.RemoveRange(start, into.Count - start);
        return false;
    }

    public static void WriteKindOnly(ByteWriter w, MsgKind kind)
    {
        w.Clear();
        w.U8((byte)kind);
    }

    public static void WriteEdit(ByteWriter w, EditMsg m)
    {
        w.Clear();
        w.U8((byte)MsgKind.Edit);
        w.U32(m.seq);
        w.U8(m.more ? (byte)1 : (byte)0);
        w.F32(m.eye.X);
        w.F32(m.eye.Y);
        w.F32(m.eye.Z);
        w.U16((ushort)m.cells.Count);
        foreach (var c in m.cells) c.Write(w);
    }

    public static bool TryReadEdit(ReadOnlySpan<byte> data, EditMsg m)
    {
        var r = new ByteReader(data);
        if (r.U8() != (byte)MsgKind.Edit) return false;
        m.seq = r.U32();
        byte flags = r.U8();
        if (flags > 1) r.Fail();
        m.more = flags == 1;
        m.eye = new Vector3(r.F32(), r.F32(), r.F32());
        int n = r.Count(NetProtocol.MaxEditCells, NetCell.Bytes);
        if (n == 0) r.Fail();
        m.cells.Clear();
        for (int i = 0; i < n && r.Ok; i++) m.cells.Add(NetCell.Read(ref r));
        return r.End;
    }

    public static void WriteApplied(ByteWriter w, int editor, uint seq, IReadOnlyList<NetCell> cells, int from, int count)
    {
        w.Clear();
        w.U8((byte)MsgKind.Applied);
        w.U16((ushort)editor);
        w.U32(seq);
        w.U16((ushort)count);
        for (int i = from; i < from + count; i++) cells[i].Write(w);
    }

    public static bool TryReadApplied(ReadOnlySpan<byte> data, out int editor, out uint seq, List<NetCell> cells)
    {
        var r = new ByteReader(data);
        if (r.U8() != (byte)MsgKind.Applied) r.Fail();
        editor = r.U16();
        seq = r.U32();
        int n = r.Count(NetProtocol.MaxEditCells, NetCell.Bytes);
        cells.Clear();
        for (int i = 0; i < n && r.Ok; i++) cells.Add(NetCell.Read(ref r));
        return r.End;
    }

    /// <summary>A refusal: the reason, and per cell of the edit the authority's record of it (present false: the cell has none, it is as generated).</summary>
    public static void WriteRefused(ByteWriter w, uint seq, string reason, IReadOnlyList<(NetCell cell, bool present)> cells)
    {
        w.Clear();
        w.U8((byte)MsgKind.Refused);
        w.U32(seq);
        w.Text(reason, NetProtocol.MaxReasonBytes);
        w.U16((ushort)cells.Count);
        foreach (var (cell, present) in cells)
        {
            cell.Write(w);
            w.U8(present ? (byte)1 : (byte)0);
        }
    }

    public static bool TryReadRefused(ReadOnlySpan<byte> data, out uint seq, out string reason, List<(NetCell cell, bool present)> cells)
    {
        var r = new ByteReader(data);
        if (r.U8() != (byte)MsgKind.Refused) r.Fail();
        seq = r.U32();
        reason = r.Text(NetProtocol.MaxReasonBytes);
        int n = r.Count(NetProtocol.MaxEditCells, NetCell.Bytes + 1);
        cells.Clear();
        for (int i = 0; i < n && r.Ok; i++)
        {
            var c = NetCell.Read(ref r);
            byte present = r.U8();
            if (present > 1) r.Fail();
            cells.Add((c, present == 1));
        }
        return r.End;
    }

    public static void WritePlayer(ByteWriter w, MsgKind kind, NetPlayer p)
    {
        w.Clear();
        w.U8((byte)kind);
        w.U16((ushort)p.Id);
        if (kind == MsgKind.PlayerJoined) w.Text(p.Name, NetProtocol.MaxNameBytes);
    }

    public static bool TryReadPlayer(ReadOnlySpan<byte> data, MsgKind kind, out NetPlayer p)
    {
        var r = new ByteReader(data);
        if (r.U8() != (byte)kind) r.Fail();
        int id = r.U16();
        string name = kind == MsgKind.PlayerJoined ? r.Text(NetProtocol.MaxNameBytes, allowEmpty: false) : "";
        p = new NetPlayer(id, name);
        return r.End;
    }

    public static void WriteChatSay(ByteWriter w, string text)
    {
        w.Clear();
        w.U8((byte)MsgKind.ChatSay);
        w.Text(text, NetProtocol.MaxChatBytes);
    }

    public static bool TryReadChatSay(ReadOnlySpan<byte> data, out string text)
    {
        var r = new ByteReader(data);
        if (r.U8() != (byte)MsgKind.ChatSay) r.Fail();
        text = r.Text(NetProtocol.MaxChatBytes, allowEmpty: false);
        return r.End;
    }

    public static void WriteChat(ByteWriter w, NetPlayer from, string text)
    {
        w.Clear();
        w.U8((byte)MsgKind.Chat);
        w.U16((ushort)from.Id);
        w.Text(from.Name, NetProtocol.MaxNameBytes);
        w.Text(text, NetProtocol.MaxChatBytes);
    }

    public static bool TryReadChat(ReadOnlySpan<byte> data, out NetPlayer from, out string text)
    {
        var r = new ByteReader(data);
        if (r.U8() != (byte)MsgKind.Chat) r.Fail();
        int id = r.U16();
        string name = r.Text(NetProtocol.MaxNameBytes, allowEmpty: false);
        text = r.Text(NetProtocol.MaxChatBytes, allowEmpty: false);
        from = new NetPlayer(id, name);
        return r.End;
    }
}
