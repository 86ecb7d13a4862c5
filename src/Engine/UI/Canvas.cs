namespace Avtopark.Engine;

/// <summary>
/// The root of a screen overlay of UI. Its rectangle covers the window, measured in reference units:
/// by default the layout is made for 1920x1080 and scaled to the window, blending between matching the
/// width and matching the height. Canvases draw in ascending <see cref="sortingOrder"/> (then in
/// hierarchy order) on top of the 3D view; the top-most one receives the pointer first.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float constantScale = 1f;

    /// <summary>Canvases with a higher order draw on top and are hit first.</summary>
    public int sortingOrder;

    /// <summary>The screen size the layout is designed for.</summary>
    public Vector2 referenceResolution = new(1920f, 1080f);

    /// <summary>0 scales by width alone, 1 by height alone, values between blend the two.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>When false, <see cref="scaleFactor"/> stays at the value set on it.</summary>
    public bool scaleWithScreenSize = true;

    /// <summary>Screen pixels per reference unit. Setting it fixes the scale and stops following the window.</summary>
    public float scaleFactor
    {
        get => scaleWithScreenSize ? ScaleFor(EngineContext.Current.ScreenWidth, EngineContext.Current.ScreenHeight) : constantScale;
        set
        {
            constantScale = value > 0f ? value : 1f;
            scaleWithScreenSize = false;
        }
    }

    /// <summary>The scale this canvas would have on a window of that size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        // Blending in log space keeps the scale symmetric: half-way between x2 and x0.5 is x1.
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float match = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>True when no canvas above this one in the hierarchy takes it in.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    public RectTransform rectTransform => gameObject.MakeRectTransform();

    // Reused by the UI system to sort canvases by hierarchy without allocating each frame.
    internal readonly List<int> hierarchyPath = new();

    protected override void Awake() => gameObject.MakeRectTransform();

    protected override void OnEnable() => UISystem.Current.Register(this);

    protected override void OnDisable() => UISystem.Current.Unregister(this);
}
