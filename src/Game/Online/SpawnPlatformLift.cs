using Avtopark.Engine;

namespace Avtopark.Game.Online;

/// <summary>
/// Moves an arena spawn platform: it sinks away under the car standing on it, so the car rides down to the
/// arena floor, and later rises back to where it stood. The place it rests at is taken when the lift is first
/// put on the platform, so a sink that starts while it is still rising ends at the same depth.
/// </summary>
public class SpawnPlatformLift : Behaviour
{
    /// <summary>How far below its resting place the platform goes: its height above the floor and its own thickness.</summary>
    public float depth = 3.6f;

    private Vector3 home;

    /// <summary>The platform's resting place, in its parent's space.</summary>
    public Vector3 Home => home;

    protected override void Awake() => home = transform.localPosition;

    /// <summary>Sinks the platform over <paramref name="seconds"/> (slow at first, so what stands on it rides along), then hides it.</summary>
    public void Sink(float seconds)
    {
        Tween.KillAll(transform);
        var platform = gameObject;
        Tween.LocalPosition(transform, home - Vector3.UnitY * depth, seconds)
            .SetEase(Ease.InQuad)
            .OnComplete(() => { if (Object.Alive(platform)) platform.SetActive(false); });
    }

    /// <summary>Shows the platform down below and raises it to its resting place over <paramref name="seconds"/>.</summary>
    public void Rise(float seconds)
    {
        Tween.KillAll(transform);
        if (!gameObject.activeSelf)
        {
            transform.localPosition = home - Vector3.UnitY * depth;
            gameObject.SetActive(true);
        }
        Tween.LocalPosition(transform, home, seconds).SetEase(Ease.OutQuad);
    }

    /// <summary>The lift of <paramref name="platform"/>, put on it the first time it is asked for.</summary>
    public static SpawnPlatformLift Of(GameObject platform) =>
        platform.GetComponent<SpawnPlatformLift>() ?? platform.AddComponent<SpawnPlatformLift>();
}
