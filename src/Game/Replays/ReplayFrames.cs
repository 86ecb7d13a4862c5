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
/// place and turn relative to the body. Every car value is written as the change since that car's last
/// sample (positions in millimetres as 32-bit numbers, rotations as four 16-bit fractions, wheel places in
/// 16-bit millimetres, all wrapping), so a car that moves smoothly writes small numbers that pack tightly.
/// The writer fills a buffer it grows by doubling, so a recording allocates only when it outgrows it,
/// never per sample.
/// </summary>
public sealed class ReplayFrameWriter
{
    /// <summary>Bytes of the sample's own part (time and HUD) and of one car without wheels and of one wheel.</summary>
    public const int SampleBytes = 4 + 4 + 1 + 1 + 4 + 4 + 1, CarBytes = 2 + 1 + 12 + 8, WheelBytes = 6 + 6;

    /// <summary>Cars and wheels a car the writer keeps the last values of.</summary>
    public const int MaxCars = 1024, MaxWheels = 8;

    private byte[] buffer;
    private readonly int[] lastPosition = new int[MaxCars * 3];
    private readonly short[] lastRotation = new short[MaxCars * 4];
    private readonly short[] lastWheel = new short[MaxCars * MaxWheels * 6];
    private int car, wheel;

    public ReplayFrameWriter(int capacity = 1 << 20) => buffer = new byte[capacity];

    public int Length { get; private set; }

    public int Samples { get; private set; }

    /// <summary>Bytes the buffer holds before it next grows.</summary>
    public int Capacity => buffer.Length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    public void Clear()
    {
        Length = 0;
        Samples = 0;
        Array.Clear(lastPosition);
        Array.Clear(lastRotation);
        Array.Clear(lastWheel);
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
        if ((uint)index >= MaxCars) throw new ArgumentOutOfRangeException(nameof(index), index, "a recording holds at most " + MaxCars + " cars");
        car = index;
        wheel = 0;
        var s = buffer.AsSpan(Length);
        BinaryPrimitives.WriteUInt16LittleEndian(s, (ushort)index);
        s[2] = (byte)flags;
        var p = lastPosition.AsSpan(index * 3, 3);
        WriteChange(s[3..], ref p[0], Millimetres32(position.X));
        WriteChange(s[7..], ref p[1], Millimetres32(position.Y));
        WriteChange(s[11..], ref p[2], Millimetres32(position.Z));
        WriteRotation(s[15..], rotation, lastRotation.AsSpan(index * 4, 4));
        Length += CarBytes;
    }

    /// <summary>A wheel's place and turn in the car's own frame (the wheels of the car last written, in order).</summary>
    public void Wheel(Vector3 local, Quaternion rotation)
    {
        var s = buffer.AsSpan(Length);
        var last = lastWheel.AsSpan((car * MaxWheels + Math.Min(wheel, MaxWheels - 1)) * 6, 6);
        wheel++;
        WriteChange(s, ref last[0], Millimetres16(local.X));
        WriteChange(s[2..], ref last[1], Millimetres16(local.Y));
        WriteChange(s[4..], ref last[2], Millimetres16(local.Z));
        var (steer, camber, spin) = WheelAngles(rotation);
        WriteChange(s[6..], ref last[3], Turn(steer));
        WriteChange(s[8..], ref last[4], Turn(camber));
        WriteChange(s[10..], ref last[5], Turn(spin));
        Length += WheelBytes;
    }

    /// <summary>An angle in 65536ths of a turn, wrapping as the number does.</summary>
    private static short Turn(float radians) => float.IsFinite(radians) ? unchecked((short)(int)MathF.Round(radians / (2f * MathF.PI) * 65536f)) : (short)0;

