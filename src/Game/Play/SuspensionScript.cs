namespace Avtopark.Game.Play;

/// <summary>On a suspension assembly: points the shock absorber's halves at each other and stretches the spring between them.</summary>
public class SuspensionScript : Behaviour
{
    /// <summary>The spring model's length along its local z at scale 1.</summary>
    public const float SpringModelLength = 0.4953054f;

    public GameObject? AbsorberUp;
    public GameObject? AbsorberDown;
    public GameObject? Spring;

    protected override void FixedUpdate()
    {
        if (AbsorberUp is null || AbsorberDown is null) return;
        var up = AbsorberUp.transform;
        var down = AbsorberDown.transform;
        up.LookAt(down, transform.forward);
        down.LookAt(up, transform.forward);
        if (Spring is not null) Spring.transform.localScale = new Vector3(1f, 1f, SpringScale(Vector3.Distance(up.position, down.position)));
    }

    /// <summary>The spring's z scale for halves <paramref name="distance"/> apart.</summary>
    public static float SpringScale(float distance) => (distance - 0.1f) / SpringModelLength;
}
