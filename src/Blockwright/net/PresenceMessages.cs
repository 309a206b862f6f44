using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Blockwright.Core;
using Blockwright.Editing;

namespace Blockwright.Net;

/// <summary>The kinds of message that carry players and the things of the world between the authority and the others.</summary>
public enum PresenceKind : byte
{
    /// <summary>A player's own pose, to the authority (unreliable, 20 a second).</summary>
    Pose = 1,
    /// <summary>A player's pose as the authority passes it on, with whose it is (unreliable).</summary>
    PlayerPose,
    /// <summary>A thing, character, animal or vehicle came into the world (reliable, in order).</summary>
    EntitySpawned,
    /// <summary>One left it (reliable, in order).</summary>
    EntityGone,
    /// <summary>Where the authority's things stand now, a batch of them (unreliable, 20 a second).</summary>
    EntityStates,
    /// <summary>A player's push of a thing, to the authority.</summary>
    Push,
    /// <summary>A player talks to a character, to the authority; the authority answers with <see cref="Said"/>.</summary>
    Talk,
    /// <summary>What the character said, to the player who talked.</summary>
    Said,
    /// <summary>A player asks to drive a vehicle; answered by <see cref="Seat"/>.</summary>
    GetIn,
    /// <summary>Whether the vehicle is the player's to drive.</summary>
    Seat,
    /// <summary>A player got out, leaving the vehicle where it stands.</summary>
    GetOut,
    /// <summary>A player places a thing at a cell, as by hand.</summary>
    Place,
    /// <summary>A player puts a thing back exactly where it stood (a redo).</summary>
    PutBack,
    /// <summary>A player takes back a thing they placed (an undo).</summary>
    Remove,
    /// <summary>The authority refused a request; why, as a short text for the player.</summary>
    Refused,
    /// <summary>A player's world is ready: the authority answers with every thing there is, as <see cref="EntitySpawned"/>.</summary>
    WantEntities,
}

/// <summary>What a player says of itself 20 times a second: where it stands, where it looks, what it drives (0: nothing).</summary>
public readonly record struct PlayerPoseMessage(double stamp, Vector3 position, float yaw, float pitch, uint vehicle);

/// <summary>A thing in the world as the authority knows it: its id, template number, who placed it (0: nobody, loaded with the world).</summary>
public readonly record struct EntitySpawn(uint id, int template, Vector3 position, Quaternion rotation, int owner);

/// <summary>Where one of the authority's things stands at the batch's stamp, and how fast it walks (for its legs).</summary>
public readonly record struct EntityState(uint id, Vector3 position, Quaternion rotation, float speed);

/// <summary>
/// The byte forms of the presence messages, and their checks. Everything read is checked before
/// it is used: the exact size, floats that are numbers, positions inside the world, rotations of
/// unit length, counts and lengths within bounds. A message that fails any of it is dropped whole.
/// All numbers are little-endian.
/// </summary>
public static class PresenceMessages
{
    public const int PoseSize = 8 + 12 + 4 + 4 + 4;
    public const int PlayerPoseSize = 4 + PoseSize;
    public const int SpawnSize = 4 + 2 + 12 + 16 + 4;
    public const int IdSize = 4;
    public const int StateSize = 4 + 12 + 16 + 4;
    /// <summary>States in one batch: a batch stays well inside one datagram (8 + 1 + 32 × 36 = 1161 bytes).</summary>
    public const int StatesPerBatch = 32;
    public const int StatesHeader = 8 + 1;
    public const int MaxStatesSize = StatesHeader + StatesPerBatch * StateSize;
    public const int PushSize = 4 + 12 + 12;
    public const int GetOutSize = 4 + 12 + 16;
    public const int SeatSize = 4 + 1;
    public const int PlaceSize = 2 + 12 + 4;
    public const int PutBackSize = 2 + 12 + 16;
    /// <summary>The longest saying sent, in bytes of UTF-8.</summary>
    public const int MaxSaid = 512;
    /// <summary>A body can stand a little above the world's bottom and top: the game lifts one that falls out.</summary>
    public const float LowestY = -1000f, HighestY = 100_000f;
    /// <summary>Template numbers travel in two bytes.</summary>
    public const int MaxTemplate = ushort.MaxValue;

