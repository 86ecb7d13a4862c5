/*
 * Checks a bound AppSettings in place, after SettingsBinder has dealt with wrong types. Missing
 * sections are filled first, then each checked field is tested, and a failing value goes through
 * Reject, which logs it and hands back the default to assign. Values are replaced, never clamped
 * to the nearest limit. Nothing is thrown for a bad value, so one pass reports all of them.
 */
namespace Avtopark.Game.Services;

/// <summary>Puts out-of-range values back to their defaults, naming each one with its place in the file.</summary>
internal static class SettingsValidator
{
    /// <summary>The file's name and where each field stands in it.</summary>
    private sealed record Origin(string Name, Func<string, string>? Where)
    {
        /// <summary>
        /// Empty when there is no lookup or the path is not in the file; the message then names
        /// only the file and field.
        /// </summary>
        public string Place(string path) => Where?.Invoke(path) is { Length: > 0 } at ? at + ":" : "";
    }

    public static void Validate(AppSettings s, string source, Func<string, string>? placeOf = null)
        => ValidateFields(s, new Origin(source, placeOf));

    private static void ValidateFields(AppSettings s, Origin source)
    {
        // A fresh instance supplies the fallbacks, so the defaults are declared only in the
        // settings classes.
        var defaults = new AppSettings();
        // Sections come before fields, and ads before its providers, because the later lines
        // dereference them.
        s.ads = Section(s.ads, "ads", source);
        s.window = Section(s.window, "window", source);
        s.quality = Section(s.quality, "quality", source);
        // The providers pass their own fallback because a plain new AdProviderSettings would give
        // kesta a fillRate of 0.9 instead of 0.8.
        s.ads.kesta = Section(s.ads.kesta, "ads.kesta", source, defaults.ads.kesta);
        s.ads.velto = Section(s.ads.velto, "ads.velto", source, defaults.ads.velto);

        // Null fails the length pattern and is rejected too; "412730" fails with six digits. Only
        // ASCII digits count, not those of other scripts.
        if (s.ads.gameId is not { Length: 7 } id || !id.All(char.IsAsciiDigit))
            s.ads.gameId = Reject(source, "ads.gameId", Show(s.ads.gameId), "seven decimal digits", defaults.ads.gameId);
        if (s.ads.appKey is not { Length: 8 } key || !key.All(char.IsAsciiHexDigit))
            s.ads.appKey = Reject(source, "ads.appKey", Show(s.ads.appKey), "eight hexadecimal characters", defaults.ads.appKey);
        Provider(s.ads.kesta, defaults.ads.kesta, "ads.kesta", source);
        Provider(s.ads.velto, defaults.ads.velto, "ads.velto", source);

        if (!AppSettings.TryParseEndpoint(s.server, out _, out _))
            s.server = Reject(source, "server", Show(s.server), "\"host:port\" with a port from 1 to 65535", AppSettings.DefaultServer);

        // Both limits are allowed: a width of 320 stays, while 319 becomes 1280.
        s.window.width = Range(s.window.width, 320, 7680, defaults.window.width, "window.width", source);
        s.window.height = Range(s.window.height, 240, 4320, defaults.window.height, "window.height", source);
        s.quality.level = Range(s.quality.level, 1, 3, defaults.quality.level, "quality.level", source);
        s.quality.drawDistanceScale = Range(s.quality.drawDistanceScale, 0.25f, 4f, defaults.quality.drawDistanceScale, "quality.drawDistanceScale", source);
    }

    /// <summary>
    /// Changes p in place; d holds the same provider's defaults, and path prefixes the field names
    /// so that they match the binder's keys.
    /// </summary>
    private static void Provider(AdProviderSettings p, AdProviderSettings d, string path, Origin source)
    {
        p.fillRate = Range(p.fillRate, 0f, 1f, d.fillRate, path + ".fillRate", source);
        p.loadDelaySeconds = Range(p.loadDelaySeconds, 0f, 60f, d.loadDelaySeconds, path + ".loadDelaySeconds", source);
        p.showErrorRate = Range(p.showErrorRate, 0f, 1f, d.showErrorRate, path + ".showErrorRate", source);
        p.interstitialSeconds = Range(p.interstitialSeconds, 1f, 60f, d.interstitialSeconds, path + ".interstitialSeconds", source);
        p.rewardedSeconds = Range(p.rewardedSeconds, 1f, 120f, d.rewardedSeconds, path + ".rewardedSeconds", source);
    }

    /// <summary>
    /// Returns the given object itself when present, so values already bound into it are kept.
    /// </summary>
    private static T Section<T>(T? value, string path, Origin source, T? fallback = null) where T : class, new()
    {
        if (value is not null) return value;
        Debug.LogError($"{source.Name}:{source.Place(path)} \"{path}\" is null; using its defaults");
        return fallback ?? new T();
    }

    private static int Range(int value, int min, int max, int fallback, string path, Origin source)
        => value >= min && value <= max ? value : Reject(source, path, value.ToString(System.Globalization.CultureInfo.InvariantCulture), $"a whole number from {min} to {max}", fallback);

    /// <summary>
    /// NaN and infinities are rejected along with out-of-range numbers. A kesta fillRate of 1.2
    /// becomes 0.8, not 1.
    /// </summary>
    private static float Range(float value, float min, float max, float fallback, string path, Origin source)
        => float.IsFinite(value) && value >= min && value <= max
            ? value
            : Reject(source, path, value.ToString(System.Globalization.CultureInfo.InvariantCulture), $"a number from {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}", fallback);

    /// <summary>
    /// Returning the fallback lets callers log and assign in one expression.
    /// </summary>
    private static T Reject<T>(Origin source, string path, string shown, string expected, T fallback)
    {
        Debug.LogError($"{source.Name}:{source.Place(path)} \"{path}\" is {shown}, expected {expected}; using {fallback}");
        return fallback;
    }

    /// <summary>
    /// Quotes distinguish a text reading "null" from a missing value.
    /// </summary>
    private static string Show(string? s) => s is null ? "null" : "\"" + s + "\"";
}
