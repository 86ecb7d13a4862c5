using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Garage;

/// <summary>
/// The colour wheel of one paintable part of the car on display. Dragging the pointer over the wheel
/// picks hue and saturation, the slider sets brightness (for glass, opacity); the car follows every move,
/// and the colour with the pointer and slider positions is stored when the page closes, not before. The
/// page opens on the car's own colour, so opening it changes nothing.
/// Sits on the wheel's image, whose sprite texture is sampled for the colours.
/// </summary>
public class ColorPicker : Behaviour, IDragHandler, IPointerDownHandler
{
    /// <summary>Radius of the wheel in canvas units, unless the scene sets another.</summary>
    public const float DefaultRadius = 163f;

    /// <summary>The glass wheel is larger: its pointer sits on a ring further out.</summary>
    public const float GlassRadius = 174f;

    /// <summary>Lowest slider position: glass never becomes wholly invisible, paint never wholly black.</summary>
    public const float SliderMinimum = 0.0001f;

    public Enums.Colors colorParts;

    /// <summary>Source of the canvas scale factor.</summary>
    public Canvas? parentCanvas;

    /// <summary>The marker dragged over the wheel; a child of the wheel.</summary>
    public GameObject? pointer;

    /// <summary>Brightness, or opacity for glass.</summary>
    public Slider? m_SliderValue;

    /// <summary>Shows the picked colour at full opacity.</summary>
    public Image? sliderBackground;

    /// <summary>Radius of the wheel; in screen pixels once the picker is created.</summary>
    public float radius = DefaultRadius;

    public Action<Vector2>? colorActionEvent;
    public Texture2D? texture;
    public RectTransform? rect;
    public float canvasScale = 1f;

    /// <summary>The colour being picked.</summary>
    public Color newColor;

    /// <summary>Last sampled point, from the wheel's lower-left corner, in screen pixels.</summary>
    public Vector2 localImagePos;

    /// <summary>Texture pixels per screen pixel.</summary>
    public float ratioX, ratioY;

    /// <summary>The wheel's lower-left corner on screen.</summary>
    public Vector2 center = new(50f, 50f);