    // ---- writing: each returns the bytes written into the buffer given ----

    public static int Write(Span<byte> to, in PlayerPoseMessage m)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(to, m.stamp);
        WriteVector(to[8..], m.position);
        BinaryPrimitives.WriteSingleLittleEndian(to[20..], m.yaw);
        BinaryPrimitives.WriteSingleLittleEndian(to[24..], m.pitch);
        BinaryPrimitives.WriteUInt32LittleEndian(to[28..], m.vehicle);
        return PoseSize;
    }

    public static int WritePlayerPose(Span<byte> to, int player, in PlayerPoseMessage m)
    {
        BinaryPrimitives.WriteInt32LittleEndian(to, player);
        return 4 + Write(to[4..], m);
    }

    public static int Write(Span<byte> to, in EntitySpawn m)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(to, m.id);
        BinaryPrimitives.WriteUInt16LittleEndian(to[4..], (ushort)m.template);
        WriteVector(to[6..], m.position);
        WriteQuaternion(to[18..], m.rotation);
        BinaryPrimitives.WriteInt32LittleEndian(to[34..], m.owner);
        return SpawnSize;
    }

    public static int WriteId(Span<byte> to, uint id)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(to, id);
        return IdSize;
    }

    /// <summary>A batch of at most <see cref="StatesPerBatch"/> states, stamped with the authority's time.</summary>
    public static int WriteStates(Span<byte> to, double stamp, ReadOnlySpan<EntityState> states)
    {
        if (states.Length > StatesPerBatch) throw new ArgumentException("too many states for one batch", nameof(states));
        BinaryPrimitives.WriteDoubleLittleEndian(to, stamp);
        to[8] = (byte)states.Length;
        int at = StatesHeader;
        foreach (var s in states)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(to[at..], s.id);
            WriteVector(to[(at + 4)..], s.position);
            WriteQuaternion(to[(at + 16)..], s.rotation);
            BinaryPrimitives.WriteSingleLittleEndian(to[(at + 32)..], s.speed);
            at += StateSize;
        }
        return at;
    }

    public static int WritePush(Span<byte> to, uint id, Vector3 point, Vector3 direction)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(to, id);
        WriteVector(to[4..], point);
        WriteVector(to[16..], direction);
        return PushSize;
    }

    public static int WriteGetOut(Span<byte> to, uint id, Vector3 position, Quaternion rotation)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(to, id);
        WriteVector(to[4..], position);
        WriteQuaternion(to[16..], rotation);
        return GetOutSize;
    }

    public static int WriteSeat(Span<byte> to, uint id, bool granted)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(to, id);
        to[4] = granted ? (byte)1 : (byte)0;
        return SeatSize;
    }

    public static int WritePlace(Span<byte> to, int template, Int3 cell, float yaw)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(to, (ushort)template);
        BinaryPrimitives.WriteInt32LittleEndian(to[2..], cell.X);
        BinaryPrimitives.WriteInt32LittleEndian(to[6..], cell.Y);
        BinaryPrimitives.WriteInt32LittleEndian(to[10..], cell.Z);
        BinaryPrimitives.WriteSingleLittleEndian(to[14..], yaw);
        return PlaceSize;
    }

    public static int WritePutBack(Span<byte> to, int template, Vector3 position, Quaternion rotation)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(to, (ushort)template);
        WriteVector(to[2..], position);
        WriteQuaternion(to[14..], rotation);
        return PutBackSize;
    }

    /// <summary>A text cut to <see cref="MaxSaid"/> bytes on a character boundary.</summary>
    public static byte[] TextBytes(string saying)
    {
        var bytes = Encoding.UTF8.GetBytes(saying);
        if (bytes.Length <= MaxSaid) return bytes;
        int cut = MaxSaid;
        while (cut > 0 && (bytes[cut] & 0xC0) == 0x80) cut--; // not inside a character
        return bytes[..cut];
    }

    // ---- reading: false drops the message ----

    public static bool TryReadPose(ReadOnlySpan<byte> from, out PlayerPoseMessage m)
    {
        m = default;
        if (from.Length != PoseSize) return false;
        double stamp = BinaryPrimitives.ReadDoubleLittleEndian(from);
        var position = ReadVector(from[8..]);
        float yaw = BinaryPrimitives.ReadSingleLittleEndian(from[20..]);
        float pitch = BinaryPrimitives.ReadSingleLittleEndian(from[24..]);
        uint vehicle = BinaryPrimitives.ReadUInt32LittleEndian(from[28..]);
        if (!double.IsFinite(stamp) || !InWorld(position) || !float.IsFinite(yaw) || !float.IsFinite(pitch)) return false;
        if (MathF.Abs(yaw) > 100_000f || pitch < -90.001f || pitch > 90.001f) return false;
        m = new PlayerPoseMessage(stamp, position, yaw, pitch, vehicle);
        return true;
    }

    public static bool TryReadPlayerPose(ReadOnlySpan<byte> from, out int player, out PlayerPoseMessage m)
    {
        player = 0;
        m = default;
        if (from.Length != PlayerPoseSize) return false;
        player = BinaryPrimitives.ReadInt32LittleEndian(from);
        return TryReadPose(from[4..], out m);
    }

    public static bool TryReadSpawn(ReadOnlySpan<byte> from, out EntitySpawn m)
    {
        m = default;
        if (from.Length != SpawnSize) return false;
        uint id = BinaryPrimitives.ReadUInt32LittleEndian(from);
        int template = BinaryPrimitives.ReadUInt16LittleEndian(from[4..]);
        var position = ReadVector(from[6..]);
        if (id == 0 || template == 0 || !InWorld(position) || !TryReadRotation(from[18..], out var rotation)) return false;
        m = new EntitySpawn(id, template, position, rotation, BinaryPrimitives.ReadInt32LittleEndian(from[34..]));
        return true;
    }

    public static bool TryReadId(ReadOnlySpan<byte> from, out uint id)
    {
        id = 0;
        if (from.Length != IdSize) return false;
        id = BinaryPrimitives.ReadUInt32LittleEndian(from);
        return id != 0;
    }

    /// <summary>Reads a batch into the list given (cleared first); the whole batch or none of it.</summary>
    public static bool TryReadStates(ReadOnlySpan<byte> from, out double stamp, List<EntityState> into)
    {
        into.Clear();
        stamp = 0;
        if (from.Length < StatesHeader) return false;
        stamp = BinaryPrimitives.ReadDoubleLittleEndian(from);
        int n = from[8];
        if (!double.IsFinite(stamp) || n > StatesPerBatch || from.Length != StatesHeader + n * StateSize) return false;
        for (int i = 0, at = StatesHeader; i < n; i++, at += StateSize)
        {
            uint id = BinaryPrimitives.ReadUInt32LittleEndian(from[at..]);
            var position = ReadVector(from[(at + 4)..]);
            float speed = BinaryPrimitives.ReadSingleLittleEndian(from[(at + 32)..]);
            if (id == 0 || !InWorld(position) || !TryReadRotation(from[(at + 16)..], out var rotation) || !float.IsFinite(speed) || MathF.Abs(speed) > 1000f)
            {
                into.Clear();
                return false;
            }
            into.Add(new EntityState(id, position, rotation, speed));
        }
        return true;
    }

    /// <summary>A push: the thing, the point it is pushed at and the direction (of length about 1).</summary>
    public static bool TryReadPush(ReadOnlySpan<byte> from, out uint id, out Vector3 point, out Vector3 direction)
    {
        id = 0;
        point = direction = default;
        if (from.Length != PushSize) return false;
        id = BinaryPrimitives.ReadUInt32LittleEndian(from);
        point = ReadVector(from[4..]);
        direction = ReadVector(from[16..]);
        float length = direction.Length();
        return id != 0 && InWorld(point) && float.IsFinite(length) && length > 0.5f && length < 1.5f;
    }

    public static bool TryReadGetOut(ReadOnlySpan<byte> from, out uint id, out Vector3 position, out Quaternion rotation)
    {
        id = 0;
        position = default;
        rotation = Quaternion.Identity;
        if (from.Length != GetOutSize) return false;
        id = BinaryPrimitives.ReadUInt32LittleEndian(from);
        position = ReadVector(from[4..]);
        return id != 0 && InWorld(position) && TryReadRotation(from[16..], out rotation);
    }

    public static bool TryReadSeat(ReadOnlySpan<byte> from, out uint id, out bool granted)
    {
        id = 0;
        granted = false;
        if (from.Length != SeatSize || from[4] > 1) return false;
        id = BinaryPrimitives.ReadUInt32LittleEndian(from);
        granted = from[4] == 1;
        return id != 0;
    }

    public static bool TryReadPlace(ReadOnlySpan<byte> from, out int template, out Int3 cell, out float yaw)
    {
        template = 0;
        cell = default;
        yaw = 0;
        if (from.Length != PlaceSize) return false;
        template = BinaryPrimitives.ReadUInt16LittleEndian(from);
        cell = new Int3(BinaryPrimitives.ReadInt32LittleEndian(from[2..]), BinaryPrimitives.ReadInt32LittleEndian(from[6..]),
            BinaryPrimitives.ReadInt32LittleEndian(from[10..]));
        yaw = BinaryPrimitives.ReadSingleLittleEndian(from[14..]);
        return template != 0 && float.IsFinite(yaw) && yaw >= 0f && yaw <= 360f && InWorld(new Vector3(cell.X, cell.Y, cell.Z));
    }

    public static bool TryReadPutBack(ReadOnlySpan<byte> from, out int template, out Vector3 position, out Quaternion rotation)
    {
        template = 0;
        position = default;
        rotation = Quaternion.Identity;
        if (from.Length != PutBackSize) return false;
        template = BinaryPrimitives.ReadUInt16LittleEndian(from);
        position = ReadVector(from[2..]);
        return template != 0 && InWorld(position) && TryReadRotation(from[14..], out rotation);
    }

    /// <summary>A saying or a refusal: UTF-8 of at most <see cref="MaxSaid"/> bytes, no control characters.</summary>
    public static bool TryReadText(ReadOnlySpan<byte> from, out string saying)
    {
        saying = "";
        if (from.Length == 0 || from.Length > MaxSaid) return false;
        try
        {
            saying = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(from);
        }
        catch (ArgumentException)
        {
            return false;
        }
        foreach (char c in saying)
            if (char.IsControl(c)) return false;
        return true;
    }

    /// <summary>A position a body can have: numbers, inside the world across, not far below or above it.</summary>
    public static bool InWorld(Vector3 p) =>
        WorldBounds.IsFinite(p) && MathF.Abs(p.X) <= WorldBounds.Limit && MathF.Abs(p.Z) <= WorldBounds.Limit && p.Y >= LowestY && p.Y <= HighestY;

    private static void WriteVector(Span<byte> to, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(to[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(to[8..], v.Z);
    }

    private static void WriteQuaternion(Span<byte> to, Quaternion q)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to, q.X);
        BinaryPrimitives.WriteSingleLittleEndian(to[4..], q.Y);
        BinaryPrimitives.WriteSingleLittleEndian(to[8..], q.Z);
        BinaryPrimitives.WriteSingleLittleEndian(to[12..], q.W);
    }

    private static Vector3 ReadVector(ReadOnlySpan<byte> from) => new(
        BinaryPrimitives.ReadSingleLittleEndian(from), BinaryPrimitives.ReadSingleLittleEndian(from[4..]), BinaryPrimitives.ReadSingleLittleEndian(from[8..]));

    /// <summary>A rotation of about unit length (it is normalised for use); anything else is not a rotation.</summary>
    private static bool TryReadRotation(ReadOnlySpan<byte> from, out Quaternion q)
    {
        q = new Quaternion(BinaryPrimitives.ReadSingleLittleEndian(from), BinaryPrimitives.ReadSingleLittleEndian(from[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(from[8..]), BinaryPrimitives.ReadSingleLittleEndian(from[12..]));
        float l = q.LengthSquared();
        if (!WorldBounds.IsFinite(q) || !float.IsFinite(l) || l < 0.9f || l > 1.1f)
        {
            q = Quaternion.Identity;
            return false;
        }
        q = Quaternion.Normalize(q);
        return true;
    }
}
