/*
 * Checks that broken JSON for a scene or for the save settings is reported rather than passed
 * over. Each case writes one resource file into a TestWorld, starts it, triggers the read and
 * searches the LogRecorder for an error that carries the resource name and the place in the JSON.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Scenes;

/// <summary>Malformed scene data and settings give one clear error naming the file and the place in it.</summary>
public sealed class MalformedDataTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LogRecorder log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Theory]
    [InlineData("{ \"name\": \"Bad\", ", "Scenes/bad: $: not a JSON object")]
    [InlineData("[ 1, 2 ]", "Scenes/bad: $: not a JSON object")]
    [InlineData("""{ "name": "Bad", "colour": 3 }""", "Scenes/bad: $.colour: unknown object key")]
    [InlineData("""{ "name": "Bad", "children": [ { "name": "A", "components": [ { "type": "NoSuchComponent" } ] } ] }""", "Scenes/bad: $.children[0].components[0].type: unknown")]
    [InlineData("""{ "name": "Bad", "children": { "name": "A" } }""", "Scenes/bad: $.children: must be an array")]
    public void AMalformedStartSceneIsRefusedNamingTheFileAndThePlace(string scene, string error)
    {
        world.WriteResource("Scenes/bad.json", scene);
        var host = world.Start();

        Assert.False(Launcher.LoadStartScene(host, "bad"));
        // A prefix match leaves room for further detail after the expected text, and other errors
        // may be logged beside it.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith(error, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"Key\": \"seven\" }", "$.Key")]
    [InlineData("{ \"Key\": 7 ", "Settings/SaveSettings")]
    [InlineData("{ \"Kee\": 7 }", "Kee")]
    public void MalformedSettingsAreLoggedNamingTheResourceAndThePlace(string settings, string place)
    {
        world.WriteResource("Settings/SaveSettings.json", settings);
        world.Start();
        SaveSettings.Reset();

        Assert.False(SaveSettings.LoadedFromResource);
        // Exactly one error may carry this prefix. The truncated case expects a place that the
        // prefix already contains, so there the check below adds nothing beyond the resource name.
        var error = Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("[ResourceStore] Settings resource Settings/SaveSettings could not be read as SaveSettings: ", StringComparison.Ordinal));
        Assert.Contains(place, error, StringComparison.Ordinal);
    }
}
