/*
 * Checks the fuel display through FuelRide, which builds a car, an ads front and the HUD, with a
 * tank so small that idling empties it in seconds. The usual path is to run until the pop-up opens
 * on an empty tank, step two frames so its buttons are settled, tap one, then read money, tank and
 * engine. The ad provider's fill rate decides which button is offered: 0 leads to the money
 * button, 1 to the ad. Scene state is read through the ride's properties, which go through the
 * host.
 */
using Avtopark.Ads;
using Avtopark.Game.Play;

namespace Avtopark.Game.Tests.Play.Fuel;

public sealed class FuelIndicatorTests
{
    /// <summary>
    /// All rows fit 163 degrees plus 320 times the filled share, shown negated. For 9.99 of 62 that
    /// is 163 + 51.56 = 214.56, and 360 - 214.56 = 145.44. The last two rows put the lamp's limit
    /// at 10: below it red, at 10 off.
    /// </summary>
    [Theory]
    [InlineData(31f, 37f, false)]   // half full: 323 degrees, shown as -323
    [InlineData(62f, 237f, false)]  // full: 483 degrees
    [InlineData(9.99f, 145.44f, true)]
    [InlineData(10f, 145.39f, false)]
    public void Gauge_shows_the_tank_content(float content, float needleZ, bool warning)
    {
        // The engine is off so that idling cannot change the content between setting it and
        // reading the needle.
        using var ride = new FuelRide(tank: 62f, engineRunning: false);
        ride.Host.Invoke(() => ride.Car.fuelTank = content);
        ride.Host.Step(3);

        Assert.True(ride.Get(() => ride.Fuel.fuel!.activeSelf));
        Assert.Equal(2.8f, ride.Get(() => ride.Car.fuelConsumptionRate));
        Assert.True(ride.Get(() => ride.Car.useFuelConsumption));
        // The tolerance is wider than the step between 9.99 and 10, so only the lamp tells those
        // two rows apart.
        Assert.Equal(needleZ, ride.Get(() => ride.Fuel.fuelNeedle!.transform.eulerAngles.Z), 0.1f);
        var light = ride.Get(() => ride.Fuel.fuelIndicator!.color);
        Assert.Equal(warning ? Color.red : FuelIndicatorScript.IndicatorOff, light);
    }

    [Fact]
    public void Race_map_hides_the_gauge_and_never_uses_fuel()
    {
        using var ride = new FuelRide(map: FuelIndicatorScript.FuelFreeMap);
        // About twice as long as an idling engine needs to empty the small tank, so an unchanged
        // tank shows that nothing was burnt.
        ride.Host.RunSeconds(3f);

        Assert.False(ride.Get(() => ride.Fuel.fuel!.activeSelf));
        Assert.Equal(FuelRide.SmallTank, ride.Tank);
        Assert.Equal(0f, ride.Get(() => ride.Car.fuelConsumptionRate));
        Assert.True(ride.Get(() => ride.Car.engineRunning));
        Assert.False(ride.PopupShown);
    }

    [Fact]
    public void Empty_tank_without_ads_is_refuelled_for_money_after_the_gift()
    {
        // With this fill at 0 neither ad provider has an ad, which leaves money as the only offer.
        using var ride = new FuelRide(veltoFill: 0f, money: 50);
        Assert.True(ride.RunUntilPopup());
        Assert.False(ride.Get(() => ride.Car.engineRunning));
        Assert.Equal("50", ride.Get(() => ride.Fuel.money!.text));
        ride.Host.Step(2);
        Assert.False(ride.AdButtonShown);
        Assert.True(ride.MoneyButtonShown);

        // Too little to pay: the player is given 1000 and the pop-up stays, showing the new balance.
        Assert.True(ride.Host.Tap(FuelIndicatorScript.MoneyButtonName));
        // The gift is 1000 and no fuel is charged in the same tap: 50 + 1000 = 1050.
        Assert.Equal(1050, ride.Money);
        Assert.True(ride.PopupShown);
        Assert.Equal(0f, ride.Tank);
        Assert.Equal("1050", ride.Get(() => ride.Fuel.money!.text));

        // One frame later, so one of the two taps falls in a frame without a physics tick.
        ride.Host.Step();
        Assert.True(ride.Host.Tap(FuelIndicatorScript.MoneyButtonName));
        Assert.Equal(950, ride.Money);
        Assert.False(ride.PopupShown);
        Assert.True(ride.Get(() => ride.Car.engineRunning));
        // Not compared with the full tank exactly, because the restarted engine burns fuel again
        // at once.
        Assert.True(ride.Tank > FuelRide.SmallTank * 0.9f, $"tank {ride.Tank}");
        // The buttons are back to the ad offer although the pop-up is closed: these properties
        // read each button's own active flag, not whether it is visible.
        Assert.True(ride.AdButtonShown);
        Assert.False(ride.MoneyButtonShown);

        // The refilled tiny tank runs dry again and the offer comes back, paid from the money now.
        Assert.True(ride.RunUntilPopup());
        Assert.Equal("950", ride.Get(() => ride.Fuel.money!.text));
        ride.Host.Step(2);
        Assert.True(ride.Host.Tap(FuelIndicatorScript.MoneyButtonName));
        Assert.Equal(850, ride.Money);
        Assert.False(ride.PopupShown);
    }

