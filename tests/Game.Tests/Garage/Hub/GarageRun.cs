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

    public static bool Active(this HeadlessHost host, string name) => host.Invoke(() => GameObject.Find(name) is not null);
}
