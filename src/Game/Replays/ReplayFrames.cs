using System.Buffers.Binary;

namespace Avtopark.Game.Replays;

/// <summary>What a car showed at one sample besides its pose.</summary>
[Flags]
public enum ReplayCarFlags : byte
{
    None = 0,
    LowBeams = 1,
    HighBeams = 2,
    Braking = 4,
    Siren = 8,
    Smoke = 16,
    Fire = 32,
    Wreck = 64,
}

/// <summary>The HUD figures of one sample: the player's speed and gear, the pursuit's level, timer and health (the arena's health).</summary>
public struct ReplayHud
{
    public float speedKmh;
    public int gear;
    public int level;
    public float timer;
    public float health;
}

/// <summary>
/// The uncompressed frames: one sample after another, each the game time, the HUD figures and the cars
/// present, each car its index in the header, its flags, its position and rotation and every wheel's
/// place and turn relative to the body. Positions are 32-bit floats, rotations four 16-bit fractions,
/// wheel places 16-bit millimetres. The writer fills a buffer it grows by doubling, so a recording
/// allocates only when it outgrows it, never per sample.
/// </summary>
public sealed class ReplayFrameWriter
{
    /// <summary>Bytes of the sample's own part (time and HUD) and of one car without wheels and of one wheel.</summary>
    public const int SampleBytes = 4 + 4 + 1 + 1 + 4 + 4 + 1, CarBytes = 2 + 1 + 12 + 8, WheelBytes = 6 + 8;

    private byte[] buffer;

    public ReplayFrameWriter(int capacity = 1 << 20) => buffer = new byte[capacity];

    public int Length { get; private set; }

    public int Samples { get; private set; }

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    public void Clear()
    {
        Length = 0;
        Samples = 0;
    }

    /// <summary>Starts a sample; <paramref name="cars"/> car entries must follow.</summary>
    public void BeginSample(float time, in ReplayHud hud, int cars, int wheelsPerCarAtMost)
    {
        Ensure(SampleBytes + cars * (CarBytes + wheelsPerCarAtMost * WheelBytes));
        var s = buffer.AsSpan(Length);
        BinaryPrimitives.WriteSingleLittleEndian(s, time);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], hud.speedKmh);
        s[8] = (byte)(sbyte)Math.Clamp(hud.gear, sbyte.MinValue, sbyte.MaxValue);
        s[9] = (byte)Math.Clamp(hud.level, 0, 255);
        BinaryPrimitives.WriteSingleLittleEndian(s[10..], hud.timer);
        BinaryPrimitives.WriteSingleLittleEndian(s[14..], hud.health);
        s[18] = (byte)cars;
        Length += SampleBytes;
        Samples++;
    }

    public void Car(int index, ReplayCarFlags flags, Vector3 position, Quaternion rotation)
    {
        var s = buffer.AsSpan(Length);
        BinaryPrimitives.WriteUInt16LittleEndian(s, (ushort)index);
        s[2] = (byte)flags;
        BinaryPrimitives.WriteSingleLittleEndian(s[3..], position.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[7..], position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[11..], position.Z);
        WriteRotation(s[15..], rotation);
        Length += CarBytes;
    }

    /// <summary>A wheel's place and turn in the car's own frame.</summary>
    public void Wheel(Vector3 local, Quaternion rotation)
    {
        var s = buffer.AsSpan(Length);
        BinaryPrimitives.WriteInt16LittleEndian(s, Millimetres(local.X));
        BinaryPrimitives.WriteInt16LittleEndian(s[2..], Millimetres(local.Y));
        BinaryPrimitives.WriteInt16LittleEndian(s[4..], Millimetres(local.Z));
        WriteRotation(s[6..], rotation);
        Length += WheelBytes;
    }

    private static short Millimetres(float metres) => (short)Math.Clamp(MathF.Round(metres * 1000f), short.MinValue, short.MaxValue);

    private static void WriteRotation(Span<byte> s, Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // q and -q are the same turn: a positive w keeps neighbouring samples alike, which packs better.
        if (q.W < 0f) q = -q;
        BinaryPrimitives.WriteInt16LittleEndian(s, Fraction(q.X));
        BinaryPrimitives.WriteInt16LittleEndian(s[2..], Fraction(q.Y));
        BinaryPrimitives.WriteInt16LittleEndian(s[4..], Fraction(q.Z));
        BinaryPrimitives.WriteInt16LittleEndian(s[6..], Fraction(q.W));
    }

    private static short Fraction(float v) => float.IsFinite(v) ? (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue) : (short)0;

    private void Ensure(int more)
    {
        if (Length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + more));
    }
}

