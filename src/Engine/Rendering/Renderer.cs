namespace Avtopark.Engine;

/// <summary>
/// Something drawn in the world with a material. Enabled renderers on active objects are drawn; the
/// material is shared unless <see cref="material"/> made this renderer its own copy.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? shared;
    // Typed as object so copying an object hierarchy never re-points it: a copy then knows the material is not its own.
    private object? materialOwner;
    private Bounds cachedBounds;
    private int boundsTransformVersion = -1;
    private int boundsSourceVersion = -1;
    internal int registryIndex = -1;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            materialOwner = null;
        }
    }

    /// <summary>This renderer's own material: copied from the shared one on first use, so changing it changes only this renderer.</summary>
    public Material material
    {
        get
        {
            if (shared is not null && ReferenceEquals(materialOwner, this)) return shared;
            shared = shared?.Clone() ?? new Material();
            materialOwner = this;
            return shared;
        }
        set
        {
            shared = value;
            materialOwner = this;
        }
    }

    /// <summary>Whether the object casts a shadow (the contact shadow under cars on the desktop).</summary>
    public bool castShadows = true;

    public bool receiveShadows = true;

    /// <summary>
    /// The soft dark patch on the ground under a car or a person: drawn only when the quality level draws
    /// shadows; where it casts sun shadows too, the patch's parent is the one that casts them.
    /// </summary>
    public bool shadowPatch;

    /// <summary>
    /// From this many metres from the camera on the renderer is left out: a small part (a spring in the wheel
    /// arch, a brake disc behind the wheel) that no one makes out from further away. 0 draws it as far as
    /// the quality level draws anything. The distance holds for a picture 720 lines high and scales with
    /// the picture drawn (a quality level that draws a smaller picture leaves the part out sooner).
    /// </summary>
    public float cullDistance;

    /// <summary>
    /// Nearer than this many metres from the camera the renderer is left out (0: drawn from the camera on): a
    /// whole car's coarse stand-in, drawn where its parts stop being drawn. Scales with the picture drawn, as
    /// <see cref="cullDistance"/> does.
    /// </summary>
    public float showFrom;

    /// <summary>
    /// Where the distances of <see cref="cullDistance"/>, <see cref="showFrom"/> and a coarser mesh are measured
    /// from. Unset, a renderer on or under a rigid body measures from the body's object (a car's parts then
    /// change their level of detail together, wheels swapped in later too), any other from the centre of what it draws.
    /// </summary>
    public Transform? detailAnchor;

    private Transform? bodyAnchor;

    /// <summary>Whether the level of detail is measured from an object rather than the renderer's own centre.</summary>
    public bool anchored => (detailAnchor ?? bodyAnchor) is not null;

    /// <summary>The point the level of detail is chosen by (see <see cref="detailAnchor"/>).</summary>
    public Vector3 detailPoint => (detailAnchor ?? bodyAnchor) is { } anchor && anchor.gameObject.IsAlive ? anchor.position : bounds.center;

    /// <summary>Whether the renderer is drawn with its detail point <paramref name="distance"/> metres away (for a 720-line picture).</summary>
    public bool ShownAt(float distance) => (cullDistance <= 0f || distance < cullDistance) && (showFrom <= 0f || distance >= showFrom);

    /// <summary>Among transparent renderers at one distance, higher draws later.</summary>
    public int sortingOrder;

    /// <summary>True while the renderer is drawn (enabled on an active object).</summary>
    public bool isVisible => isActiveAndEnabled;

    /// <summary>The local-space box of what is drawn.</summary>
    protected abstract Bounds LocalBounds { get; }

    /// <summary>Changes when <see cref="LocalBounds"/> changes.</summary>
    protected abstract int LocalBoundsVersion { get; }

    /// <summary>The world-space box around what is drawn.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            int sv = LocalBoundsVersion;
            if (t.version != boundsTransformVersion || sv != boundsSourceVersion)
            {
                cachedBounds = LocalBounds.Transformed(t.localToWorldMatrix);
                boundsTransformVersion = t.version;
                boundsSourceVersion = sv;
            }
            return cachedBounds;
        }
    }

    protected override void OnEnable()
    {
        bodyAnchor = GetComponentInParent<Rigidbody>()?.transform;
        RenderRegistry.Current.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Current.Remove(this);
}
