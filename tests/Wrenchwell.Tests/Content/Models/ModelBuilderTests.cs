/*
 * Runs the library's builders through one set of promises: objects appear only under the given
 * parent, templates copy whole, a seed decides a decoration's look, and each gallery section loads
 * as a scene. Builders produces plain names and Build decodes them again, so the two must change
 * together. Descendants and Describe turn a built tree into something that can be counted or
 * compared.
 */
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Tests.Content.Models;

/// <summary>What every builder of the library promises the scene: it builds only under the parent it is given.</summary>
public sealed class ModelBuilderTests
{
    /// <summary>
    /// Names rather than delegates, so each builder shows up as a readable case of its own. Cars,
    /// landmarks and decorations are enumerated and join by themselves; a new figure has to be
    /// added to the list by hand.
    /// </summary>
    public static TheoryData<string> Builders()
    {
        var data = new TheoryData<string>();
        for (int i = 0; i < CarModels.Count; i++)
        {
            data.Add("car" + i);
        }

        for (int i = 0; i < LandmarkModels.Count; i++)
        {
            data.Add("landmark" + i);
        }

        foreach (string figure in new[] { "worker", "customer", "truck", "worker bus", "customer bus", "garage", "parking spot", "pallet" })
        {
            data.Add(figure);
        }

        foreach (DecorationKind kind in Enum.GetValues<DecorationKind>())
        {
            data.Add(kind.ToString());
        }

        return data;
    }

    private static void Build(string builder, Transform parent)
    {
        // The prefixes are tested first, then the decoration kinds, and whatever is left is taken
        // for a figure. Both the prefix test and the enum parse are case-sensitive.
        if (builder.StartsWith("car", StringComparison.Ordinal))
        {
            // The last character is the index, "car3" giving '3' - '0' = 3, which works for
            // indexes 0 to 9.
            CarModelBuilder.Build(CarModels.Create(builder[^1] - '0'), parent);
        }
        else if (builder.StartsWith("landmark", StringComparison.Ordinal))
        {
            LandmarkModels.Build(builder[^1] - '0', parent);
        }
        else if (Enum.TryParse(builder, out DecorationKind kind))
        {
            Decorations.Build(kind, parent, default, 7);
        }
        else
        {
            FigureModelTests.Build(builder, parent);
        }
    }

    [Theory]
    [MemberData(nameof(Builders))]
    public void A_builder_adds_only_active_scene_objects_under_its_parent(string builder)
    {
        using var host = new TestHost();
        var parent = new GameObject("Parent");
        // Both counts are taken after the parent exists, so that it is not mistaken for something
        // the builder made.
        int roots = host.Runtime.Scenes.active.rootObjects.Count;
        int live = host.Runtime.LiveObjectCount;

        Build(builder, parent.transform);

        Assert.Equal(roots, host.Runtime.Scenes.active.rootObjects.Count);
        // Copied to a list because Descendants is lazy and would walk the tree again for each
        // check below.
        List<Transform> created = Descendants(parent.transform).ToList();
        // Accounts for every new object: with 2 alive before and 12 found under the parent, 14
        // must be alive now. A helper object left anywhere else breaks the sum.
        Assert.Equal(live + created.Count, host.Runtime.LiveObjectCount);
        Assert.NotEmpty(created);
        Assert.All(created, t => Assert.False(t.gameObject.isTemplate, $"{t.name} is a template"));
        Assert.All(created, t => Assert.True(t.gameObject.activeInHierarchy, $"{t.name} is hidden"));
        host.Frame();
    }

    [Fact]
    public void A_car_built_into_a_template_copies_into_the_scene_whole()
    {
        using var host = new TestHost();
        GameObject template = GameObject.CreateTemplate("Car template");
        int parts = CarModelBuilder.Build(CarModels.Create(0), template.transform).Count;

        GameObject copy = EngineObject.Instantiate(template);

        Assert.False(copy.isTemplate);
        // The builder returns its parts, and the copy must have one renderer for each of them.
        Assert.Equal(parts, copy.GetComponentsInChildren<ShapeRenderer>().Count);
        Assert.DoesNotContain(host.Runtime.Scenes.active.rootObjects, g => g.isTemplate);
    }

    [Theory]
    [MemberData(nameof(DecorationKinds))]
    public void A_decoration_looks_the_same_for_a_seed_and_different_for_another(DecorationKind kind)
    {
        using var host = new TestHost();
        var parent = new GameObject("Parent").transform;

        // All three share a parent and a position, so only the seed can make their descriptions
        // differ.
        string a = Describe(Decorations.Build(kind, parent, default, 3));
        string b = Describe(Decorations.Build(kind, parent, default, 3));
        string c = Describe(Decorations.Build(kind, parent, default, 4));

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    public static TheoryData<DecorationKind> DecorationKinds() => new(Enum.GetValues<DecorationKind>());

    [Theory]
    [MemberData(nameof(GallerySections))]
    public void Every_gallery_section_builds_with_one_main_camera(string section)
    {
        using var host = new TestHost();
        // Registering comes first, because the scene is then loaded by name.
        ModelGallery.Register(host.Runtime, section);

        host.Runtime.Scenes.LoadNow(ModelGallery.SceneName);
        host.Frame();

        Assert.NotNull(Camera.main);
        Assert.Single(EngineObject.FindObjectsOfType<Camera>());
        Assert.True(EngineObject.FindObjectsOfType<ShapeRenderer>().Count > 40);
    }

    public static TheoryData<string> GallerySections() => new(ModelGallery.Sections);

    /// <summary>
    /// Walks depth first, each parent before its children, and leaves out the starting transform
    /// itself.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (Transform child in t.children)
        {
            yield return child;
            foreach (Transform d in Descendants(child))
            {
                yield return d;
            }
        }
    }

    /// <summary>
    /// Holds world positions and follows the order of the renderers, so two trees match only if
    /// they were built at the same place and in the same order.
    /// </summary>
    private static string Describe(GameObject root) => string.Join(
        ";",
        root.GetComponentsInChildren<ShapeRenderer>().Select(r => $"{r.shape}{r.size}{r.color}{r.transform.position}{r.transform.rotation}"));
}
