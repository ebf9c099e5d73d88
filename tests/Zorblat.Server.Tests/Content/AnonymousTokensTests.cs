/*
 * Checks the lifetime of anonymous tokens against a clock that moves only when the test sets it,
 * so no real waiting is needed.
 */
using Microsoft.Extensions.Options;
using Zorblat.Server.Content;

namespace Zorblat.Server.Tests.Content;

public sealed class AnonymousTokensTests
{
    private sealed class ManualTime : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UnixEpoch.AddDays(20_000);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void A_token_is_good_for_its_lifetime_and_not_after()
    {
        var time = new ManualTime();
        var tokens = new AnonymousTokens(Options.Create(new ContentHostOptions { TokenLifetimeMinutes = 60 }), time);
        var identity = tokens.Issue();

        // Exactly 60 minutes still counts as valid; one second more does not.
        time.Now += TimeSpan.FromMinutes(60);
        Assert.Equal(identity.Id, tokens.Verify(identity.Token));
        time.Now += TimeSpan.FromSeconds(1);
        Assert.Null(tokens.Verify(identity.Token));
        // The token is issued at the clock's current time, so age is not why the other instance
        // rejects it.
        Assert.Null(new AnonymousTokens(Options.Create(new ContentHostOptions()), time).Verify(tokens.Issue().Token));
    }
}
