using Avtopark.Content;

namespace Avtopark.Game.Tests.Garage.Hub;

/// <summary>A headless game with the real content, opened on the garage (or another scene) with a given profile.</summary>
internal static class GarageRun
{
    public static HeadlessHost Open(string scene = "Garage", Action? profile = null)
    {
        var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameContent.Register();
            profile?.Invoke();
            SceneManager.LoadScene(scene);
        });
        host.Step(3);
        return host;
    }

    public static T Get<T>(this HeadlessHost host, Func<T> read) => host.Invoke(read);

    /// <summary>Puts the driver beside the car on display, where its tuning markers show, and lets them grow in.</summary>
    public static void DriverToCar(this HeadlessHost host)
    {
        host.Invoke(() =>
        {
            var hub = Avtopark.Game.Frontend.MainMenuManager.Instance;
            hub.person!.transform.position = hub.currentCar!.transform.position + new Vector3(2.6f, 0f, -1.6f);
        });
        host.RunSeconds(0.5f);
    }

    public static bool Active(this HeadlessHost host, string name) => host.Invoke(() => GameObject.Find(name) is not null);
}
