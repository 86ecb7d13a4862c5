namespace Avtopark.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter (a flame stuck to an exhaust).</summary>
    Local,

    /// <summary>Particles stay where they were emitted (tyre smoke left behind a moving car).</summary>
    World,
}
