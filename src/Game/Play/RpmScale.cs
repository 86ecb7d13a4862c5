using System.Globalization;
using Avtopark.Game.Core;

namespace Avtopark.Game.Play;

/// <summary>
/// The engine-speed dial's scale: a mark and a figure every thousand revolutions of the player car's
/// engine along the needle's path (the same curve the needle follows), the last ones in the warning
/// colour from <see cref="redLine"/> of the car's maximum, so the needle sits low on the scale at idle
/// and in the red only near the limiter.
/// </summary>
public sealed class RpmScale : Behaviour
{
    /// <summary>Marks and their figures, as many as the dial may need; the unused ones are hidden.</summary>
    public Image[] marks = [];
    public Text[] figures = [];

    /// <summary>The three points of the needle's path, as the HUD has them.</summary>
    public Transform? point0, point1, point2;

    public Color normal = Color.white, warning = Color.red;

    /// <summary>Share of the car's maximum engine speed where the red begins.</summary>
    public float redLine = 0.85f;

    /// <summary>Moves the figures this far out from the path, away from the dial's centre (reference units).</summary>
    public float figureOffset = 34f;

    private float laidOutFor = -1f;

    protected override void LateUpdate()
    {
        var car = GameManager.Instance.playerCarController;
        if (!Object.Alive(car) || point0 is null || point1 is null || point2 is null) return;
        if (car.physics.maxEngineRpm == laidOutFor) return;
        laidOutFor = car.physics.maxEngineRpm;
        Layout(car.physics.maxEngineRpm);
    }

    /// <summary>Places a mark every 1000 rpm up to <paramref name="maxRpm"/> (the thousands as figures).</summary>
    public void Layout(float maxRpm)
    {
        int count = maxRpm > 0f ? (int)(maxRpm / 1000f) + 1 : 0;
        var centre = (point0!.localPosition + point2!.localPosition) * 0.5f;
        for (int i = 0; i < Math.Max(marks.Length, figures.Length); i++)
        {
            bool shown = i < count;
            float t = shown ? i * 1000f / maxRpm : 0f;
            var at = GameMenuManager.CalculateQuadraticBezierPoint(t, point0.localPosition, point1!.localPosition, point2.localPosition);
            var colour = t >= redLine ? warning : normal;
            if (i < marks.Length && marks[i] is { } mark)
            {
                mark.gameObject.SetActive(shown);
                mark.transform.localPosition = at;
                mark.color = colour;
            }
            if (i < figures.Length && figures[i] is { } figure)
            {
                figure.gameObject.SetActive(shown);
                var outwards = at - centre;
                outwards = outwards.LengthSquared() > 1e-4f ? Vector3.Normalize(outwards) : Vector3.UnitY;
                figure.transform.localPosition = at + outwards * figureOffset;
                figure.text = i.ToString(CultureInfo.InvariantCulture);
                figure.color = colour;
            }
        }
    }
}
