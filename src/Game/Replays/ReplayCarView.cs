namespace Avtopark.Game.Replays;

/// <summary>
/// A car shown by a replay or as a ghost: the model of its template without physics or driving, put where
/// the recording says, wheels, lamps, beams and effects included.
/// </summary>
public sealed class ReplayCarView : Behaviour
{
    /// <summary>Builds the model of a recorded car (a ghost translucent); set by the content. Null when it can't.</summary>
    public static Func<ReplayCar, bool, ReplayCarView?>? Factory
    {
        get => ContextLocal<Holder>.Peek()?.factory;
        set => ContextLocal<Holder>.Get(() => new Holder()).factory = value;
    }

    private sealed class Holder
    {
        public Func<ReplayCar, bool, ReplayCarView?>? factory;
    }

    public Transform[] wheels = [];
    public Light[] lowBeams = [];
    public Light[] highBeams = [];
    public Material? headLamps, tailLamps;
    public Color headOff = new(0.3f, 0.29f, 0.24f), headOn = new(2.2f, 2.1f, 1.8f);
    public Color tailOff = new(0.3f, 0.02f, 0.01f), tailOn = new(1.1f, 0.08f, 0.04f), tailBrake = new(2.4f, 0.15f, 0.08f);

    /// <summary>The roof bar's flasher (police), switched with the siren.</summary>
    public Behaviour? flasher;

    /// <summary>Effects shown while the flags say so: smoke, fire, the wreck's dark cloud.</summary>
    public GameObject? smoke, fire;

    private ReplayCarFlags shown = (ReplayCarFlags)255;

    /// <summary>Puts the car and its wheels where a pose says and shows its lights and effects.</summary>
    public void Apply(in ReplayPose pose, ReadOnlySpan<Vector3> wheelPositions, ReadOnlySpan<Quaternion> wheelRotations)
    {
        if (gameObject.activeSelf != pose.present) gameObject.SetActive(pose.present);
        if (!pose.present) return;
        transform.SetPositionAndRotation(pose.position, pose.rotation);
        for (int w = 0; w < wheels.Length && w < wheelPositions.Length; w++)
            wheels[w].SetPositionAndRotation(pose.position + Vector3.Transform(wheelPositions[w], pose.rotation), pose.rotation * wheelRotations[w]);
        if (pose.flags == shown) return;
        shown = pose.flags;
        bool low = (shown & ReplayCarFlags.LowBeams) != 0, high = (shown & ReplayCarFlags.HighBeams) != 0, braking = (shown & ReplayCarFlags.Braking) != 0;
        foreach (var l in lowBeams) l.enabled = low && !high;
        foreach (var l in highBeams) l.enabled = high;
        bool lit = low || high;
        if (headLamps is not null) headLamps.emissionColor = lit ? headOn : headOff;
        if (tailLamps is not null) tailLamps.emissionColor = braking ? tailBrake : lit ? tailOn : tailOff;
        if (flasher is not null) flasher.enabled = (shown & ReplayCarFlags.Siren) != 0;
        smoke?.SetActive((shown & (ReplayCarFlags.Smoke | ReplayCarFlags.Wreck)) != 0);
        fire?.SetActive((shown & ReplayCarFlags.Fire) != 0);
    }
}
