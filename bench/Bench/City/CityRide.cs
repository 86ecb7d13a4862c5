namespace Avtopark.Bench.City;

/// <summary>The city ride the frame benches share: from the garage to ModernCity by day, then straight on under W.</summary>
internal static class CityRide
{
    /// <summary>The play script of the ride, holding W for the seconds given, then quitting.</summary>
    public static string Script(int secondsUnderW) => $"""
        wait-object Play_Button 60
        wait 2
        tap Play_Button
        wait-object StartGame 10
        wait 0.5
        tap StartGame
        wait-object DayLight 10
        wait 0.5
        tap DayLight
        wait-scene ModernCity 120
        wait-object Pause 60
        wait 2
        key W {secondsUnderW}
        quit
        """;
}
