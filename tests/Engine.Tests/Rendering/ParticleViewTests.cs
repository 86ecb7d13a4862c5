namespace Avtopark.Engine.Tests.Rendering;

/// <summary>How a particle is drawn from where the camera stands: it shrinks to fit the view and fades as the camera comes into it.</summary>
public class ParticleViewTests
{
    // tan(30°) is a 60° view: at 10 m its half-height is 5.77 m, so 45 % of the view is 5.2 m.
    [Theory]
    [InlineData(2f, 50f, 2f, 1f)]       // far off: drawn as it is
    [InlineData(2f, 2f, 1.039f, 1f)]    // its own size away: all there, but cut to 45 % of the view
    [InlineData(2f, 1.5f, 0.779f, 0.5f)] // half-way into the fade
    [InlineData(2f, 1f, 0.52f, 0f)]      // the camera within half its size: gone
    [InlineData(12f, 10f, 5.196f, 0.667f)] // a cloud puff bigger than the view is cut to 45 % of it
    [InlineData(2f, 0f, 2f, 0f)]        // at the camera itself
    [InlineData(2f, float.NaN, 2f, 0f)]
    public void A_particle_near_the_camera_fades_and_never_fills_the_view(float size, float distance, float drawn, float fade)
    {
        var (s, f) = ParticleSystem.SeenFrom(size, distance, MathF.Tan(30f * MathUtil.Deg2Rad), 0.45f);
        Assert.Equal(drawn, s, 2);
        Assert.Equal(fade, f, 2);
    }
}
