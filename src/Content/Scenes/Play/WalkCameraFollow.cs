using Avtopark.Characters;

namespace Avtopark.Content.Scenes.Play;

/// <summary>The walking camera: eases in behind and above the character the player walks with.</summary>
public sealed class WalkCameraFollow : Behaviour
{
    public float distance = 4.5f;
    public float height = 2.2f;
    public float sharpness = 6f;

    private ThirdPersonCharacter? walker;

    protected override void LateUpdate()
    {
        // The walker is searched for only when it appears or goes: a scene-wide search each frame costs a lot on a big map.
        if (walker is null || !walker.IsAlive || !walker.isActiveAndEnabled) walker = Object.FindObjectOfType<ThirdPersonCharacter>();
        if (walker is null) return;
        var target = walker.transform;
        var wanted = target.position - target.forward * distance + new Vector3(0f, height, 0f);
        float k = 1f - MathF.Exp(-sharpness * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, wanted, k);
        transform.LookAt(target.position + new Vector3(0f, 1.2f, 0f));
    }
}
