using Avtopark.Game.Core;
using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>
/// The race's damage component on a car object: it works out a hit on another race car as the arena's does and
/// tells that car's view (a race car's health does not change: its behaviour takes no damage outside the arena),
/// and it dresses the car's body in its owner's body texture when the owner published one for this kind of car.
/// </summary>
public class PlayerScript : ArenaPlayerScript
{
    public const string BodyTextureKey = "body_texture";

    /// <summary>The tag of other players' cars.</summary>
    public const string RemotePlayerTag = "RemotePlayer";

    /// <summary>The owner's "body_texture": the resource path of the texture its car's body wears.</summary>
    public string? texturePath;

    /// <summary>The kind of car this is; a texture is worn only when its path names it.</summary>
    public Enums.Cars carName;

    /// <summary>The body's renderer, whose material takes the texture.</summary>
    public MeshRenderer? bodyRenderer;

    protected override void Start()
    {
        getCustomProperties();
        if (texturePath is not { } path || !path.Contains(carName.ToString(), StringComparison.Ordinal) || bodyRenderer is null) return;
        var texture = Resources.Load<Texture2D>(path);
        if (texture is null)
        {
            Debug.Log($"No body texture at \"{path}\"");
            return;
        }
        // A material of its own: the other cars of the template keep their paint.
        var material = new Material(bodyRenderer.sharedMaterial ?? new Material(Color.white, "car body"));
        material.mainTexture = texture;
        bodyRenderer.sharedMaterial = material;
    }

    /// <summary>Reads the car owner's "body_texture" again.</summary>
    public void getCustomProperties()
    {
        var view = vehicleBehaviour?.nuvexView;
        texturePath = Object.Alive(view) && view.Owner is { } owner && owner.CustomProperties.TryGetValue(BodyTextureKey, out var value) ? value as string : null;
        if (texturePath is null) Debug.Log("Error getting custom properties");
    }

    protected override ArenaPlayerScript? VictimOf(GameObject other)
    {
        if (other.CompareTag(RemotePlayerTag)) Debug.Log("Hitted to remote player ,, will send doDeathRpc");
        return other.GetComponentInParent<PlayerScript>();
    }
}
