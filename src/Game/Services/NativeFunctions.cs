using Avtopark.Ads;

namespace Avtopark.Game.Services;

/// <summary>The device's own dialogs, as the game uses them.</summary>
public static class NativeFunctions
{
    /// <summary>Shows an alert with a single "OK" button; the caller does not wait for it and its result is ignored.</summary>
    public static void showAlert(string title, string text) => NativeDialog.ShowAlert(title, text);
}
