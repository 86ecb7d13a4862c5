namespace Avtopark.Vehicles.Tests;

/// <summary>How the car follows the throttle: a key opens it over a quarter second and closes it quicker, so tapping W feathers it; a gamepad's trigger is followed as it is held.</summary>
public class ThrottleRampTests
{
    private static FlatTrack Driven()
    {
        var t = new FlatTrack(c => { c.externalController = false; c.canControl = true; });
        t.Run(0.5f);
        return t;
    }

    [Fact]
    public void W_opens_the_throttle_over_a_quarter_second_and_closes_it_in_about_0_15_s()
    {
        using var t = Driven();
        t.Host.HoldKey(KeyCode.W);
        t.Run(0.1f);
        float early = t.Get(c => c.gasInput);
        t.Run(0.2f);
        float open = t.Get(c => c.gasInput);
        t.Host.ReleaseKey(KeyCode.W);
        t.Run(0.08f);
        float closing = t.Get(c => c.gasInput);
        t.Run(0.12f);

        Assert.InRange(early, 0.25f, 0.55f);
        Assert.Equal(1f, open);
        Assert.InRange(closing, 0.3f, 0.6f);
        Assert.Equal(0f, t.Get(c => c.gasInput));
    }

    [Fact]
    public void A_gamepad_trigger_stays_where_it_is_held()
    {
        using var t = Driven();
        t.Host.Invoke(() => t.Host.Context.Input.GamepadGas = 0.4f);
        t.Host.Step();
        t.Host.Step();
        Assert.Equal(0.4f, t.Get(c => c.gasInput), 3);
        t.Host.Invoke(() => t.Host.Context.Input.GamepadGas = 0f);
        t.Host.Step();
        t.Host.Step();
        Assert.Equal(0f, t.Get(c => c.gasInput));
    }
}
