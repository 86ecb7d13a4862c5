namespace Avtopark.Game.Play;

/// <summary>
/// Turns a flat sign to face the main camera. A sign with <see cref="hideWithin"/> set is not drawn while the
/// camera is nearer than that, so a roadside board passing over the chase camera never fills the view.
/// </summary>
public class LookAtCamera : Behaviour
{
    public GameObject? camera;

    /// <summary>Closer than this (metres) to the camera the sign is not drawn; 0 draws it at every distance.</summary>
    public float hideWithin;

    private Renderer[] renderers = [];

    protected override void Start()
    {
        camera = GameObject.FindWithTag("MainCamera");
        renderers = GetComponentsInChildren<Renderer>();
    }

    protected override void Update()
    {
        if (camera is null || !camera.IsAlive) return;
        var away = transform.position - camera.transform.position;
        if (away.LengthSquared() > 1e-8f) transform.rotation = Quaternion.LookRotation(away);
        if (hideWithin <= 0f) return;
        bool show = away.LengthSquared() >= hideWithin * hideWithin;
        foreach (var r in renderers)
            if (r.IsAlive && r.enabled != show) r.enabled = show;
    }
}
