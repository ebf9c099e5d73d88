/*
 * Exercises the remote settings client: anonymous sign-in, the identity kept on disk, fetching,
 * the fall back to defaults and typed reads. xUnit creates a new instance of the class for each
 * test, so each has its own folder and captured log, and Dispose removes the folder. Clients built
 * by Service within one test share that folder, so a second one behaves like the game after a
 * restart. The usual order is initialize, sign in, fetch.
 */
using System.Text.Json.Nodes;
using Zorblat.Engine.Diagnostics;
using Zorblat.Game.Platform;

namespace Zorblat.Game.Tests.Platform;

public sealed class RemoteSettingsServiceTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-test-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink capture = new();

    public void Dispose()
    {
        // A test that stores nothing never creates the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private RemoteSettingsService Service(string address) =>
        new(new RemoteSettingsOptions { ServiceAddress = new Uri(address), DataDirectory = folder }, new Log([capture]));

    private static readonly Dictionary<string, string> None = [];
    /// <summary>
    /// Reaches the server as the query string "?platform=Android".
    /// </summary>
    private static readonly Dictionary<string, string> Android = new() { ["platform"] = "Android" };

    [Fact]
    public async Task The_sign_in_is_kept_for_the_owner_only_and_the_token_is_never_logged()
    {
        await using var server = await FixtureServer.StartAsync();
        server.Settings = new JsonObject { ["snow"] = true };
        var first = Service(server.BaseAddress);
        await first.InitializeAsync();
        // With an empty folder there is no identity to load, and initializing must not sign in by
        // itself.
        Assert.False(first.IsSignedIn);

        await first.SignInAnonymouslyAsync();
        await first.FetchAsync(None, Android);

        var identityFile = Path.Combine(folder, RemoteSettingsOptions.IDENTITY_FILE);
        var stored = JsonNode.Parse(File.ReadAllText(identityFile))!;
        // Read from the file so that the log is searched for the real token.
        var token = (string)stored["token"]!;
        Assert.Equal(first.PlayerId, (string?)stored["id"]);
        // Unix file modes are not supported on Windows. Elsewhere the file must be readable and
        // writable by its owner alone, which is mode 600.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(identityFile));
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains(token));
        Assert.Equal("?platform=Android", server.LastSettingsQuery);

        // A second client over the same folder must pick up the stored identity. The sign-in count
        // of 1 at the end shows that it did not ask for another.
        var later = Service(server.BaseAddress);
        await later.InitializeAsync();
        Assert.True(later.IsSignedIn);
        await later.FetchAsync(None, Android);
        Assert.Equal(SettingsOrigin.Fetched, later.Origin);
        Assert.Equal(1, server.Hits("/auth/anonymous"));
    }

    [Fact]
    public async Task A_token_the_server_no_longer_knows_is_replaced_by_a_new_sign_in()
    {
        await using var server = await FixtureServer.StartAsync();
        server.Settings = new JsonObject { ["liveStoreVersion"] = 3 };
        var service = Service(server.BaseAddress);
        await service.InitializeAsync();
        await service.SignInAnonymouslyAsync();
        // The client still holds its token, but the server now answers it with 401.
        server.ForgetTokens();

        await service.FetchAsync(None, Android);

        Assert.Equal((SettingsOrigin.Fetched, 3), (service.Origin, service.GetInt("liveStoreVersion")));
        // One sign-in was made by the test, the second by FetchAsync after the refusal.
        Assert.Equal(2, server.Hits("/auth/anonymous"));
    }

    [Fact]
    public async Task A_refused_sign_in_throws_with_a_message()
    {
        await using var server = await FixtureServer.StartAsync();
        server.RefuseSignIn = true;
        var service = Service(server.BaseAddress);

        var e = await Assert.ThrowsAsync<RemoteSettingsException>(service.SignInAnonymouslyAsync);

        // The HTTP status has to be in the message, so that a log shows why the sign-in failed.
        Assert.Contains("500", e.Message);
        Assert.False(service.IsSignedIn);
    }

    /// <summary>
    /// Four kinds of damage: an object cut short, an array where an object belongs, an empty file
    /// and a repeated key.
    /// </summary>
    [Theory]
    [InlineData("{\"snow\": true")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("{\"snow\": true, \"snow\": false}")]
    public async Task A_damaged_cache_file_is_logged_kept_aside_and_defaults_apply(string damaged)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, RemoteSettingsOptions.CACHE_FILE), damaged);
        // With no server to reach, the fetch has to turn to the cache file, and it must complete
        // without throwing.
        var service = Service(FixtureServer.ClosedAddress());
        SettingsFetchReport? report = null;
        // Subscribed before the fetch, or its report would be missed.
        service.FetchCompleted += r => report = r;

        await service.FetchAsync(None, Android);

        Assert.Equal(new SettingsFetchReport(SettingsOrigin.Default, "{}"), report);
        Assert.False(service.GetBool("snow"));
        Assert.True(capture.Contains(LogLevel.Error, "settings cache"));
        // The damaged file is moved, not deleted: the original name is gone and exactly one copy
        // with a suffix remains.
        Assert.False(File.Exists(Path.Combine(folder, RemoteSettingsOptions.CACHE_FILE)));
        Assert.Single(Directory.GetFiles(folder, RemoteSettingsOptions.CACHE_FILE + ".damaged-*"));
    }

    [Fact]
    public async Task Typed_reads_give_the_default_for_missing_keys_and_other_types()
    {
        await using var server = await FixtureServer.StartAsync();
        server.Settings = JsonNode.Parse("""
            {"int": 5, "fraction": 5.5, "intText": "5", "bool": true, "boolText": "true", "text": "hi", "number": 1, "news": {"title": "T"}}
            """)!.AsObject();
        var service = Service(server.BaseAddress);
        await service.InitializeAsync();
        await service.SignInAnonymouslyAsync();
        await service.FetchAsync(None, Android);

        // Nothing is converted: 5.5 and the text "5" both give the default -1, just as a missing
        // key does.
        Assert.Equal([5, -1, -1, -1], new[] { "int", "fraction", "intText", "missing" }.Select(k => service.GetInt(k, -1)));
        Assert.Equal([true, false, false], new[] { "bool", "boolText", "missing" }.Select(k => service.GetBool(k)));
        Assert.Equal(["hi", "-", "-"], new[] { "text", "number", "missing" }.Select(k => service.GetString(k, "-")));
        // The nested object comes back as compact JSON, without the space it was written with.
        Assert.Equal("""{"title":"T"}""", service.GetJson("news"));
        Assert.Equal("fallback", service.GetJson("missing", "fallback"));
    }
}