    public Vector3 pos;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image is not null)
        {
            rect = image.rectTransform;
            texture = image.sprite?.texture;
        }
        if (m_SliderValue is not null)
        {
            m_SliderValue.maxValue = 1f;
            m_SliderValue.minValue = SliderMinimum;
            m_SliderValue.value = 1f;
        }
        canvasScale = (parentCanvas ?? GetComponentInParent<Canvas>())?.scaleFactor ?? 1f;
        if (colorParts == Enums.Colors.Glass) radius = GlassRadius;
        radius *= canvasScale;
    }

    private static CarDataHolder? Record => MainMenuManager.HasLiveInstance ? MainMenuManager.Instance.currentCustomizableCarDataHolder : null;

    private static VehicleCustomizer? GarageCar => MainMenuManager.HasLiveInstance ? MainMenuManager.Instance.CurrentCustomizableVehicle : null;

    /// <summary>
    /// Opening a page leaves the car as it is: the picker takes the part's stored colour, puts the pointer
    /// on the spot of the wheel that shows that colour's hue and saturation, and the slider at its
    /// brightness (for glass, its opacity). Nothing is painted until the player drags or slides.
    /// </summary>
    protected override void OnEnable()
    {
        var record = Record;
        if (record is not null) newColor = record.getCarSpecificColor(colorParts);
        if (sliderBackground is not null) sliderBackground.color = newColor.WithAlpha(1f);
        if (record is not null)
        {
            if (pointer is not null && spotOf(newColor) is { } spot)
                pointer.transform.localPosition = new Vector3(spot.X, spot.Y, pointer.transform.localPosition.Z);
            Color.RGBToHSV(newColor, out _, out _, out float brightness);
            m_SliderValue?.SetValueWithoutNotify(colorParts == Enums.Colors.Glass ? newColor.a : brightness);
        }
        m_SliderValue?.onValueChanged.AddListener(_ => applyColor());
        if (colorParts == Enums.Colors.Disk) setSmokePreview(true);
    }

    /// <summary>
    /// Where on the wheel (relative to its centre, in the wheel's own units) the texture shows the hue and
    /// saturation of <paramref name="color"/>; null without a texture. Grey and black find the white middle.
    /// </summary>
    private Vector2? spotOf(Color color)
    {
        if (rect is null || texture is null) return null;
        Color.RGBToHSV(color, out float h, out float s, out _);
        var wanted = Color.HSVToRGB(h, s, 1f);
        int w = texture.width, ht = texture.height;
        int bestX = w / 2, bestY = ht / 2;
        float best = float.MaxValue;
        for (int y = 0; y < ht; y++)
        {
            float dy = (y + 0.5f) / ht * 2f - 1f;
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2f - 1f;
                // Only the wheel itself: its corners hold no colour a player could pick.
                if (dx * dx + dy * dy > 1f) continue;
                var c = texture.GetPixel(x, y);
                float dr = c.r - wanted.r, dg = c.g - wanted.g, db = c.b - wanted.b;
                float d = dr * dr + dg * dg + db * db;
                if (d >= best) continue;
                best = d;
                bestX = x;
                bestY = y;
            }
        }
        var size = rect.rect.size;
        return new Vector2(((bestX + 0.5f) / w - 0.5f) * size.X, ((bestY + 0.5f) / ht - 0.5f) * size.Y);
    }

    protected override void OnDisable()
    {
        if (colorParts == Enums.Colors.Disk) setSmokePreview(false);
        m_SliderValue?.onValueChanged.RemoveAllListeners();
        var record = Record;
        if (record is null) return;
        record.setCarSpecificColor(colorParts, newColor);
        if (pointer is not null)
        {
            var lp = pointer.transform.localPosition;
            record.setColorPickerPointerPosition(colorParts, new Vector2(lp.X, lp.Y));
        }
        if (m_SliderValue is not null) record.setColorPickerSliderPointerPosition(colorParts, m_SliderValue.value);
    }

    /// <summary>A press on the wheel picks at once, so a tap works as well as a drag.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        eventData.useDragThreshold = false;
        OnDrag(eventData);
    }

    /// <summary>Below this brightness a paint is black whatever its hue.</summary>
    public const float BlackBrightness = 0.05f;

    public void OnDrag(PointerEventData eventData)
    {
        if (pointer is null) return;
        // A hue picked for a black part shows: the brightness comes up to full, which the player can lower again.
        if (colorParts != Enums.Colors.Glass && m_SliderValue is { } slider && slider.value < BlackBrightness) slider.SetValueWithoutNotify(1f);
        var wheelCentre = rect is null ? ScreenPoint(transform.position) : rect.GetScreenRect().center;
        var at = eventData.position;
        var away = at - wheelCentre;
        // Outside the wheel the pointer stays on the rim, in the direction of the finger.
        if (away.Length() > radius) at = wheelCentre + Vector2.Normalize(away) * radius;
        pointer.transform.position = new Vector3(at, pointer.transform.position.Z);
        sampleAt(at);
    }

    /// <summary>Takes the colour of the wheel's texture under a screen point.</summary>
    private void sampleAt(Vector2 q)
    {
        if (rect is null || texture is null) return;
        var size = rect.rect.size;
        if (size.X <= 0f || size.Y <= 0f || canvasScale <= 0f) return;
        ratioX = texture.width / size.X / canvasScale;
        ratioY = texture.height / size.Y / canvasScale;
        center = rect.GetScreenRect().min;
        localImagePos = q - center;
        // A point exactly on the wheel's edge would read one pixel past the texture.
        int column = Math.Clamp((int)(localImagePos.X * ratioX), 0, texture.width - 1);
        int row = Math.Clamp((int)(localImagePos.Y * ratioY), 0, texture.height - 1);
        var pixel = texture.GetPixel(column, row);
        newColor = new Color(pixel.r, pixel.g, pixel.b, newColor.a);
        applyColor();
    }

    /// <summary>Shows <see cref="newColor"/> on the car on display at the slider's brightness or opacity.</summary>
    private void applyColor()
    {
        var garageCar = GarageCar;
        if (garageCar?.carController is { } controller)
        {
            controller.engineRunning = false;
            controller.canControl = false;
        }
        float slider = m_SliderValue?.value ?? 1f;
        if (colorParts == Enums.Colors.Glass)
        {
            newColor.a = slider;
            if (garageCar?.windowGlassMaterial is { } glass) glass.color = newColor;
        }
        else
        {
            Color.RGBToHSV(newColor, out float h, out float s, out _);
            newColor = Color.HSVToRGB(h, s, slider);
            newColor.a = 1f;
            if (garageCar is not null) paint(garageCar);
        }
        if (sliderBackground is not null) sliderBackground.color = newColor.WithAlpha(1f);
    }

    private void paint(VehicleCustomizer garageCar)
    {
        switch (colorParts)
        {
            case Enums.Colors.Body:
                if (garageCar.bodyColorMaterial is { } body) body.color = newColor;
                break;
            case Enums.Colors.Disk:
                foreach (var disk in garageCar.currentDisks)
                    if (disk is not null && disk.IsAlive && disk.GetComponentInChildren<Renderer>(true) is { } r) r.material.color = newColor;
                // The smoke previewed on this page is the disk colour, as on the road.
                garageCar.carController?.SetSmokeColor(0, newColor);
                break;
            case Enums.Colors.Caliper:
                foreach (var caliper in garageCar.wheelCaliper)
                    if (caliper is not null && caliper.IsAlive) caliper.material.color = newColor;
                break;
        }
    }

    /// <summary>While the disk page is open the car shows its tyre smoke, which takes the disk colour.</summary>
    private static void setSmokePreview(bool on)
    {
        if (GarageCar?.carController is { } controller) controller.tyreSmokePreview = on;
    }

    private static Vector2 ScreenPoint(Vector3 world) => new(world.X, world.Y);
}
