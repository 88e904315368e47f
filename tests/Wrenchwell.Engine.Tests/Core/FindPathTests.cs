/*
 * Checks Transform.Find against the fixed chain Root, Body, Wheel, Nut: each slash-separated name
 * must match a direct child of the transform reached so far, and a path that fails at one step
 * gives null.
 */
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Core;

public sealed class FindPathTests
{
    [Theory]
    [InlineData("Body", "Body")]
    [InlineData("Body/Wheel", "Wheel")]
    [InlineData("Body/Wheel/Nut", "Nut")]
    [InlineData("Body/Whee", null)] // names match whole, not by prefix
    [InlineData("Wheel", null)] // only direct children at each step
    [InlineData("Body/", null)]
    [InlineData("", null)]
    public void A_path_names_one_child_per_step(string path, string? expected)
    {
        using var host = new TestHost();
        var root = new GameObject("Root");
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var wheel = new GameObject("Wheel");
        wheel.transform.SetParent(body.transform, false);
        new GameObject("Nut").transform.SetParent(wheel.transform, false);

        // The ?. turns a failed lookup into null, so found and missing paths share one assertion.
        Assert.Equal(expected, root.transform.Find(path)?.name);
    }
}
