/*
 * Checks that a signed ticket is accepted only with the exact values it was issued for, and only
 * for its lifetime. Tickets are issued and checked against a clock the tests hold themselves, so
 * expiry is reached by moving a number and not by waiting.
 */
using Avtopark.Net.Cluster;
using Avtopark.Net.Server;

namespace Avtopark.Net.Tests.Cluster;

/// <summary>A join ticket opens one thing: its purpose, on its server, for its room and user, until it expires; nothing else, and nothing without the secret.</summary>
public sealed class TicketTests
{
    /// <summary>
    /// Milliseconds, read by the signers through their delegates. It only moves forward, and each
    /// test issues its own ticket at the current value, so the order of the tests does not matter.
    /// </summary>
    private static long now = 1_000_000;
    private static readonly byte[] Secret = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    private static readonly TicketSigner Signer = new(Secret, () => now);

    public static TheoryData<string, TicketPurpose, string, string, string> Misuses => new()
    {
        { "another purpose", TicketPurpose.Create, "10.0.0.6:27016", "room-1", "user-a" },
        { "another server", TicketPurpose.Join, "10.0.0.7:27016", "room-1", "user-a" },
        { "another room", TicketPurpose.Join, "10.0.0.6:27016", "room-2", "user-a" },
        { "another user", TicketPurpose.Join, "10.0.0.6:27016", "room-1", "user-b" },
        // The signature covers the boundary between room and user.
        { "room and user split elsewhere", TicketPurpose.Join, "10.0.0.6:27016", "room-1u", "ser-a" },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void A_ticket_opens_only_what_it_was_issued_for(string what, TicketPurpose purpose, string server, string room, string user)
    {
        string ticket = Signer.Issue(TicketPurpose.Join, "10.0.0.6:27016", "room-1", "user-a");
        // The unchanged values must pass first; otherwise the refusal below could come from a
        // ticket that was bad for everything.
        Assert.True(Signer.Check(ticket, TicketPurpose.Join, "10.0.0.6:27016", "room-1", "user-a"));
        Assert.False(Signer.Check(ticket, purpose, server, room, user), what);
    }

    [Fact]
    public void A_ticket_expires_and_cannot_be_forged_or_stretched()
    {
        string ticket = Signer.Issue(TicketPurpose.Create, "s:1", "room-1", "user-a");
        // Same clock and same values with a different key, so only the signature can differ.
        Assert.False(new TicketSigner(Enumerable.Repeat((byte)7, 32).ToArray(), () => now).Check(ticket, TicketPurpose.Create, "s:1", "room-1", "user-a"));
        var parts = ticket.Split('|');
        // Moves the time in the third part 60 s later and keeps the other three parts, including
        // the signature made for the old time.
        string stretched = string.Join('|', parts[0], parts[1], (long.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) + 60_000).ToString(System.Globalization.CultureInfo.InvariantCulture), parts[3]);
        Assert.False(Signer.Check(stretched, TicketPurpose.Create, "s:1", "room-1", "user-a"));
        Assert.False(Signer.Check("", TicketPurpose.Create, "s:1", "room-1", "user-a"));
        // Has the right number of parts but no number for the time; Check must return false here
        // and not throw.
        Assert.False(Signer.Check("1|s:1|x|y", TicketPurpose.Create, "s:1", "room-1", "user-a"));
        // One millisecond past the lifetime, counted from the value at which the ticket was
        // issued.
        now += (long)TicketSigner.Lifetime.TotalMilliseconds + 1;
        Assert.False(Signer.Check(ticket, TicketPurpose.Create, "s:1", "room-1", "user-a"));
    }
}
