namespace Avtopark.Engine;

/// <summary>Fades, locks or lets presses through a whole part of the UI at once (panels that slide in, disabled pages).</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    /// <summary>When false, the selectables below ignore presses.</summary>
    public bool interactable = true;

    /// <summary>When false, the graphics below don't catch the pointer (it reaches what lies beneath).</summary>
    public bool blocksRaycasts = true;

    /// <summary>Stops the groups above from affecting this part.</summary>
    public bool ignoreParentGroups;
}
