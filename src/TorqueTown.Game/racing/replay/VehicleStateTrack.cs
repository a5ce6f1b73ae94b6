using System.Numerics;

namespace Kestrel;

/// <summary>
/// The frames of one recording, in order, held in memory only. A race of eight records one frame
/// per racer every physics step for minutes, so frames are packed: the pose at full precision (a
/// replayed race goes exactly where the race went), the velocities as half floats and the four
/// commands as bytes, 44 bytes a frame. They are kept in blocks of <see cref="BlockFrames"/>, so
/// a growing recording never copies what it has and no block is big enough for the large-object heap.
/// </summary>
public sealed class VehicleStateTrack
{
    /// <summary>Frames per block: 1024 frames are 20 s at the default physics step, 45 KB.</summary>
    public const int BlockFrames = 1024;

    /// <summary>Bytes one packed frame takes.</summary>
    public static readonly int FrameBytes = System.Runtime.CompilerServices.Unsafe.SizeOf<Packed>();

    /// <summary>The most frames a track holds: two hours at 50 steps a second; frames past it are dropped.</summary>
    public const int MaxFrames = 360_000;

    private readonly List<Packed[]> blocks = new();
    private int count;

    public int Count => count;

    /// <summary>Bytes of frame storage the track holds (its blocks, full or not).</summary>
    public long BytesHeld => (long)blocks.Count * BlockFrames * FrameBytes;

    /// <summary>
    /// Appends a frame; false when the track is full. A frame that is not finite (a body the
    /// physics put back after it left the finite range) repeats the frame before it, so every
    /// racer's frame i stays the same moment of the race.
    /// </summary>
    public bool Add(in VehicleState s)
    {
        if (count >= MaxFrames) return false;
        int block = count / BlockFrames;
        if (block == blocks.Count) blocks.Add(new Packed[BlockFrames]);
        Packed p;
        if (Finite(s)) p = Pack(s);
        else if (count > 0) p = blocks[(count - 1) / BlockFrames][(count - 1) % BlockFrames];
        else p = Pack(new VehicleState(Vector3.Zero, Quaternion.Identity, Vector3.Zero, Vector3.Zero, 0f, 0f, 0f, 0f));
        blocks[block][count % BlockFrames] = p;
        count++;
        return true;
    }

    public VehicleState this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the track holds {count} frames");
            return Unpack(blocks[index / BlockFrames][index % BlockFrames]);
        }
    }

    /// <summary>Makes room for this many frames in all, so recording them allocates nothing more.</summary>
    public void Reserve(int frames)
    {
        int blocksNeeded = (Math.Clamp(frames, 0, MaxFrames) + BlockFrames - 1) / BlockFrames;
        while (blocks.Count < blocksNeeded) blocks.Add(new Packed[BlockFrames]);
    }

    /// <summary>Empties the track; its blocks are kept for the next recording.</summary>
    public void Clear() => count = 0;

    /// <summary>Becomes a copy of another track's frames.</summary>
    public void CopyFrom(VehicleStateTrack other)
    {
        if (ReferenceEquals(other, this)) return;
        count = 0;
        for (int b = 0; b * BlockFrames < other.count; b++)
        {
            if (b == blocks.Count) blocks.Add(new Packed[BlockFrames]);
            int n = Math.Min(BlockFrames, other.count - b * BlockFrames);
            Array.Copy(other.blocks[b], blocks[b], n);
        }
        count = other.count;
    }

    public VehicleStateTrack Clone()
    {
        var c = new VehicleStateTrack();
        c.CopyFrom(this);
        return c;
    }

    private static bool Finite(in VehicleState s) =>
        float.IsFinite(s.Position.X) && float.IsFinite(s.Position.Y) && float.IsFinite(s.Position.Z)
        && float.IsFinite(s.Rotation.X) && float.IsFinite(s.Rotation.Y) && float.IsFinite(s.Rotation.Z) && float.IsFinite(s.Rotation.W)
        && float.IsFinite(s.Velocity.X) && float.IsFinite(s.Velocity.Y) && float.IsFinite(s.Velocity.Z)
        && float.IsFinite(s.AngularVelocity.X) && float.IsFinite(s.AngularVelocity.Y) && float.IsFinite(s.AngularVelocity.Z);

    private struct Packed
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Half Vx, Vy, Vz, Wx, Wy, Wz;
        public sbyte Throttle, Steer;
        public byte Brake, Handbrake;
    }

    private static Packed Pack(in VehicleState s) => new()
    {
        Position = s.Position,
        Rotation = s.Rotation,
        Vx = (Half)s.Velocity.X, Vy = (Half)s.Velocity.Y, Vz = (Half)s.Velocity.Z,
        Wx = (Half)s.AngularVelocity.X, Wy = (Half)s.AngularVelocity.Y, Wz = (Half)s.AngularVelocity.Z,
        Throttle = Signed(s.Throttle),
        Steer = Signed(s.Steer),
        Brake = Unsigned(s.Brake),
        Handbrake = Unsigned(s.Handbrake),
    };

    private static VehicleState Unpack(in Packed p) => new(
        p.Position,
        p.Rotation,
        new Vector3((float)p.Vx, (float)p.Vy, (float)p.Vz),
        new Vector3((float)p.Wx, (float)p.Wy, (float)p.Wz),
        p.Throttle / 127f,
        p.Brake / 255f,
        p.Handbrake / 255f,
        p.Steer / 127f);

    private static sbyte Signed(float v) => float.IsFinite(v) ? (sbyte)MathF.Round(Math.Clamp(v, -1f, 1f) * 127f) : (sbyte)0;
    private static byte Unsigned(float v) => float.IsFinite(v) ? (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) : (byte)0;
}