    /// <summary>
    /// The limit is tested from both sides: 100 pays and leaves 0, while 99 buys nothing and
    /// becomes 1099 with the pop-up still open.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(101, 1, true)]
    [InlineData(99, 1099, false)]
    [InlineData(0, 1000, false)]
    public void A_full_tank_costs_exactly_100_and_less_than_that_is_met_with_the_gift(int money, int after, bool refuelled)
    {
        using var ride = new FuelRide(veltoFill: 0f, money: money);
        Assert.True(ride.RunUntilPopup());
        ride.Host.Step(2);
        Assert.True(ride.Host.Tap(FuelIndicatorScript.MoneyButtonName));
        Assert.Equal(after, ride.Money);
        Assert.Equal(!refuelled, ride.PopupShown);
        Assert.Equal(refuelled, ride.Tank > FuelRide.SmallTank * 0.9f);
    }

    [Fact]
    public void Finished_ad_refuels_and_stops_the_car_and_skipped_one_offers_the_money_button()
    {
        // The ad always fills and its reward needs 1 second of watching. The money is there to
        // show that an ad costs nothing.
        using var ride = new FuelRide(veltoFill: 1f, money: 500);
        Assert.True(ride.RunUntilPopup());
        ride.Host.Step(2);
        Assert.True(ride.AdButtonShown);
        Assert.False(ride.MoneyButtonShown);

        // Rolling on with a dead engine when the ad ends.
        ride.Host.Invoke(() => ride.Car.rigid.velocity = ride.Car.transform.forward * 10f);
        Assert.True(ride.Host.Tap(FuelIndicatorScript.AdButtonName));
        Assert.Equal("Velto", ride.Get(() => AdOverlay.current?.provider));
        ride.Host.Invoke(() => ride.Car.rigid.velocity = ride.Car.transform.forward * 10f);
        // Just past the ad's 1 second, so that closing it counts as finished.
        ride.Host.RunSeconds(1.1f);
        // Set again right before closing, because the car may have slowed during the ad. At 10
        // m/s, or 36 km/h, a reading under 2 can only come from the car being stopped.
        ride.Host.Invoke(() => ride.Car.rigid.velocity = ride.Car.transform.forward * 10f);
        Assert.True(ride.Host.Tap("AdClose"));

        Assert.False(ride.PopupShown);
        Assert.True(ride.Get(() => ride.Car.speed) < 2f, $"speed {ride.Get(() => ride.Car.speed)} km/h");
        Assert.True(ride.Get(() => ride.Car.engineRunning));
        Assert.True(ride.Tank > FuelRide.SmallTank * 0.9f, $"tank {ride.Tank}");
        Assert.Equal(500, ride.Money);

        Assert.True(ride.RunUntilPopup());
        ride.Host.Step(2);
        Assert.True(ride.Host.Tap(FuelIndicatorScript.AdButtonName));
        ride.Host.Step();
        // One frame into the ad, long before the reward is due, so the skip must leave the tank
        // empty and swap the ad button for the money button.
        Assert.True(ride.Host.Tap("AdSkip"));
        Assert.True(ride.PopupShown);
        Assert.False(ride.AdButtonShown);
        Assert.True(ride.MoneyButtonShown);
        Assert.Equal(0f, ride.Tank);
    }

    /// <summary>
    /// Outcomes are matched with their exact case: "finished" and "failed" in lower case leave the
    /// pop-up, the ad button and the empty tank as they were.
    /// </summary>
    [Theory]
    [InlineData("Finished", false, true, false)]
    [InlineData("Skipped", true, false, true)]
    [InlineData("Failed", true, false, true)]
    [InlineData("failed", true, true, false)]
    [InlineData("finished", true, true, false)]
    public void Only_the_ad_service_outcomes_change_the_offer(string result, bool popupAfter, bool adButtonAfter, bool moneyButtonAfter)
    {
        using var ride = new FuelRide(veltoFill: 1f);
        Assert.True(ride.RunUntilPopup());
        ride.Host.Step(2);

        // Hands the result straight to the display's handler, so no ad has to be shown.
        ride.Host.Invoke(() => ride.Fuel.outcomes(result));
        ride.Host.Step();

        Assert.Equal(popupAfter, ride.PopupShown);
        Assert.Equal(adButtonAfter, ride.AdButtonShown);
        Assert.Equal(moneyButtonAfter, ride.MoneyButtonShown);
        Assert.Equal(result == "Finished", ride.Tank > FuelRide.SmallTank * 0.75f);
    }
}
