using Avtopark.Net.Protocol;
using Avtopark.Vehicles;

namespace Avtopark.Game.Online;

/// <summary>
/// What a car card's view carries every time it is serialised (ten times a second): what changes while a
/// car drives. Each value is named as the car controller (or the robot's AI driver) names it; what stays
/// the same for a whole race travels once, as the owner's <see cref="CarSetup"/>.
/// <para>
/// On the wire, in this order and without a tag per value: the format byte, then <see cref="health"/> (in
/// the arena only), the pedals, gearbox, engine and lamp values, the drive type, the assists, where the car
/// is and how it moves, and for the arena's robot its AI driver's progress. Floats are 32-bit, ints and enum
/// values 32-bit, bools one byte.
/// </para>
/// </summary>
public readonly record struct CarState(
    float health,
    float gasInput, float brakeInput, float steerInput, float handbrakeInput, float boostInput, float clutchInput, float idleInput,
    int gear, int direction, bool changingGear, float fuelInput, bool engineRunning,
    bool lowBeamHeadLightsOn, bool highBeamHeadLightsOn, IndicatorsOn indicatorsOn,
    WheelType _wheelTypeChoise, bool canGoReverseNow, float engineHeat, bool NGear, float launched,
    bool ABS, bool TCS, bool ESP, bool steeringHelper, bool tractionHelper, bool applyCounterSteering,
    Vector3 correctPlayerPos, Quaternion correctPlayerRot, Vector3 currentVelocity,
    int currentWaypoint, bool ignoreWaypointNow, int lap, int totalWaypointPassed)
{
    /// <summary>The first byte of a car state; a state of another format is refused whole.</summary>
    public const byte Format = 2;

    /// <summary>A car that has not told anything yet: in first gear's direction, with fuel, facing the world's forward.</summary>
    public static CarState Initial => default(CarState) with { health = 100f, direction = 1, fuelInput = 1f, correctPlayerRot = Quaternion.Identity };

    /// <summary>
    /// Writes the state: <see cref="health"/> only in the <paramref name="arena"/>, the AI driver's progress
    /// only for the arena's <paramref name="robot"/>.
    /// </summary>
    public void Write(WireWriter w, bool arena, bool robot)
    {
        w.WriteByte(Format);
        if (arena) w.WriteSingle(health);
        w.WriteSingle(gasInput);
        w.WriteSingle(brakeInput);
        w.WriteSingle(steerInput);
        w.WriteSingle(handbrakeInput);
        w.WriteSingle(boostInput);
        w.WriteSingle(clutchInput);
        w.WriteSingle(idleInput);
        w.WriteInt32(gear);
        w.WriteInt32(direction);
        w.WriteBool(changingGear);
        w.WriteSingle(fuelInput);
        w.WriteBool(engineRunning);
        w.WriteBool(lowBeamHeadLightsOn);
        w.WriteBool(highBeamHeadLightsOn);
        w.WriteInt32((int)indicatorsOn);
        w.WriteInt32((int)_wheelTypeChoise);
        w.WriteBool(canGoReverseNow);
        w.WriteSingle(engineHeat);
        w.WriteBool(NGear);
        w.WriteSingle(launched);
        w.WriteBool(ABS);
        w.WriteBool(TCS);
        w.WriteBool(ESP);
        w.WriteBool(steeringHelper);
        w.WriteBool(tractionHelper);
        w.WriteBool(applyCounterSteering);
        w.WriteVector3(correctPlayerPos);
        w.WriteQuaternion(correctPlayerRot);
        w.WriteVector3(currentVelocity);
        if (!(arena && robot)) return;
        w.WriteInt32(currentWaypoint);
        w.WriteBool(ignoreWaypointNow);
        w.WriteInt32(lap);
        w.WriteInt32(totalWaypointPassed);
    }

    /// <summary>The state as one payload of the card's stream.</summary>
    public byte[] Pack(bool arena, bool robot)
    {
        var w = new WireWriter(128);
        Write(w, arena, robot);
        return w.ToArray();
    }

    /// <summary>
    /// Reads a state written for a car of this game and kind. Values that are not numbers are read as sent
    /// (<see cref="NotANumber"/> names them); what the state does not carry (health outside the arena, the
    /// driver's progress of a car that is not the robot) is taken from <paramref name="keep"/>.
    /// </summary>
    /// <exception cref="ProtocolException">The payload is of another format, too short or too long.</exception>
    public static CarState Read(WireReader r, bool arena, bool robot, in CarState keep)
    {
        byte format = r.ReadByte("car state format");
        if (format != Format)
            throw new ProtocolException($"The car state is of format {format}; this game reads format {Format}");
        var s = new CarState(
            arena ? r.ReadSingle("health") : keep.health,
            r.ReadSingle("gasInput"), r.ReadSingle("brakeInput"), r.ReadSingle("steerInput"), r.ReadSingle("handbrakeInput"),
            r.ReadSingle("boostInput"), r.ReadSingle("clutchInput"), r.ReadSingle("idleInput"),
            r.ReadInt32("gear"), r.ReadInt32("direction"), r.ReadBool("changingGear"), r.ReadSingle("fuelInput"), r.ReadBool("engineRunning"),
            r.ReadBool("lowBeamHeadLightsOn"), r.ReadBool("highBeamHeadLightsOn"), (IndicatorsOn)r.ReadInt32("indicatorsOn"),
            (WheelType)r.ReadInt32("_wheelTypeChoise"), r.ReadBool("canGoReverseNow"), r.ReadSingle("engineHeat"), r.ReadBool("NGear"), r.ReadSingle("launched"),
            r.ReadBool("ABS"), r.ReadBool("TCS"), r.ReadBool("ESP"), r.ReadBool("steeringHelper"), r.ReadBool("tractionHelper"), r.ReadBool("applyCounterSteering"),
            ReadVector(r, "correctPlayerPos"), ReadRotation(r, "correctPlayerRot"), ReadVector(r, "currentVelocity"),
            keep.currentWaypoint, keep.ignoreWaypointNow, keep.lap, keep.totalWaypointPassed);
        if (arena && robot)
            s = s with
            {
                currentWaypoint = r.ReadInt32("currentWaypoint"), ignoreWaypointNow = r.ReadBool("ignoreWaypointNow"),
                lap = r.ReadInt32("lap"), totalWaypointPassed = r.ReadInt32("totalWaypointPassed"),
            };
        // The message is one of three made once: a state read ten times a second builds no text.
        r.ExpectEnd(arena ? robot ? "The car state holds more than the arena robot sends" : "The car state holds more than the arena car sends"
            : "The car state holds more than the race car sends");
        return s;
    }

    /// <inheritdoc cref="Read(WireReader, bool, bool, in CarState)"/>
    public static CarState Unpack(ReadOnlyMemory<byte> packed, bool arena, bool robot, in CarState keep) =>
        Read(new WireBytes(packed).OpenReader(), arena, robot, keep);

    /// <summary>The first value that is no usable number (infinite or not a number at all), or null when every one is.</summary>
    public string? NotANumber()
    {
        if (!float.IsFinite(health)) return nameof(health);
        if (!float.IsFinite(gasInput)) return nameof(gasInput);
        if (!float.IsFinite(brakeInput)) return nameof(brakeInput);
        if (!float.IsFinite(steerInput)) return nameof(steerInput);
        if (!float.IsFinite(handbrakeInput)) return nameof(handbrakeInput);
        if (!float.IsFinite(boostInput)) return nameof(boostInput);
        if (!float.IsFinite(clutchInput)) return nameof(clutchInput);
        if (!float.IsFinite(idleInput)) return nameof(idleInput);
        if (!float.IsFinite(fuelInput)) return nameof(fuelInput);
        if (!float.IsFinite(engineHeat)) return nameof(engineHeat);
        if (!float.IsFinite(launched)) return nameof(launched);
        if (!Finite(correctPlayerPos)) return nameof(correctPlayerPos);
        if (!Finite(correctPlayerRot)) return nameof(correctPlayerRot);
        if (!Finite(currentVelocity)) return nameof(currentVelocity);
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    // Read as sent, numbers or not: the car behaviour drops a state that holds one that is not (see NotANumber).
    private static Vector3 ReadVector(WireReader r, string what) => new(r.ReadSingle(what), r.ReadSingle(what), r.ReadSingle(what));

    private static Quaternion ReadRotation(WireReader r, string what) => new(r.ReadSingle(what), r.ReadSingle(what), r.ReadSingle(what), r.ReadSingle(what));
}
