/*
 * Keeps the contact callbacks of its GameObject as text, in order of arrival, so a test can
 * compare the whole sequence after the simulation has run. Collision enters also store impulse and
 * relative speed as lengths, so those two lists share an index, which need not match Events.
 */
namespace Avtopark.Engine.Tests.Physics;

/// <summary>Writes down every contact callback its object receives.</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<float> EnterImpulses = new();
    public readonly List<float> EnterSpeeds = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("enter " + collision.gameObject.name);
        EnterImpulses.Add(collision.impulse.Length());
        EnterSpeeds.Add(collision.relativeVelocity.Length());
    }

    protected override void OnCollisionExit(Collision collision) => Events.Add("exit " + collision.gameObject.name);

    protected override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.gameObject.name);

    protected override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.gameObject.name);
}
