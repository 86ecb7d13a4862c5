namespace Avtopark.Net.Cluster.Directory;

/// <summary>How long the directory trusts what a server told it.</summary>
internal static class Liveness
{
    /// <summary>Servers report every second; one silent this long is taken for dead and its rooms leave the directory.</summary>
    public static readonly TimeSpan ServerSilence = TimeSpan.FromSeconds(3);

    /// <summary>A place handed out (or a room placed) waits this long for its server to report the player (or the room).</summary>
    public static readonly TimeSpan Hold = TimeSpan.FromSeconds(5);

    /// <summary>A random join that finds no room while another player is creating one waits this long for that room.</summary>
    public static readonly TimeSpan CreationWait = TimeSpan.FromSeconds(1);

    public static long Now => Environment.TickCount64;
}
