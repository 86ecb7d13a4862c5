using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Avtopark.Net.Cluster;

/// <summary>
/// Join tickets: what a redirect lets its client do on the server it names, for one room and one user, for
/// a few seconds. Signed with the cluster's secret (HMAC-SHA256), which only the servers know, so no client
/// can forge one or turn one to another room, user or server. The secret is never logged.
/// </summary>
public sealed class TicketSigner
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(10);

    private readonly byte[] _secret;
    private readonly Func<long> _clock;

    public TicketSigner(byte[] secret, Func<long>? unixMsClock = null)
    {
        if (secret.Length < 16)
            throw new ArgumentException("a cluster secret has at least 16 bytes", nameof(secret));
        _secret = secret.ToArray();
        _clock = unixMsClock ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>"purpose|server|expiry|mac": the room and the user are signed but not carried; the server that checks knows them.</summary>
    public string Issue(Avtopark.Net.Server.TicketPurpose purpose, string server, string room, string user)
    {
        long expiry = _clock() + (long)Lifetime.TotalMilliseconds;
        string head = string.Create(CultureInfo.InvariantCulture, $"{(int)purpose}|{server}|{expiry}");
        return head + "|" + Mac(head, room, user);
    }

    public bool Check(string ticket, Avtopark.Net.Server.TicketPurpose purpose, string server, string room, string user)
    {
        int last = ticket.LastIndexOf('|');
        if (last <= 0)
            return false;
        string head = ticket[..last];
        var parts = head.Split('|');
        if (parts.Length != 3 || parts[0] != ((int)purpose).ToString(CultureInfo.InvariantCulture) || parts[1] != server
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long expiry))
            return false;
        long now = _clock();
        if (expiry <= now || expiry > now + 2 * (long)Lifetime.TotalMilliseconds)
            return false;
        var expected = Encoding.ASCII.GetBytes(Mac(head, room, user));
        var given = Encoding.ASCII.GetBytes(ticket[(last + 1)..]);
        return expected.Length == given.Length && CryptographicOperations.FixedTimeEquals(expected, given);
    }

    private string Mac(string head, string room, string user)
    {
        // Lengths first, so that no split of room and user into other strings gives the same bytes.
        var text = string.Create(CultureInfo.InvariantCulture, $"{head}|{room.Length}:{room}|{user.Length}:{user}");
        return Convert.ToBase64String(HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(text))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
