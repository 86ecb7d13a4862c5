using Avtopark.Content;
using Avtopark.Content.Models;

namespace Avtopark.EndToEnd.Tests.Desktop;

/// <summary>
/// A car far down the street is drawn without the parts no one can make out from there. The bare body has no
/// mid level: from 30 m its wheels are left out too (a driving car's mid level draws plain ones instead).
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class CarDetailTests
{
    [SkippableFact]
    public void A_far_car_leaves_out_its_brakes_rims_and_interior_and_a_near_one_draws_them()
    {
        using var run = DesktopRun.Open();
        GameObject car = null!;
        run.Host.Invoke(() =>
        {
            GameContent.Register();
            QualitySettings.SetQualityLevel(3);
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 1.5f, 0f);
            car = CarModels.BuildBody("Lada Samara");
        });
        var drawn = new Dictionary<float, int>();
        // At the high level the picture is 720 lines high, so the parts' distances hold as they are written.
        foreach (float z in new[] { 7f, 60f })
        {
            run.Host.Invoke(() => car.transform.position = new Vector3(0f, 0f, z));
            run.Frames(2);
            drawn[z] = run.Platform.DrawnMeshes;
        }
        Assert.Empty(run.Host.Errors);
        // Four brake discs, four calipers, four rims, four disks, four tyres and the interior.
        Assert.Equal(21, drawn[7f] - drawn[60f]);
    }
}
