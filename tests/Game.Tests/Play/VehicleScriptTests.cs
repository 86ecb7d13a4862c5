using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;

namespace Avtopark.Game.Tests.Play;

/// <summary>Stunt pay, the drift rule's exact edges, the repair-point move and getting out and back in.</summary>
public class VehicleScriptTests
{
    [Theory]
    [InlineData(0.004f, 100, 1)]
    [InlineData(0.01f, 100, 1)]
    [InlineData(1.5f, 100, 150)]
    [InlineData(1f, 20, 20)]
    [InlineData(0.26f, 20, 6)]
    public void Stunts_pay_the_whole_money_up(float seconds, int multiple, int paid)
    {
        using var host = new HeadlessHost();
        int gained = host.Invoke(() =>
        {
            var script = new GameObject("Car").AddComponent<VehicleScript>();
            int before = PlayerModel.instance.money;
            script.getRewardFor(seconds, multiple);
            return PlayerModel.instance.money - before;
        });
        Assert.Equal(paid, gained);
    }

    [Theory]
    [InlineData(15f, 1f, 20f, false, true)]
    [InlineData(14.9f, 1f, 20f, false, false)]
    [InlineData(59.9f, 1f, 20f, false, true)]
    [InlineData(60f, 1f, 20f, false, false)]
    [InlineData(30f, 1f, 12f, false, false)]
    [InlineData(30f, 1f, 12.01f, false, true)]
    [InlineData(30f, 0f, 20f, false, false)]
    [InlineData(30f, -0.5f, 20f, false, false)]
    [InlineData(30f, 1f, 20f, true, false)]
    public void A_drift_is_15_to_under_60_degrees_rising_faster_than_12_and_not_jumping(float angle, float rise, float speed, bool jumping, bool drifts)
        => Assert.Equal(drifts, VehicleScript.IsDrift(angle, rise, speed, jumping));

    [Fact]
    public void The_drift_angle_is_between_the_motion_and_the_nose_whatever_the_speed()
    {
        Assert.Equal(90f, VehicleScript.AngleBetween(new Vector3(5f, 0f, 0f), Vector3.UnitZ), 3);
        Assert.Equal(45f, VehicleScript.AngleBetween(new Vector3(30f, 0f, 30f), Vector3.UnitZ), 3);
        Assert.Equal(180f, VehicleScript.AngleBetween(new Vector3(0f, 0f, -0.2f), Vector3.UnitZ), 3);
    }

    [Fact]
    public void The_repair_move_takes_the_first_of_two_equally_near_points_and_frees_the_car_after_a_tenth_of_a_second()
    {
        using var host = new HeadlessHost();
        var car = host.Invoke(() =>
        {
            PlayFixture.RepairPoint("First", new Vector3(10f, 0f, 0f));
            PlayFixture.RepairPoint("Second", new Vector3(-10f, 0f, 0f));
            PlayFixture.RepairPoint("Far", new Vector3(50f, 0f, 0f));
            return PlayFixture.PlayerCar(Vector3.Zero);
        });
        host.Step();
        host.Invoke(() => car.GetComponent<VehicleScript>()!.goToNearChechkpoint());
        host.Invoke(() =>
        {
            Assert.Equal(new Vector3(10f, 3f, 0f), car.transform.position);
            Assert.True(car.rigid.isKinematic);
        });
        host.RunSeconds(0.15f);
        Assert.False(host.Invoke(() => car.rigid.isKinematic));
    }

    [Fact]
    public void Getting_out_and_back_in_leaves_no_character_and_swaps_the_cameras()
    {
        using var host = new HeadlessHost();
        var (script, game) = host.Invoke(() =>
        {
            var controller = new GameObject("GameScript");
            controller.SetActive(false);
            var g = controller.AddComponent<GameScript>();
            g.driveCamera = new GameObject("Drive");
            g.charCamera = new GameObject("Walk");
            g.charCamera.SetActive(false);
            var car = PlayFixture.PlayerCar(Vector3.Zero);
            return (car.GetComponent<VehicleScript>()!, g);
        });
        host.Invoke(() =>
        {
            GameManager.Instance.gameType = Enums.GameType.Pursuit;
            game.gameObject.SetActive(true);
            game.dynamicCharacter = new Prefab("Walker", () => new GameObject("Walker"));
        });
        host.Step();
        host.Invoke(() => InputManager.registerTouch("Walk"));
        host.Step();
        host.Invoke(() =>
        {
            Assert.True(script.walkBool);
            Assert.True(Object.Alive(script.character));
            Assert.True(game.charCamera!.activeSelf);
            Assert.False(game.driveCamera!.activeSelf);
        });
        host.Invoke(() => InputManager.registerTouch("Walk"));
        host.Step(2);
        host.Invoke(() =>
        {
            Assert.False(script.walkBool);
            Assert.Null(GameObject.Find("Walker(Clone)"));
            Assert.True(game.driveCamera!.activeSelf);
            Assert.False(game.charCamera!.activeSelf);
        });
    }
}
