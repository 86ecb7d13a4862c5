namespace Avtopark.Game.Play;

/// <summary>A flat sign that keeps its face to the main camera.</summary>
public class LookAtCamera : Behaviour
{
    public GameObject? camera;

    protected override void Start() => camera = GameObject.FindWithTag("MainCamera");

    protected override void Update()
    {
        if (camera is null || !camera.IsAlive) return;
        var away = transform.position - camera.transform.position;
        if (away.LengthSquared() > 1e-8f) transform.rotation = Quaternion.LookRotation(away);
    }
}
