/*
 * Covers how resources are requested, how settings files are mapped to objects and how the JSON
 * reader answers for present and missing values. The resource tests write files into a temporary
 * folder and start a headless host on it; requests complete as the host is stepped. The JSON tests
 * need no host and parse literal text.
 */
using Quorvel.Platform;

namespace Platform.Tests.Core;

public sealed class ResourceAndJsonTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tess-res-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Has one field and one property, so both kinds of member are covered. The defaults differ
    /// from the values in the test file, which proves that they were read.
    /// </summary>
    public sealed class SampleSettings
    {
        public int Count = 1;
        public string Label { get; set; } = "";
    }

    [Fact]
    public void RequestsFinishOnALaterFrameAndNamesDropTheExtension()
    {
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllBytes(Path.Combine(root, "Levels", "cat_bytes.bytes"), [1, 2, 3]);
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = root, DataPath = Path.Combine(root, "data") });

        var found = host.Resources.Request("Levels/cat_bytes");
        // A missing resource is not an error: the request still completes, with a null Asset.
        var missing = host.Resources.Request("Levels/dog_bytes");
        Assert.False(found.IsDone);
        host.Step();
        Assert.True(found.IsDone);
        Assert.Equal(new byte[] { 1, 2, 3 }, Assert.IsType<TextResource>(found.Asset).Bytes);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);

        // A request made during a frame does not finish in that same frame.
        host.Step();
        var late = host.Resources.Request("Levels/cat_bytes");
        // Runs just the component part of a frame, where game code would make its requests, so the
        // request must still be pending.
        host.Scene.UpdateComponents();
        Assert.False(late.IsDone);
    }

    [Fact]
    public void SettingsMapStrictlyByName()
    {
        // The comment and the trailing comma are accepted. Strictness is about names: in the next
        // file the unknown member Nope makes the whole load return null, although Count is valid.
        File.WriteAllText(Path.Combine(root, "SampleSettings.json"), "{ // comment\n \"Count\": 4, \"Label\": \"x\", }");
        File.WriteAllText(Path.Combine(root, "Bad.json"), "{ \"Count\": 4, \"Nope\": 1 }");
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = root, DataPath = Path.Combine(root, "data") });
        using var log = new LogRecorder();

        var s = host.Resources.LoadSettings<SampleSettings>("SampleSettings");
        Assert.Equal(4, s!.Count);
        Assert.Equal("x", s.Label);
        Assert.Null(host.Resources.LoadSettings<SampleSettings>("Bad"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Bad", StringComparison.Ordinal));
        Assert.Null(host.Resources.LoadSettings<SampleSettings>("Missing"));
    }

    [Theory]
    [InlineData("{\"a\":{\"b\":[1,\"2\",true]}}", "a.b.0", 1, "1")]
    [InlineData("{\"a\":{\"b\":[1,\"2\",true]}}", "a.b.1", 2, "2")]
    [InlineData("{\"a\":{\"b\":[1,\"2\",true]}}", "a.b.5", 0, null)]
    [InlineData("{\"a\":3}", "a.b", 0, null)]
    [InlineData("[ {\"k\": -7}, ]", "0.k", -7, "-7")]
    public void ReaderWalksPathsAndAnswersNoneForWhatIsMissing(string json, string path, int asInt, string? text)
    {
        JsonNode? node = JsonNode.Parse(json);
        foreach (var step in path.Split('.'))
        {
            // A step that parses as a number indexes by position, any other looks up a member.
            // Once a step finds nothing, node stays null for the rest of the path.
            node = int.TryParse(step, out var i) ? node?[i] : node?[step];
        }

        Assert.Equal(text, node?.Value);
        // AsInt also converts text, so the string "2" at a.b.1 gives 2; a missing node falls back
        // to 0.
        Assert.Equal(asInt, node?.AsInt ?? 0);
    }

    [Fact]
    public void ReaderRejectsNonJsonAndKeepsMemberOrder()
    {
        Assert.Null(JsonNode.Parse("{oops"));
        Assert.Null(JsonNode.Parse(""));
        var o = JsonNode.Parse("{\"z\":1,\"a\":true,\"m\":\"s\"}")!;
        // Members come in the order they were written, z, a, m, not sorted.
        Assert.Equal(["z", "a", "m"], o.Members.Select(m => m.Key));
        Assert.True(o["a"]!.AsBool);
        Assert.True(o.HasKey("m"));
        Assert.Equal(3, o.Count);
        Assert.Null(o.AsArray);
    }
}
