/*
 * Sets up a garage scene for the customisation tests and offers short ways to read it. Garage
 * prepares the profile and loads the scene, and Overlay adds the tap that opens customisation; the
 * caller disposes of the host either one returns. The extension methods run their reads through
 * host.Invoke.
 */
using Avtopark.Content;
using Avtopark.Content.Scenes.Garage;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Customization;

/// <summary>The real garage opened on one car, with the customisation overlay reached the way a player reaches it.</summary>
internal static class CustomizationRun
{
    public static HeadlessHost Garage(string car = "Lada Samara", Action? profile = null, IPrefsStore? prefs = null)
    {
        var host = new HeadlessHost(prefs);
        host.Invoke(() =>
        {
            GameContent.Register();
            // An unknown name gives index -1, so car must match an entry of CarOrder exactly.
            PlayerModel.instance.SelectedCarIndexInMenu = Array.IndexOf(GarageHubScene.CarOrder, car);
            // Only an owned car shows the customise button.
            PlayerPrefs.SetInt(car + "_bought_", 1);
            // Runs after the defaults above, so it can override them, and before the load, so the
            // scene starts from its values.
            profile?.Invoke();
            SceneManager.LoadScene("Garage");
        });
        host.Step(3);
        return host;
    }

    public static HeadlessHost Overlay(string car = "Lada Samara", Action? profile = null)
    {
        var host = Garage(car, profile);
        // Fails here when the button is missing, before later steps fail less clearly.
        Assert.True(host.Tap("Customize_Button"));
        host.Step();
        return host;
    }

    public static T Get<T>(this HeadlessHost host, Func<T> read) => host.Invoke(read);

    public static MainMenuManager Hub(this HeadlessHost host) => host.Invoke(() => MainMenuManager.Instance);

    public static CarDataHolder Record(this HeadlessHost host) => host.Invoke(() => MainMenuManager.Instance.currentCustomizableCarDataHolder!);

    public static VehicleCustomizer Car(this HeadlessHost host) => host.Invoke(() => MainMenuManager.Instance.CurrentCustomizableVehicle!);

    /// <summary>
    /// Goes through the manager and not a search by name, so it also works while the overlay is
    /// closed.
    /// </summary>
    public static RealTimeVehicleModification Panel(this HeadlessHost host)
        => host.Invoke(() => MainMenuManager.Instance.customizeCarCanvas!.GetComponent<RealTimeVehicleModification>()!);

    public static bool Shown(this HeadlessHost host, string name) => host.Invoke(() => GameObject.Find(name) is not null);

    public static void TapOrFail(this HeadlessHost host, string name)
    {
        Assert.True(host.Tap(name), $"\"{name}\" is not on screen");
        host.Step();
    }

    /// <summary>
    /// The assertion fails before c is returned, so a caller never receives the default vector.
    /// </summary>
    public static Vector2 Centre(this HeadlessHost host, string name)
    {
        Vector2 c = default;
        Assert.True(host.Invoke(() => UIScreen.FindActive(name) is { } go && UIScreen.TryGetScreenCenter(go, out c)), $"\"{name}\" is not on screen");
        return c;
    }
}
