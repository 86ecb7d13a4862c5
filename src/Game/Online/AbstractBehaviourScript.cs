namespace Avtopark.Game.Online;

/// <summary>The networked behaviour of a car in an online room (local or remote).</summary>
public abstract class AbstractBehaviourScript : Behaviour
{
}
