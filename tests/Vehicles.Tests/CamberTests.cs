namespace Avtopark.Vehicles.Tests;

/// <summary>Camber as the player sees it on the wheels: both sides of the car lean the same way.</summary>
public class CamberTests
{
    [Theory]
    // Negative camber: the tops of the wheels lean in toward the car on both sides; positive: out.
    [InlineData(-5f)]
    [InlineData(7f)]
    [InlineData(0f)]
    public void Every_wheel_leans_its_top_outward_by_the_camber_on_both_sides(float camber)
    {
        using var track = new FlatTrack(car =>
        {
            car.FrontCamber = camber;
            car.RearCamber = camber;
        });
        track.Host.Step(3);
        var leans = track.Get(car => car.allWheelColliders.Select(w =>
        {
            var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(car.transform.rotation) * w.wheelModel!.rotation);
            float outward = w.isLeft ? -up.X : up.X;
            return (w.isLeft, lean: MathF.Atan2(outward, up.Y) * Mathf.Rad2Deg);
        }).ToList());
        Assert.Equal(2, leans.Count(l => l.isLeft));
        Assert.Equal(2, leans.Count(l => !l.isLeft));
        Assert.All(leans, l => Assert.Equal(camber, l.lean, 1));
    }
}
