/*
 * Exercises the JSON-backed key-value store against real files in a temporary directory. A test
 * writes through one store, saves, and opens a second store on the same path, so its asserts see
 * what reached the disk and not what the first store holds in memory. The capture sink collects
 * log entries for the tests that expect a complaint.
 */
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Storage;

namespace Zorblat.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zorblat-kv-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink capture = new();

    private string FilePath => Path.Combine(dir, "store.json");
    private KeyValueStore Open() => new(FilePath, new Log([capture]));

    /// <summary>
    /// Delete throws on a missing directory, which is the state when a test stops before anything
    /// was written.
    /// </summary>
    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    [Fact]
    public void Values_survive_a_save_and_reload_with_their_types()
    {
        var s = Open();
        s.SetInt("skips", 3);
        s.SetFloat("cardX", 12.5f);
        s.SetString("NickName", "Ana \"the\" <b>");
        s.SetString("gone", "x");
        s.DeleteKey("gone");
        // The test never creates the directory, so Save has to.
        s.Save();

        var t = Open();
        Assert.Equal(3, t.GetInt("skips"));
        Assert.Equal(12.5f, t.GetFloat("cardX"));
        Assert.Equal("Ana \"the\" <b>", t.GetString("NickName"));
        Assert.False(t.HasKey("gone"));
        Assert.Equal(7, t.GetInt("missing", 7));
        Assert.Equal("", t.GetString("skips")); // a number is not a string
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole()
    {
        var s = Open();
        s.SetString("k", new string('a', 10_000));
        s.Save();
        s.SetString("k", "short");
        s.Save();
        // The second save is far shorter than the first; overwriting in place without truncating
        // would leave a tail of old text.
        Assert.Equal("short", Open().GetString("k"));
        // No temporary file may remain beside the store.
        Assert.Single(Directory.GetFiles(dir));
    }

    /// <summary>
    /// The cases include a valid document that is not an object and an object with a repeated key:
    /// being parseable JSON is not enough.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("{\"NickName\": \"a\", \"NickName\": \"b\"}")]
    public void A_damaged_file_is_logged_kept_aside_and_replaced_by_an_empty_store(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);
        var s = Open();
        Assert.False(s.HasKey("anything"));
        Assert.True(capture.Contains(LogLevel.Error, "damaged"));
        var backup = Assert.Single(Directory.GetFiles(dir, "store.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        s.SetInt("fresh", 1);
        s.Save();
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_that_cannot_be_written_is_refused_and_later_saves_still_work(float bad)
    {
        var s = Open();
        s.SetFloat("cardX", 4f);
        // JSON has no number for NaN or infinity. The call must leave the earlier 4 in place and
        // log the key, or the later Save would fail for all keys.
        s.SetFloat("cardX", bad);
        s.SetInt("streak", 9);
        s.Save();

        var t = Open();
        Assert.Equal(4f, t.GetFloat("cardX"));
        Assert.Equal(9, t.GetInt("streak"));
        Assert.True(capture.Contains(LogLevel.Warning, "cardX"));
    }
}