/// <summary>One car's samples, in time order.</summary>
public sealed class ReplayTrack
{
    public required ReplayCar car;
    public required int index;
    public float[] times = [];
    public Vector3[] positions = [];
    public Quaternion[] rotations = [];
    public ReplayCarFlags[] flags = [];
    /// <summary>Wheel places, <see cref="ReplayCar.wheels"/> per sample.</summary>
    public Vector3[] wheelPositions = [];
    public Quaternion[] wheelRotations = [];

    public int Count => times.Length;
}

/// <summary>Where a car stands at one moment of a replay, interpolated between its samples.</summary>
public struct ReplayPose
{
    public bool present;
    public Vector3 position;
    public Quaternion rotation;
    public ReplayCarFlags flags;
}

/// <summary>A whole recording read back: its header, the HUD figures and every car's track.</summary>
public sealed class Replay
{
    public required string path;
    public required ReplayHeader header;
    public float[] times = [];
    public ReplayHud[] hud = [];
    public ReplayTrack[] tracks = [];

    /// <summary>Game seconds of the first and last sample; a replay plays from 0 to <see cref="Length"/>.</summary>
    public float Start => times.Length == 0 ? 0f : times[0];

    public float Length => times.Length == 0 ? 0f : times[^1] - times[0];

    /// <summary>The player's track, or null.</summary>
    public ReplayTrack? Player => tracks.FirstOrDefault(t => t.car.role == ReplayCarRole.Player);

    /// <summary>Reads a file whole; <see cref="ReplayFileException"/> for anything it can't use.</summary>
    public static Replay Load(string path)
    {
        var (header, frames) = ReplayFile.Read(path);
        return Decode(path, header, frames);
    }

