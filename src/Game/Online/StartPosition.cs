namespace Avtopark.Game.Online;

/// <summary>A map's start positions of the online modes, in the order players take them.</summary>
public class StartPosition : Behaviour
{
    public Transform[] startPositions = [];
}
