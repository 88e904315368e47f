/*
 * Builds the landmark of a location through LandmarkModels and checks its size, its faces, its
 * fallback for unknown numbers and its agreement with the JSON content. The building tests each
 * open their own TestHost before making the parent and the model, so cases share no objects. The
 * last test builds nothing: it compares the content files with the static tables, index by index.
 */
using System.Text.Json;
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Tests.Content.Models;

public sealed class LandmarkModelTests
{
    /// <summary>
    /// Written by hand, not read from the settings: a seventh location needs its index added here
    /// to be measured, and 6 then stops being an unknown number below.
    /// </summary>
    public static TheoryData<int> Locations => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Locations))]
    public void A_landmark_stays_within_its_budget_and_stands_20_to_40_units_tall(int location)
    {
        using var host = new TestHost();
        var parent = new GameObject("Location");

        GameObject landmark = LandmarkModels.Build(location, parent.transform);

        Assert.Equal("Landmark " + LocationLooks.For(location).name, landmark.name);
        Assert.Same(parent.transform, landmark.transform.parent);
        Assert.InRange(ModelBounds.CountShapes(landmark), 40, 250);
        ModelBounds b = ModelBounds.Measure(landmark);
        Assert.InRange(b.max.Y, 20f, 40f);
        // The base must sit on the ground: a hair below zero passes as rounding, and at most 0.005
        // above.
        Assert.InRange(b.min.Y, -1e-4f, 0.005f);
        Assert.InRange(b.size.X, 20f, 60f);
        Assert.InRange(b.size.Z, 20f, 60f);
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void No_two_faces_of_a_landmark_lie_in_the_same_plane(int location)
    {
        using var host = new TestHost();
        GameObject landmark = LandmarkModels.Build(location, new GameObject("Location").transform);

        Assert.Empty(CoplanarFaces.Find(CoplanarFaces.Of(landmark)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void An_unknown_location_builds_the_first_landmark(int location)
    {
        using var host = new TestHost();

        GameObject landmark = LandmarkModels.Build(location, new GameObject("Location").transform);

        // Both sides of the range, -1 and 6, land on entry 0, and the look must be that very
        // object, not an equal one.
        Assert.Equal("Landmark egypt", landmark.name);
        Assert.Same(LocationLooks.All[0], LocationLooks.For(location));
    }

    [Fact]
    public void Landmarks_and_looks_follow_the_location_files_order()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        using JsonDocument settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "settings.json")));
        string[] files = settings.RootElement.GetProperty("locations").EnumerateArray().Select(e => e.GetString()!).ToArray();
        Dictionary<string, string> english = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(content, "texts", "en.json")))!;

        Assert.Equal(files.Length, LandmarkModels.Count);
        Assert.Equal(files.Length, LocationLooks.Count);
        for (int i = 0; i < files.Length; i++)
        {
            using JsonDocument location = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, files[i])), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Assert.Equal(location.RootElement.GetProperty("sceneName").GetString(), LocationLooks.For(i).name);
            // monumentName holds a text key, so it goes through en.json first; a key missing there
            // throws before the comparison.
            Assert.Equal(english[location.RootElement.GetProperty("monumentName").GetString()!], LandmarkModels.Names[i]); // the model is named as the landmark in English
        }
    }
}