    /// <summary>Decodes frames written by <see cref="ReplayFrameWriter"/> for the cars of the header.</summary>
    public static Replay Decode(string path, ReplayHeader header, ReadOnlySpan<byte> frames)
    {
        var times = new List<float>();
        var hud = new List<ReplayHud>();
        var builders = header.cars.Select(_ => new TrackBuilder()).ToArray();
        int at = 0;
        try
        {
            while (at < frames.Length)
            {
                var s = frames[at..];
                if (s.Length < ReplayFrameWriter.SampleBytes) throw new FormatException("a sample is cut short");
                float time = BinaryPrimitives.ReadSingleLittleEndian(s);
                if (!float.IsFinite(time) || (times.Count > 0 && time < times[^1])) throw new FormatException("the samples' times go backwards");
                times.Add(time);
                hud.Add(new ReplayHud
                {
                    speedKmh = BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
                    gear = (sbyte)s[8],
                    level = s[9],
                    timer = BinaryPrimitives.ReadSingleLittleEndian(s[10..]),
                    health = BinaryPrimitives.ReadSingleLittleEndian(s[14..]),
                });
                int cars = s[18];
                at += ReplayFrameWriter.SampleBytes;
                for (int c = 0; c < cars; c++)
                {
                    var e = frames[at..];
                    if (e.Length < ReplayFrameWriter.CarBytes) throw new FormatException("a car is cut short");
                    int index = BinaryPrimitives.ReadUInt16LittleEndian(e);
                    if (index >= builders.Length) throw new FormatException($"a sample names car {index} of {builders.Length}");
                    var b = builders[index];
                    int wheels = header.cars[index].wheels;
                    if (e.Length < ReplayFrameWriter.CarBytes + wheels * ReplayFrameWriter.WheelBytes) throw new FormatException("a car's wheels are cut short");
                    var position = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(e[3..]), BinaryPrimitives.ReadSingleLittleEndian(e[7..]), BinaryPrimitives.ReadSingleLittleEndian(e[11..]));
                    if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) throw new FormatException("a car's position has no number");
                    b.times.Add(time);
                    b.flags.Add((ReplayCarFlags)e[2]);
                    b.positions.Add(position);
                    b.rotations.Add(ReadRotation(e[15..]));
                    at += ReplayFrameWriter.CarBytes;
                    for (int w = 0; w < wheels; w++)
                    {
                        var ws = frames[at..];
                        b.wheelPositions.Add(new Vector3(BinaryPrimitives.ReadInt16LittleEndian(ws), BinaryPrimitives.ReadInt16LittleEndian(ws[2..]), BinaryPrimitives.ReadInt16LittleEndian(ws[4..])) / 1000f);
                        b.wheelRotations.Add(ReadRotation(ws[6..]));
                        at += ReplayFrameWriter.WheelBytes;
                    }
                }
            }
        }
        catch (FormatException e)
        {
            throw new ReplayFileException(path, $"damaged frames ({e.Message}, sample {times.Count})");
        }
        return new Replay
        {
            path = path,
            header = header,
            times = times.ToArray(),
            hud = hud.ToArray(),
            tracks = builders.Select((b, i) => new ReplayTrack
            {
                car = header.cars[i],
                index = i,
                times = b.times.ToArray(),
                positions = b.positions.ToArray(),
                rotations = b.rotations.ToArray(),
                flags = b.flags.ToArray(),
                wheelPositions = b.wheelPositions.ToArray(),
                wheelRotations = b.wheelRotations.ToArray(),
            }).ToArray(),
        };
    }

    private static Quaternion ReadRotation(ReadOnlySpan<byte> s)
    {
        var q = new Quaternion(BinaryPrimitives.ReadInt16LittleEndian(s), BinaryPrimitives.ReadInt16LittleEndian(s[2..]),
            BinaryPrimitives.ReadInt16LittleEndian(s[4..]), BinaryPrimitives.ReadInt16LittleEndian(s[6..]));
        return q.LengthSquared() < 1f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    /// <summary>The sample at or before a replay time (0 = the first sample).</summary>
    public int SampleAt(float t) => Math.Max(0, UpperBound(times, Start + t) - 1);

    /// <summary>The HUD figures at a replay time.</summary>
    public ReplayHud HudAt(float t) => hud.Length == 0 ? default : hud[SampleAt(t)];

    /// <summary>
    /// A car's pose at a replay time, between its two nearest samples. A car is present from its first
    /// sample to its last, and at the very end of the replay if it was there for the last sample.
    /// </summary>
    public ReplayPose PoseAt(ReplayTrack track, float t, Span<Vector3> wheelPositions = default, Span<Quaternion> wheelRotations = default)
    {
        float time = Start + t;
        int n = track.Count;
        if (n == 0 || time < track.times[0] - 1e-4f || time > track.times[^1] + 1e-4f) return default;
        int hi = Math.Min(UpperBound(track.times, time), n - 1);
        int lo = Math.Max(hi - 1, 0);
        float span = track.times[hi] - track.times[lo];
        float k = span > 1e-6f ? Math.Clamp((time - track.times[lo]) / span, 0f, 1f) : 1f;
        int wheels = track.car.wheels;
        for (int w = 0; w < wheels && w < wheelPositions.Length && w < wheelRotations.Length; w++)
        {
            wheelPositions[w] = Vector3.Lerp(track.wheelPositions[lo * wheels + w], track.wheelPositions[hi * wheels + w], k);
            wheelRotations[w] = Quaternion.Slerp(track.wheelRotations[lo * wheels + w], track.wheelRotations[hi * wheels + w], k);
        }
        return new ReplayPose
        {
            present = true,
            position = Vector3.Lerp(track.positions[lo], track.positions[hi], k),
            rotation = Quaternion.Slerp(track.rotations[lo], track.rotations[hi], k),
            flags = k < 0.5f ? track.flags[lo] : track.flags[hi],
        };
    }

    /// <summary>The first index whose time is greater than <paramref name="time"/>.</summary>
    private static int UpperBound(float[] times, float time)
    {
        int lo = 0, hi = times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (times[mid] <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private sealed class TrackBuilder
    {
        public readonly List<float> times = new();
        public readonly List<Vector3> positions = new();
        public readonly List<Quaternion> rotations = new();
        public readonly List<ReplayCarFlags> flags = new();
        public readonly List<Vector3> wheelPositions = new();
        public readonly List<Quaternion> wheelRotations = new();
    }
}
