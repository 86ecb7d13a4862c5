using Avtopark.Net.Protocol;

namespace Avtopark.Game.Online;

/// <summary>
/// What stays the same about a player's car for a whole race: its gearbox, engine, steering and anti-roll
/// set-up and each wheel's camber. The owner publishes it once, as its "car_setup" player property, before
/// its card is created (beside "car_path" and the colours); every other client reads it when it builds the
/// car from the card. Each value is named as the car controller names it.
/// <para>
/// On the wire, in this order: the format byte, <see cref="semiAutomaticGear"/>, the wheel count (a byte) and
/// one camber per wheel in wheel order, then the rest in the order of the record. The arena's robot
/// publishes none: every client builds it from the same template.
/// </para>
/// </summary>
public readonly record struct CarSetup(
    bool semiAutomaticGear, IReadOnlyList<float> cambers,
    bool applyEngineTorqueToExtraRearWheelColliders, float biasedWheelTorque,
    float engineTorque, float brakeTorque, float minEngineRPM, float maxEngineRPM, float engineInertia,
    bool useRevLimiter, bool useExhaustFlame, bool useClutchMarginAtFirstGear,
    float highspeedsteerAngle, float highspeedsteerAngleAtspeed,
    float antiRollFrontHorizontal, float antiRollRearHorizontal, float antiRollVertical,
    float maxspeed, float engineHeatMultiplier, int totalGears,
    float gearShiftingDelay, float gearShiftingThreshold, float clutchInertia,
    bool useNOS, bool useTurbo)
{
    /// <summary>The player property that carries a car's set-up.</summary>
    public const string Key = "car_setup";

    /// <summary>The first byte of a set-up; one of another format is refused whole.</summary>
    public const byte Format = 1;

    public void Write(WireWriter w)
    {
        if (cambers.Count > byte.MaxValue)
            throw new InvalidOperationException($"A car set-up holds at most {byte.MaxValue} wheels, not {cambers.Count}");
        w.WriteByte(Format);
        w.WriteBool(semiAutomaticGear);
        w.WriteByte((byte)cambers.Count);
        foreach (float camber in cambers) w.WriteSingle(camber);
        w.WriteBool(applyEngineTorqueToExtraRearWheelColliders);
        w.WriteSingle(biasedWheelTorque);
        w.WriteSingle(engineTorque);
        w.WriteSingle(brakeTorque);
        w.WriteSingle(minEngineRPM);
        w.WriteSingle(maxEngineRPM);
        w.WriteSingle(engineInertia);
        w.WriteBool(useRevLimiter);
        w.WriteBool(useExhaustFlame);
        w.WriteBool(useClutchMarginAtFirstGear);
        w.WriteSingle(highspeedsteerAngle);
        w.WriteSingle(highspeedsteerAngleAtspeed);
        w.WriteSingle(antiRollFrontHorizontal);
        w.WriteSingle(antiRollRearHorizontal);
        w.WriteSingle(antiRollVertical);
        w.WriteSingle(maxspeed);
        w.WriteSingle(engineHeatMultiplier);
        w.WriteInt32(totalGears);
        w.WriteSingle(gearShiftingDelay);
        w.WriteSingle(gearShiftingThreshold);
        w.WriteSingle(clutchInertia);
        w.WriteBool(useNOS);
        w.WriteBool(useTurbo);
    }

    /// <summary>The set-up as the value of its player property.</summary>
    public byte[] Pack()
    {
        var w = new WireWriter(128);
        Write(w);
        return w.ToArray();
    }

    /// <exception cref="ProtocolException">The payload is of another format, too short or too long.</exception>
    public static CarSetup Read(WireReader r)
    {
        byte format = r.ReadByte("car set-up format");
        if (format != Format)
            throw new ProtocolException($"The car set-up is of format {format}; this game reads format {Format}");
        bool semiAutomatic = r.ReadBool("semiAutomaticGear");
        var cambers = new float[r.ReadByte("wheel count")];
        for (int i = 0; i < cambers.Length; i++) cambers[i] = r.ReadSingle("camber");
        var s = new CarSetup(
            semiAutomatic, cambers, r.ReadBool("applyEngineTorqueToExtraRearWheelColliders"), r.ReadSingle("biasedWheelTorque"),
            r.ReadSingle("engineTorque"), r.ReadSingle("brakeTorque"), r.ReadSingle("minEngineRPM"), r.ReadSingle("maxEngineRPM"), r.ReadSingle("engineInertia"),
            r.ReadBool("useRevLimiter"), r.ReadBool("useExhaustFlame"), r.ReadBool("useClutchMarginAtFirstGear"),
            r.ReadSingle("highspeedsteerAngle"), r.ReadSingle("highspeedsteerAngleAtspeed"),
            r.ReadSingle("antiRollFrontHorizontal"), r.ReadSingle("antiRollRearHorizontal"), r.ReadSingle("antiRollVertical"),
            r.ReadSingle("maxspeed"), r.ReadSingle("engineHeatMultiplier"), r.ReadInt32("totalGears"),
            r.ReadSingle("gearShiftingDelay"), r.ReadSingle("gearShiftingThreshold"), r.ReadSingle("clutchInertia"),
            r.ReadBool("useNOS"), r.ReadBool("useTurbo"));
        r.ExpectEnd("The car set-up holds more than a car's");
        return s;
    }

    /// <inheritdoc cref="Read(WireReader)"/>
    public static CarSetup Unpack(ReadOnlyMemory<byte> packed) => Read(new WireBytes(packed).OpenReader());

    /// <summary>The first value that is no usable number, or null when every one is.</summary>
    public string? NotANumber()
    {
        foreach (float camber in cambers)
            if (!float.IsFinite(camber)) return nameof(cambers);
        ReadOnlySpan<(float Value, string Name)> values =
        [
            (biasedWheelTorque, nameof(biasedWheelTorque)), (engineTorque, nameof(engineTorque)), (brakeTorque, nameof(brakeTorque)),
            (minEngineRPM, nameof(minEngineRPM)), (maxEngineRPM, nameof(maxEngineRPM)), (engineInertia, nameof(engineInertia)),
            (highspeedsteerAngle, nameof(highspeedsteerAngle)), (highspeedsteerAngleAtspeed, nameof(highspeedsteerAngleAtspeed)),
            (antiRollFrontHorizontal, nameof(antiRollFrontHorizontal)), (antiRollRearHorizontal, nameof(antiRollRearHorizontal)),
            (antiRollVertical, nameof(antiRollVertical)), (maxspeed, nameof(maxspeed)), (engineHeatMultiplier, nameof(engineHeatMultiplier)),
            (gearShiftingDelay, nameof(gearShiftingDelay)), (gearShiftingThreshold, nameof(gearShiftingThreshold)), (clutchInertia, nameof(clutchInertia)),
        ];
        foreach (var (value, name) in values)
            if (!float.IsFinite(value)) return name;
        return null;
    }
}
