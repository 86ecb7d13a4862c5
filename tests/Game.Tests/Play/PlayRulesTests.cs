/*
 * Checks four small play rules at their limits. Air pay and spring stretch are plain calculations
 * called directly; the start placement and the online bet need a headless host with a few objects
 * made by hand.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;

namespace Avtopark.Game.Tests.Play;

/// <summary>The online bet's states, parkour air pay, the spring's stretch and the start placement.</summary>
public class PlayRulesTests
{
    /// <summary>
    /// The steps are added up one frame at a time, and the pay follows that sum, so it is not
    /// strictly proportional: 30 frames pay 50, while 60 pay 99 and not 100.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(30, 50)]
    [InlineData(60, 99)]
    public void Parkour_pays_per_frame_in_the_air(int frames, int paid)
    {
        float air = 0f;
        for (int i = 0; i < frames; i++) air += ParkourModeScript.AirStep;
        Assert.Equal(paid, ParkourModeScript.Pay(air));
    }

    [Theory]
    [InlineData(0.5953054f, 1f)]
    [InlineData(0.1f, 0f)]
    public void The_spring_stretches_between_the_absorber_halves(float distance, float scale)
        => Assert.Equal(scale, SuspensionScript.SpringScale(distance), 5);

    [Fact]
    public void The_bottom_point_lands_on_the_start_so_the_pivot_ends_above_it()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var car = new GameObject("Car");
            var bottom = new GameObject("bottom");
            bottom.transform.SetParent(car.transform, false);
            // The bottom point hangs 0.4 below the pivot, so a start at height 2 puts the pivot at
            // 2.4. The start's quarter turn is about the vertical axis and leaves that offset
            // alone.
            bottom.transform.localPosition = new Vector3(0f, -0.4f, 0f);
            VehicleScript.Attach(car);
            var start = new GameObject("Start").transform;
            start.position = new Vector3(5f, 2f, -3f);
            start.rotation = Quaternion.Euler(0f, 90f, 0f);
            GameScript.PlaceOnStart(car, start);
            Assert.True(Vector3.Distance(new Vector3(5f, 2.4f, -3f), car.transform.position) < 1e-4f);
            Assert.True(Vector3.Distance(start.position, bottom.transform.position) < 1e-4f);
        });
    }

    [Fact]
    public void The_online_bet_pays_one_ad_per_showing_of_the_pay_state()
    {
        using var host = new HeadlessHost();
        var bet = host.Invoke(() =>
        {
            // One short of the 500 needed, so the ad is offered; watching it adds 500 and gives
            // 999.
            PlayerModel.instance.money = 499;
            var go = new GameObject("ChooseOnline");
            var b = go.AddComponent<ChooseOnlineScript>();
            b.situationText = new GameObject("Text", ui: true).AddComponent<Text>();
            b.payMoney = new GameObject("Pay", ui: true).AddComponent<Button>();
            b.watchAdd = new GameObject("Watch", ui: true).AddComponent<Button>();
            return b;
        });
        host.Step();
        host.Invoke(() =>
        {
            Assert.Equal(ChooseOnlineScript.WatchText, bet.situationText!.text);
            Assert.False(bet.payMoney!.gameObject.activeSelf);
            bet.startWatchAdd();
            Assert.Equal(999, PlayerModel.instance.money);
            PlayerModel.instance.money = 100;
        });
        host.Step();
        host.Invoke(() =>
        {
            // The money dropped from 999 to 100 before a frame ran, so the pay state was never
            // shown in between and a second ad pays nothing.
            bet.startWatchAdd();
            Assert.Equal(100, PlayerModel.instance.money);
            // Exactly 500 is enough to bring up the pay state.
            PlayerModel.instance.money = 500;
        });
        host.Step();
        host.Invoke(() =>
        {
            Assert.Equal(ChooseOnlineScript.PayText, bet.situationText!.text);
            Assert.True(bet.payMoney!.gameObject.activeSelf);
            Assert.False(bet.isPayed);
        });
    }
}