    /// <summary>
    /// A wheel's turn against the body as steer (about Y), camber (about Z) and spin (about its axle, X),
    /// applied spin first: <c>rotation = steer * camber * spin</c>. Camber stays small, so the split is
    /// well defined however the wheel spins.
    /// </summary>
    public static (float steer, float camber, float spin) WheelAngles(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        var axle = Vector3.Transform(Vector3.UnitX, rotation);
        float camber = MathF.Asin(Math.Clamp(axle.Y, -1f, 1f));
        float steer = MathF.Atan2(-axle.Z, axle.X);
        var rest = Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, camber)) * rotation;
        float spin = 2f * MathF.Atan2(rest.X, rest.W);
        return (steer, camber, spin);
    }

    /// <summary>The rotation of <see cref="WheelAngles"/>' three angles.</summary>
    public static Quaternion WheelRotation(float steer, float camber, float spin)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, camber) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);

    private static int Millimetres32(float metres) => float.IsFinite(metres) ? (int)Math.Clamp(MathF.Round(metres * 1000f), -2e9f, 2e9f) : 0;

    private static short Millimetres16(float metres) => float.IsFinite(metres) ? (short)Math.Clamp(MathF.Round(metres * 1000f), short.MinValue, short.MaxValue) : (short)0;

    private static void WriteChange(Span<byte> s, ref int last, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(s, unchecked(value - last));
        last = value;
    }

    private static void WriteChange(Span<byte> s, ref short last, short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(s, unchecked((short)(value - last)));
        last = value;
    }

    private static void WriteRotation(Span<byte> s, Quaternion q, Span<short> last)
    {
        q = Quaternion.Normalize(q);
        // q and -q are the same turn: a positive w keeps neighbouring samples alike, which packs better.
        if (q.W < 0f) q = -q;
        WriteChange(s, ref last[0], Fraction(q.X));
        WriteChange(s[2..], ref last[1], Fraction(q.Y));
        WriteChange(s[4..], ref last[2], Fraction(q.Z));
        WriteChange(s[6..], ref last[3], Fraction(q.W));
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
                    var p = b.last;
                    p[0] = unchecked(p[0] + BinaryPrimitives.ReadInt32LittleEndian(e[3..]));
                    p[1] = unchecked(p[1] + BinaryPrimitives.ReadInt32LittleEndian(e[7..]));
                    p[2] = unchecked(p[2] + BinaryPrimitives.ReadInt32LittleEndian(e[11..]));
                    b.times.Add(time);
                    b.flags.Add((ReplayCarFlags)e[2]);
                    b.positions.Add(new Vector3(p[0], p[1], p[2]) / 1000f);
                    b.rotations.Add(ReadRotation(e[15..], b.lastRotation));
                    at += ReplayFrameWriter.CarBytes;
                    if (wheels > ReplayFrameWriter.MaxWheels) throw new FormatException($"car {index} has {wheels} wheels");
                    for (int w = 0; w < wheels; w++)
                    {
                        var ws = frames[at..];
                        var lw = b.lastWheels.AsSpan(w * 6, 6);
                        lw[0] = unchecked((short)(lw[0] + BinaryPrimitives.ReadInt16LittleEndian(ws)));
                        lw[1] = unchecked((short)(lw[1] + BinaryPrimitives.ReadInt16LittleEndian(ws[2..])));
                        lw[2] = unchecked((short)(lw[2] + BinaryPrimitives.ReadInt16LittleEndian(ws[4..])));
                        b.wheelPositions.Add(new Vector3(lw[0], lw[1], lw[2]) / 1000f);
                        for (int k = 3; k < 6; k++) lw[k] = unchecked((short)(lw[k] + BinaryPrimitives.ReadInt16LittleEndian(ws[(k * 2)..])));
                        b.wheelRotations.Add(ReplayFrameWriter.WheelRotation(Radians(lw[3]), Radians(lw[4]), Radians(lw[5])));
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

    private static float Radians(short turn) => turn / 65536f * 2f * MathF.PI;

    /// <summary>A rotation as the change from the last one, which it updates.</summary>
    private static Quaternion ReadRotation(ReadOnlySpan<byte> s, Span<short> last)
    {
        for (int k = 0; k < 4; k++) last[k] = unchecked((short)(last[k] + BinaryPrimitives.ReadInt16LittleEndian(s[(k * 2)..])));
        var q = new Quaternion(last[0], last[1], last[2], last[3]);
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
        public readonly int[] last = new int[3];
        public readonly short[] lastRotation = new short[4];
        public readonly short[] lastWheels = new short[ReplayFrameWriter.MaxWheels * 6];
    }
}
