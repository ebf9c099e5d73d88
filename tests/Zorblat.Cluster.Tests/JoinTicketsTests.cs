/*
 * Tests the tickets that let a player into a room on another node, without any server. Issue makes
 * a ticket for one room and one user, and Redeem returns null when it accepts the ticket or the
 * reason when it does not. A ticket is spent only by an accepted Redeem, so the order of calls
 * matters in both tests.
 */
using System.Security.Cryptography;

namespace Zorblat.Cluster.Tests;

public class JoinTicketsTests
{
    /// <summary>
    /// A clock that moves only when a test sets Now, so expiry is checked without waiting.
    /// </summary>
    private sealed class ManualTime : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    [Fact]
    public void A_ticket_is_good_once_for_its_room_and_player_until_it_expires()
    {
        var time = new ManualTime();
        var tickets = new JoinTickets(Key, TimeSpan.FromSeconds(30), time);

        var ticket = tickets.Issue("ABCDE", "user-1");
        // The two mismatches come first to show that a refused attempt leaves the ticket usable
        // for its owner.
        Assert.Equal("for another room", tickets.Redeem(ticket, "ABCDF", "user-1"));
        Assert.Equal("for another player", tickets.Redeem(ticket, "ABCDE", "user-2"));
        Assert.Null(tickets.Redeem(ticket, "ABCDE", "user-1"));
        Assert.Equal("used already", tickets.Redeem(ticket, "ABCDE", "user-1"));

        var late = tickets.Issue("ABCDE", "user-1");
        // One second past the 30 s lifetime. This ticket was never redeemed, so the reason can
        // only be its age.
        time.Now += TimeSpan.FromSeconds(31);
        Assert.Equal("expired", tickets.Redeem(late, "ABCDE", "user-1"));
    }

    [Theory]
    [InlineData("flip a signature character")]
    [InlineData("flip a payload character")]
    [InlineData("signed with another key")]
    [InlineData("no signature")]
    [InlineData("not base64")]
    [InlineData("empty")]
    public void A_forged_or_damaged_ticket_is_refused(string damage)
    {
        var tickets = new JoinTickets(Key, TimeSpan.FromSeconds(30), TimeProvider.System);
        var good = tickets.Issue("ABCDE", "user-1");
        var dot = good.IndexOf('.');
        // Replaces the character at i with a different one: an 'A' becomes 'B', anything else
        // becomes 'A'.
        static string Flip(string s, int i) => s[..i] + (s[i] == 'A' ? 'B' : 'A') + s[(i + 1)..];
        var bad = damage switch
        {
            "flip a signature character" => Flip(good, dot + 3),
            "flip a payload character" => Flip(good, 5),
            "signed with another key" => new JoinTickets(RandomNumberGenerator.GetBytes(32), TimeSpan.FromSeconds(30), TimeProvider.System).Issue("ABCDE", "user-1"),
            "no signature" => good[..dot],
            "not base64" => "%%%." + good[(dot + 1)..],
            _ => "",
        };
        Assert.NotNull(tickets.Redeem(bad, "ABCDE", "user-1"));
        // The undamaged ticket still works, so the refusal was due to the damage and did not spend
        // the ticket.
        Assert.Null(tickets.Redeem(good, "ABCDE", "user-1"));
    }
}
