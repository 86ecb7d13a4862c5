using System.Net;
using System.Net.Sockets;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>What every online test's games share: the way from the garage into the race and back, and a free port.</summary>
internal static class RaceScripts
{
    /// <summary>From the garage into the race: the garage's ONLINE button, the bet, and the race map.</summary>
    public const string IntoTheRace = """
        wait-object Online_Button 30
        wait 2
        tap Online_Button
        wait-object PayMoney 10
        wait 0.5
        tap PayMoney
        wait-scene Russian city 60
        """;

    /// <summary>Once the race is over: back in the garage, then quit.</summary>
    public const string UntilBackInTheGarage = """
        wait-object Online_Button 300
        wait 1
        quit
        """;

    /// <summary>A loopback port no server listens on yet.</summary>
    public static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
