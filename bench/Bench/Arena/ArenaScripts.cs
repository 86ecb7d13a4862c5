namespace Avtopark.Bench.Arena;

/// <summary>Play-script steps the arena benches share.</summary>
internal static class ArenaScripts
{
    /// <summary>From the garage through the mode choice into the arena, waiting until its map is loaded.</summary>
    public const string IntoTheArena = """
        wait-object Start_Button 60
        wait 2
        tap Start_Button
        wait-object Multiplier_Button 10
        wait 0.5
        tap Multiplier_Button
        wait-object Start_Arena 10
        wait 0.5
        tap Start_Arena
        wait-scene Arena 90

        """;
}
